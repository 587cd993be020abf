namespace Pelloria.Engine.Storage;

/// <summary>
/// Where the game keeps its files: the private persistent data folder (songs, preferences) and the
/// application data folder (exports). Both follow the platform's conventions unless given.
/// </summary>
public sealed class DataPaths
{
    public const string AppFolderName = "Pelloria";

    public DataPaths(string? persistentDataPath = null, string? applicationDataPath = null)
    {
        PersistentDataPath = Path.GetFullPath(persistentDataPath ?? DefaultDataFolder());
        ApplicationDataPath = Path.GetFullPath(applicationDataPath ?? PersistentDataPath);
    }

    public string PersistentDataPath { get; }

    public string ApplicationDataPath { get; }

    public string PreferencesPath => Path.Combine(PersistentDataPath, "preferences.json");

    /// <summary>~/.local/share/Pelloria (or $XDG_DATA_HOME), %LOCALAPPDATA%\Pelloria, ~/Library/Application Support/Pelloria.</summary>
    public static string DefaultDataFolder()
    {
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", AppFolderName);
        }
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!OperatingSystem.IsWindows() && !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, AppFolderName);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), AppFolderName);
    }
}
