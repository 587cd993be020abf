namespace Pelloria.Engine.Storage;

/// <summary>
/// Where the game keeps its files: the private persistent data folder (songs, preferences) and the
/// application data folder (exports), which is the data folder unless given.
/// </summary>
public sealed class DataPaths
{
    public DataPaths(string persistentDataPath, string? applicationDataPath = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(persistentDataPath);
        PersistentDataPath = Path.GetFullPath(persistentDataPath);
        ApplicationDataPath = Path.GetFullPath(applicationDataPath ?? PersistentDataPath);
    }

    public string PersistentDataPath { get; }

    public string ApplicationDataPath { get; }

    public string PreferencesPath => Path.Combine(PersistentDataPath, "preferences.json");

    /// <summary>
    /// The platform's place for an app's own data, in the folder the game names: ~/.local/share/NAME (or
    /// under $XDG_DATA_HOME), %LOCALAPPDATA%\NAME, ~/Library/Application Support/NAME.
    /// </summary>
    public static string DefaultDataFolder(string appFolderName)
    {
        ArgumentException.ThrowIfNullOrEmpty(appFolderName);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", appFolderName);
        }
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!OperatingSystem.IsWindows() && !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, appFolderName);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), appFolderName);
    }
}
