using Pelloria.Engine.Platform;

namespace Pelloria.Tests.Journeys;

/// <summary>
/// The system's save dialog as a family answers it: with a place chosen beforehand, or cancelled (null).
/// It answers from another thread, as some systems do, and keeps what it was asked.
/// </summary>
internal sealed class PickedPlace(string? path) : ISaveFileDialog
{
    public List<(string SuggestedName, string KindName, string Extension)> Questions { get; } = [];

    public string? Path { get; set; } = path;

    public void Ask(string suggestedName, string kindName, string extension, Action<string?> answer)
    {
        Questions.Add((suggestedName, kindName, extension));
        var chosen = Path;
        Task.Run(() => answer(chosen));
    }
}
