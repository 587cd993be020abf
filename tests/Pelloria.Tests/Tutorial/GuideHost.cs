using Pelloria.Engine.UI;
using Pelloria.Scenes;
using Pelloria.Tests.SongBook;

namespace Pelloria.Tests.Tutorial;

/// <summary>The song book with its guide, and the paths a child's taps go to.</summary>
internal static class GuideHost
{
    /// <summary>The key the guide's hint asks for, and one it does not.</summary>
    public static readonly string Key = SongBookPaths.Key("E");
    public static readonly string OtherKey = SongBookPaths.Key("G");

    public static SimpleTutorial Guide_(this SongBookHost book) => book.Host.Find<SimpleTutorial>()!;

    /// <summary>The names of the guide's cards now showing.</summary>
    public static string[] Showing(this SongBookHost book) =>
        [.. new[] { TutorialPaths.Name.Step1, TutorialPaths.Name.Step2, TutorialPaths.Name.Step3 }.Where(c => book.Active(TutorialPaths.GuideCard(c)))];

    public static void CloseSavePanel(this SongBookHost book) => book.Host.Do(() => book.Song.CloseMainDialogueWindow());

    /// <summary>Record on, a key, record off: the guide then shows its last card.</summary>
    public static void RecordOneNote(this SongBookHost book)
    {
        book.Tap(SongBookPaths.RecordButton);
        book.Tap(Key);
        book.Tap(SongBookPaths.RecordButton);
    }

    public static int RuntimeKeyListeners(this SongBookHost book) =>
        book.Guide_().PianoKeys.Sum(k => k.onClick.RuntimeCount);

    public static Toggle Record(this SongBookHost book) => book.Song.recordBtn!;
}
