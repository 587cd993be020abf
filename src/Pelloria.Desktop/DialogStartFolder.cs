namespace Pelloria.Desktop;

/// <summary>
/// Where the system's file dialogs start: the family's music folder (the XDG music folder on Linux) where
/// one exists, else their home, rather than an empty "Recent" view.
/// </summary>
internal static class DialogStartFolder
{
    /// <summary>The folder for this user, ending in a separator so that dialogs open inside it; null when neither exists.</summary>
    public static string? Find() =>
        Choose(Environment.GetFolderPath(Environment.SpecialFolder.MyMusic), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string? Choose(string music, string home)
    {
        foreach (var folder in (ReadOnlySpan<string>)[music, home])
        {
            if (folder.Length > 0 && Directory.Exists(folder))
            {
                return Path.EndsInDirectorySeparator(folder) ? folder : folder + Path.DirectorySeparatorChar;
            }
        }
        return null;
    }
}
