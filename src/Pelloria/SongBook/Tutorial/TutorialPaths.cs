namespace Pelloria.Scenes;

/// <summary>
/// The names the song book's two guides give their objects (the guided cards over the bar and keys, and
/// the step tour the help button opens), and the paths to them from the song book's canvas.
/// </summary>
public static class TutorialPaths
{
    /// <summary>Each object's own name, as the layout passes it when it creates the object.</summary>
    public static class Name
    {
        public const string Tutorial = "Tutorial";
        public const string SafeArea = "SafeArea";
        public const string Step0 = "Step0";
        public const string Step1 = "Step1";
        public const string Step2 = "Step2";
        public const string Step3 = "Step3";
        public const string KeyHint = "KeyHint";
        public const string Card = "Card";
        public const string Arrow = "Arrow";
        public const string BtnClose = "BtnClose";
        public const string Blocker = "Blocker";

        public const string StepTour = "StepTour";
        public const string BtnNext = "BtnNext";
        public const string BtnRed = "BtnRed";
        public const string BtnYellow = "BtnYellow";
        public const string BtnGreen = "BtnGreen";
        public const string Swatch = "Swatch";

        public const string BtnHelp = "BtnHelp";
    }

    public const string Guide = SongBookPaths.Root + "/" + Name.Tutorial;

    /// <summary>The guide's cards: one group a step, each with its card and arrow.</summary>
    public const string Cards = Guide + "/" + Name.SafeArea;

    public const string Step1 = Cards + "/" + Name.Step1;
    public const string Step2 = Cards + "/" + Name.Step2;
    public const string Step3 = Cards + "/" + Name.Step3;
    public const string KeyHint = Cards + "/" + Name.KeyHint;
    public const string Blocker = Step3 + "/" + Name.Blocker;

    public const string Tour = SongBookPaths.Root + "/" + Name.StepTour;
    public const string HelpButton = SongBookPaths.NavBar + "/" + Name.BtnHelp;

    public const string Step1Card = Step1 + "/" + Name.Card;
    public const string Step2Card = Step2 + "/" + Name.Card;
    public const string Step1Close = Step1Card + "/" + Name.BtnClose;
    public const string Step2Close = Step2Card + "/" + Name.BtnClose;
    public const string KeyHintClose = KeyHint + "/" + Name.Card + "/" + Name.BtnClose;

    /// <summary>A guide card group (a step or the key hint) by its name.</summary>
    public static string GuideCard(string group) => Cards + "/" + group;

    /// <summary>A tour step by its name, or one of its buttons.</summary>
    public static string TourStep(string step, string? button = null) =>
        button is null ? Tour + "/" + step : Tour + "/" + step + "/" + button;
}
