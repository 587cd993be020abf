using Pelloria.Engine.UI;
using Pelloria.Tests.SongBook;

namespace Pelloria.Tests.Tutorial;

/// <summary>The song book with its guide, and the paths a child's taps go to.</summary>
internal static class GuideHost
{
    public const string Guide = "Canvas/SongBook/Tutorial";
    public const string Cards = Guide + "/SafeArea/";
    public const string KeyHint = Cards + "KeyHint";
    public const string Key = "Canvas/SongBook/KeyboardArea/Keyboard/E";
    public const string OtherKey = "Canvas/SongBook/KeyboardArea/Keyboard/G";
    public const string Blocker = Cards + "Step3/Blocker";
    public const string HelpButton = "Canvas/SongBook/NavBar/BtnHelp";
    public const string Tour = "Canvas/SongBook/StepTour";

    public static SimpleTutorial Guide_(this SongBookHost book) => book.Host.Find<SimpleTutorial>()!;

    /// <summary>The names of the guide's cards now showing.</summary>
    public static string[] Showing(this SongBookHost book) =>
        [.. new[] { "Step1", "Step2", "Step3" }.Where(c => book.Active(Cards + c))];

    public static void CloseSavePanel(this SongBookHost book) => book.Host.Do(() => book.Song.CloseMainDialogueWindow());

    /// <summary>Record on, a key, record off: the guide then shows its last card.</summary>
    public static void RecordOneNote(this SongBookHost book)
    {
        book.Tap(SongBookHost.RecordButton);
        book.Tap(Key);
        book.Tap(SongBookHost.RecordButton);
    }

    public static int RuntimeKeyListeners(this SongBookHost book) =>
        book.Guide_().PianoKeys.Sum(k => k.onClick.RuntimeCount);

    public static Toggle Record(this SongBookHost book) => book.Song.recordBtn!;
}
