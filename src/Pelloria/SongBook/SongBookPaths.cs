namespace Pelloria.Scenes;

/// <summary>
/// The names the song book's layout gives the objects others look up, and the paths to them. Full paths
/// run from the scene's canvas; the nested groups hold the shorter paths a controller walks from an
/// object it already has (a dialogue, a confirm card, a song row, a roll bar).
/// </summary>
public static class SongBookPaths
{
    /// <summary>Each object's own name, as the layout passes it when it creates the object.</summary>
    public static class Name
    {
        public const string Canvas = "Canvas";
        public const string SongBook = "SongBook";

        public const string NavBar = "NavBar";
        public const string BtnHome = "BtnHome";
        public const string BtnSound = "BtnSound";
        public const string BtnOpen = "BtnOpen";
        public const string BtnNew = "BtnNew";
        public const string Icon = "Icon";

        /// <summary>A round toggle's icon while it is off (play's triangle, record's dot).</summary>
        public const string IconOff = "IconOff";

        public const string RecordNav = "RecordNav";
        public const string BtnRecord = "BtnRecord";
        public const string PlaybackNav = "PlaybackNav";
        public const string BtnPlay = "BtnPlay";
        public const string BtnFollow = "BtnFollow";

        public const string Staff = "Staff";
        public const string Roll = "Roll";
        public const string Notes = "Notes";
        public const string Sharps = "Sharps";

        /// <summary>A roll row's name is this and its index.</summary>
        public const string Row = "Row";

        public const string Countdown = "Countdown";
        public const string CountInDisplay = "CountDown";
        public const string Disc = "Disc";
        public const string FoldNotice = "FoldNotice";
        public const string MidiNotice = "MidiNotice";
        public const string FollowReward = "FollowReward";
        public const string RewardCard = "RewardCard";
        public const string Words = "Words";
        public const string Star = "Star";
        public const string ShelfHeading = "ShelfHeading";

        // A roll bar's parts: its length and its start cap, drawn again on the inner note.
        public const string Duration = "Duration";
        public const string Image = "Image";
        public const string Note = "Note";

        public const string KeyboardArea = "KeyboardArea";
        public const string Keyboard = "Keyboard";

        /// <summary>A key's letters.</summary>
        public const string Text = "Text";

        public const string MainDialogue = "MainDialogue";
        public const string Window = "Window";
        public const string ContentImage = "ContentImage";
        public const string SavePanel = "SavePanel";
        public const string TitleInput = "TitleInput";
        public const string TextArea = "TextArea";
        public const string BtnSave = "BtnSave";

        public const string Card = "Card";
        public const string Label = "Label";
        public const string BtnClose = "BtnClose";
        public const string Notice = "Notice";
        public const string Veil = "Veil";
        public const string BtnOk = "BtnOk";

        public const string Confirm = "Confirm";
        public const string Recovery = "Recovery";
        public const string BtnKeep = "BtnKeep";
        public const string BtnConfirm = "BtnConfirm";

        public const string SongList = "SongList";
        public const string List = "List";
        public const string Viewport = "Viewport";
        public const string Songs = "Songs";
        public const string BtnImport = "BtnImport";
        public const string BtnLoad = "BtnLoad";
        public const string BtnSaveSong = "BtnSaveSong";
        public const string BtnSaveSound = "BtnSaveSound";
        public const string ExportStatus = "ExportStatus";
        public const string Line = "Line";
        public const string Bar = "Bar";

        public const string Highlight = "Highlight";
        public const string OnRoll = "OnRoll";
        public const string BtnTitle = "BtnTitle";
        public const string Title = "Title";
        public const string BtnScrap = "BtnScrap";
    }

    /// <summary>Below the main dialogue.</summary>
    public static class InDialogue
    {
        /// <summary>The panels by position, between an empty first and last child.</summary>
        public const string Panels = Name.Window + "/" + Name.ContentImage;
        public const string SavePanel = Panels + "/" + Name.SavePanel;
        public const string TitleInput = SavePanel + "/" + InCard.TitleInput;
        public const string SaveClose = SavePanel + "/" + InCard.Close;
        public const string Confirm = Name.Window + "/" + Name.Confirm;
    }

    /// <summary>Below a panel or a confirm prompt, on its card.</summary>
    public static class InCard
    {
        public const string TitleInput = Name.Card + "/" + Name.TitleInput;
        public const string Close = Name.Card + "/" + Name.BtnClose;
        public const string Keep = Name.Card + "/" + Name.BtnKeep;
        public const string Confirm = Name.Card + "/" + Name.BtnConfirm;
    }

    /// <summary>Below a song row.</summary>
    public static class InRow
    {
        public const string Title = Name.BtnTitle + "/" + Name.Title;
    }

    /// <summary>Below a roll bar.</summary>
    public static class InBar
    {
        public const string NoteDuration = Name.Note + "/" + Name.Duration;
        public const string NoteImage = Name.Note + "/" + Name.Image;
    }

    /// <summary>Below the roll's content, each followed by a row's index.</summary>
    public static class InRollContent
    {
        public const string NoteRow = Name.Notes + "/" + Name.Row;
        public const string SharpRow = Name.Sharps + "/" + Name.Row;
    }

    public const string Root = Name.Canvas + "/" + Name.SongBook;

    public const string NavBar = Root + "/" + Name.NavBar;
    public const string HomeButton = NavBar + "/" + Name.BtnHome;
    public const string SoundButton = NavBar + "/" + Name.BtnSound;
    public const string OpenButton = NavBar + "/" + Name.BtnOpen;
    public const string NewSongButton = NavBar + "/" + Name.BtnNew;
    public const string NewSongIcon = NewSongButton + "/" + Name.Icon;
    public const string RecordButton = NavBar + "/" + Name.RecordNav + "/" + Name.BtnRecord;
    public const string PlayButton = NavBar + "/" + Name.PlaybackNav + "/" + Name.BtnPlay;
    public const string PlayIconOff = PlayButton + "/" + Name.IconOff;
    public const string FollowButton = NavBar + "/" + Name.PlaybackNav + "/" + Name.BtnFollow;

    public const string Staff = Root + "/" + Name.Staff;
    public const string Roll = Staff + "/" + Name.Roll;
    public const string CountIn = Staff + "/" + Name.Countdown + "/" + Name.CountInDisplay;
    public const string FoldNotice = Staff + "/" + Name.FoldNotice;
    public const string MidiNotice = Staff + "/" + Name.MidiNotice;
    public const string FollowReward = Staff + "/" + Name.FollowReward;
    public const string RewardCard = Staff + "/" + Name.RewardCard;
    public const string RewardWords = RewardCard + "/" + Name.Words;

    public const string Keyboard = Root + "/" + Name.KeyboardArea + "/" + Name.Keyboard;

    public const string MainDialogue = Root + "/" + Name.MainDialogue;
    public const string SavePanel = MainDialogue + "/" + InDialogue.SavePanel;
    public const string TitleInput = SavePanel + "/" + InCard.TitleInput;
    public const string TitleArea = TitleInput + "/" + Name.TextArea;
    public const string SaveButton = SavePanel + "/" + Name.Card + "/" + Name.BtnSave;
    public const string SaveNotice = SavePanel + "/" + Name.Card + "/" + Name.Notice;
    public const string SaveClose = SavePanel + "/" + InCard.Close;
    public const string SaveConfirm = MainDialogue + "/" + InDialogue.Confirm;
    public const string SaveConfirmKeep = SaveConfirm + "/" + InCard.Keep;
    public const string SaveConfirmYes = SaveConfirm + "/" + InCard.Confirm;
    public const string RecoveryPrompt = MainDialogue + "/" + Name.Window + "/" + Name.Recovery;
    public const string RecoveryKeep = RecoveryPrompt + "/" + InCard.Keep;
    public const string RecoveryThrowAway = RecoveryPrompt + "/" + InCard.Confirm;

    public const string SongList = Root + "/" + Name.SongList;
    public const string ListVeil = SongList + "/" + Name.Veil;
    public const string ListCard = ListVeil + "/" + Name.Card;
    public const string ListClose = ListCard + "/" + Name.BtnClose;
    public const string SongRows = ListCard + "/" + Name.List + "/" + Name.Viewport + "/" + Name.Songs;
    public const string ImportButton = ListCard + "/" + Name.BtnImport;
    public const string LoadButton = ListCard + "/" + Name.BtnLoad;
    public const string SaveSongButton = ListCard + "/" + Name.BtnSaveSong;
    public const string SaveSoundButton = ListCard + "/" + Name.BtnSaveSound;
    public const string ExportStatus = ListCard + "/" + Name.ExportStatus;
    public const string ExportLine = ExportStatus + "/" + Name.Line;
    public const string ExportBar = ExportStatus + "/" + Name.Bar;
    public const string ListConfirm = ListVeil + "/" + Name.Confirm;
    public const string ListConfirmKeep = ListConfirm + "/" + InCard.Keep;
    public const string ListConfirmYes = ListConfirm + "/" + InCard.Confirm;

    public const string Notice = Root + "/" + Name.Notice;
    public const string NoticeOk = Notice + "/" + Name.Veil + "/" + Name.Card + "/" + Name.BtnOk;

    /// <summary>A key of the keyboard by the name the keyboard gives it ("C", "Cs", …).</summary>
    public static string Key(string name) => Keyboard + "/" + name;

    /// <summary>A song list row: its name is the song's file name, or for a song that comes with the app <see cref="ShelfRowName"/>.</summary>
    public static string SongRow(string fileName) => SongRows + "/" + fileName;

    /// <summary>The row name of a song on the shelf, by its file name: a row's name holds no slash, a path's separator.</summary>
    public static string ShelfRowName(string fileName) => "Shelf:" + fileName;

    /// <summary>A row's title button, which chooses the song.</summary>
    public static string SongRowTitle(string fileName) => SongRow(fileName) + "/" + Name.BtnTitle;

    /// <summary>A row's delete button.</summary>
    public static string SongRowScrap(string fileName) => SongRow(fileName) + "/" + Name.BtnScrap;
}
