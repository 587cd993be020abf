namespace Pelloria.Desktop.Tests;

/// <summary>A real-window test that also needs the system's file chooser (zenity on a bare X server); skipped, saying why, without it.</summary>
public sealed class FileChooserFactAttribute : FactAttribute
{
    public FileChooserFactAttribute() =>
        // zenity is the file chooser SDL shows on a bare X server.
        Skip = XvfbFixture.SkipReason("zenity");
}
