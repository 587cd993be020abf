namespace Pelloria.Desktop;

/// <summary>Finds the folder for songs and preferences when the command line names none.</summary>
public static class DataDirectoryLocator
{
    /// <summary>$XDG_DATA_HOME/Pelloria, else ~/.local/share/Pelloria (the platform's equivalent elsewhere).</summary>
    public static string Default()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "Pelloria");
        }
        if (OperatingSystem.IsLinux())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "Pelloria");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Pelloria");
    }
}
