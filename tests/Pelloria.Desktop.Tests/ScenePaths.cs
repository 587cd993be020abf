/*
 * Builds slash-separated node paths from shared prefixes, all resolved at compile time, so
 * changing one prefix moves every path composed from it. Each segment must match a node's name in
 * the scene, which the compiler cannot check.
 */
namespace Pelloria.Desktop.Tests;

/// <summary>The scene paths the window tests reach controls by, in one place so a renamed node is one edit.</summary>
internal static class ScenePaths
{
    public const string PianoEntry = "Canvas/SafeAreaContainer/PianoEntry";
    public const string StoryEntry = "Canvas/SafeAreaContainer/StoryEntry";

    /// <summary>
    /// Root of all the paths below; PlayButton, for instance, becomes
    /// Canvas/SongBook/NavBar/PlaybackNav/BtnPlay.
    /// </summary>
    public const string SongBook = "Canvas/SongBook";
    public const string OpenButton = SongBook + "/NavBar/BtnOpen";
    public const string RecordButton = SongBook + "/NavBar/RecordNav/BtnRecord";
    public const string PlayButton = SongBook + "/NavBar/PlaybackNav/BtnPlay";
    public const string NewSongIcon = SongBook + "/NavBar/BtnNew/Icon";
    public const string CountIn = SongBook + "/Staff/Countdown/CountDown";

    public const string SongListCard = SongBook + "/SongList/Veil/Card";
    public const string SongListClose = SongListCard + "/BtnClose";
    public const string SongRows = SongListCard + "/List/Viewport/Songs";
    public const string LoadButton = SongListCard + "/BtnLoad";
    public const string ImportButton = SongListCard + "/BtnImport";
    public const string SaveSoundButton = SongListCard + "/BtnSaveSound";
    public const string ExportLine = SongListCard + "/ExportStatus/Line";

    public const string SaveDialogue = SongBook + "/MainDialogue";
    public const string SavePanel = SaveDialogue + "/Window/ContentImage/SavePanel";
    public const string SavePanelClose = SavePanel + "/Card/BtnClose";
    public const string TitleInput = SavePanel + "/Card/TitleInput";
    public const string SaveButton = SavePanel + "/Card/BtnSave";
    /// <summary>
    /// Hangs directly under Window, beside ContentImage rather than inside SavePanel, so a change
    /// to SavePanel's path leaves it alone.
    /// </summary>
    public const string Confirm = SaveDialogue + "/Window/Confirm";
    public const string ConfirmYes = Confirm + "/Card/BtnConfirm";

    public const string NoticeOk = SongBook + "/Notice/Veil/Card/BtnOk";

    /// <summary>
    /// Ends in a slash, unlike the other paths, so it is a prefix to which a node name is appended
    /// directly.
    /// </summary>
    public const string TutorialCards = SongBook + "/Tutorial/SafeArea/";
}
