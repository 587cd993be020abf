namespace Pelloria.Scenes;

/// <summary>
/// The names the storybook's layout gives the objects others look up, and the paths to them. The full
/// paths begin at the story's root; the controller, which sits on that root, walks the ones in
/// <see cref="InStory"/>, and from a page object the ones in <see cref="InPage"/>.
/// </summary>
public static class StoryPaths
{
    /// <summary>Each object's own name, as the layout passes it when it creates the object.</summary>
    public static class Name
    {
        public const string Story = "Story";
        public const string Illustrations = "Illustrations";
        public const string Spines = "Spines";
        public const string ArtTouchFrame = "ArtTouchFrame";
        public const string ArtTouch = "ArtTouch";
        public const string Canvas = "Canvas";
        public const string Content = "Content";
        public const string BR = "BR";
        public const string PageText = "PageText";
        public const string PageNumber = "PageNumber";
        public const string NextButton = "NextButton";
        public const string PlayToggle = "PlayToggle";
        public const string EndButton = "EndButton";
        public const string HomeButton = "HomeButton";

        /// <summary>A page's name is this and its number from 1.</summary>
        public const string Page = "Page";

        public const string ScrollView = "Scroll View";
        public const string Viewport = "Viewport";
        public const string TextHighlight = "Text_Highlight";

        /// <summary>
        /// The page label, a child of the highlight label. The page-text export, which nothing calls, looks
        /// for it directly under a page, where this layout puts none.
        /// </summary>
        public const string Text = "Text";

        public const string More = "More";
    }

    /// <summary>Below the story's root.</summary>
    public static class InStory
    {
        /// <summary>The card along the foot that holds the text, the page number and the buttons.</summary>
        public const string Card = Name.Canvas + "/" + Name.Content + "/" + Name.BR;
        public const string PageText = Card + "/" + Name.PageText;
        public const string PageNumber = Card + "/" + Name.PageNumber;
    }

    /// <summary>Below a page object.</summary>
    public static class InPage
    {
        public const string Highlight = Name.ScrollView + "/" + Name.Viewport + "/" + Name.Content + "/" + Name.TextHighlight;
    }

    public const string Illustrations = Name.Story + "/" + Name.Illustrations;
    public const string ArtTouch = Name.Story + "/" + Name.ArtTouchFrame + "/" + Name.ArtTouch;
    public const string Card = Name.Story + "/" + InStory.Card;
    public const string NextButton = Card + "/" + Name.NextButton;
    public const string PlayToggle = Card + "/" + Name.PlayToggle;
    public const string EndButton = Card + "/" + Name.EndButton;
    public const string HomeButton = Name.Story + "/" + Name.Canvas + "/" + Name.Content + "/" + Name.HomeButton;
    public const string PageText = Name.Story + "/" + InStory.PageText;

    /// <summary>A page by its number from 1.</summary>
    public static string Page(int number) => PageText + "/" + Name.Page + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
