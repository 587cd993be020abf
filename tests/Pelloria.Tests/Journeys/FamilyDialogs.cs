using Pelloria.Engine.Platform;

namespace Pelloria.Tests.Journeys;

/// <summary>
/// The system's file dialogs as a family answers them: a song file to open is chosen by dropping it
/// (counted here as shown), a place to save is chosen beforehand or cancelled (null). The save answer
/// comes from another thread, as some systems give it, and every question is kept.
/// </summary>
internal sealed class FamilyDialogs(string? path) : IFileDialogs
{
    public List<(string SuggestedName, string KindName, string Extension)> Questions { get; } = [];

    public string? Path { get; set; } = path;

    /// <summary>Times the dialog for a song to open was shown.</summary>
    public int SongDialogsShown { get; private set; }

    public bool ChooseSongFile()
    {
        SongDialogsShown++;
        return true;
    }

    public void ChooseSaveFile(string suggestedName, string kindName, string extension, Action<string?> answer)
    {
        Questions.Add((suggestedName, kindName, extension));
        var chosen = Path;
        Task.Run(() => answer(chosen));
    }
}
