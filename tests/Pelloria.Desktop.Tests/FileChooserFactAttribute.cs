namespace Pelloria.Desktop.Tests;

/// <summary>A real-window test that also needs the system's file chooser (zenity on a bare X server); skipped, saying why, without it.</summary>
public sealed class FileChooserFactAttribute : FactAttribute
{
    public FileChooserFactAttribute()
    {
        if (!XvfbFixture.IsAvailable)
        {
            Skip = XvfbFixture.MissingReason;
        }
        else if (!OnPath("zenity"))
        {
            Skip = "zenity is not installed (apt-get install zenity): the window has no file chooser to show.";
        }
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, tool)));
}
