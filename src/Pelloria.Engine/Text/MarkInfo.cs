using Pelloria.Engine.Mathematics;

namespace Pelloria.Engine.Text;

/// <summary>A band drawn behind a run of marked characters on one line.</summary>
public struct MarkInfo
{
    public int firstCharacterIndex;
    public int lastCharacterIndex;
    public int lineNumber;

    /// <summary>From the first character's left to the last one's right, over the line's descender to ascender.</summary>
    public Rect rect;

    public Color32 color;
}
