/*
 * Takes a page's text and optional narration at construction; the labels stay null and the
 * segments empty until a caller fills them.
 */
using Pelloria.Engine.Audio;
using Pelloria.Engine.UI;

namespace Pelloria.Story;

/// <summary>A page's text, clip, labels and timed segments.</summary>
public sealed record Page
{
    public Page(string textContent, AudioClip? narrationClip)
    {
        this.textContent = textContent;
        this.narrationClip = narrationClip;
    }

    public string textContent;

    public AudioClip? narrationClip;

    public TextLabel? textComponent;

    public TextLabel? highlightComponent;

    /// <summary>
    /// Record equality compares this list by reference, so two pages built alike are unequal, while
    /// a "with" copy shares the same list.
    /// </summary>
    public List<TimeSegment> timeSegments = [];
}
