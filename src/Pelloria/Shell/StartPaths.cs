namespace Pelloria.Scenes;

/// <summary>
/// The names the start scene's layout gives the objects others look up, and the paths to them. The
/// layout creates each object under its name here, so a controller or a test that finds it by a path
/// here cannot drift from what was built.
/// </summary>
public static class StartPaths
{
    /// <summary>Each object's own name, as the layout passes it when it creates the object.</summary>
    public static class Name
    {
        public const string Canvas = "Canvas";
        public const string SafeAreaContainer = "SafeAreaContainer";
        public const string Title = "Title";

        /// <summary>A title letter's name is this and its index.</summary>
        public const string Letter = "Letter";

        public const string StoryEntry = "StoryEntry";
        public const string PianoEntry = "PianoEntry";
        public const string Icon = "Icon";
    }

    public const string SafeArea = Name.Canvas + "/" + Name.SafeAreaContainer;
    public const string Title = SafeArea + "/" + Name.Title;

    /// <summary>Followed by a letter's index.</summary>
    public const string TitleLetter = Title + "/" + Name.Letter;

    public const string StoryEntry = SafeArea + "/" + Name.StoryEntry;
    public const string PianoEntry = SafeArea + "/" + Name.PianoEntry;
}
