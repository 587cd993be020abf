namespace Pelloria.Story;

/// <summary>The shapes of the story's round buttons.</summary>
internal enum StoryIconShape
{
    Play,
    Pause,
    Previous,
    Next,
    Home,

    /// <summary>A chevron pointing down: more text below.</summary>
    More,
}
