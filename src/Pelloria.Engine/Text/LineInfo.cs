namespace Pelloria.Engine.Text;

/// <summary>One laid-out line. Positions are in the label's space, y up.</summary>
public struct LineInfo
{
    public int firstCharacterIndex;

    /// <summary>Last character of the line, trailing spaces and the line break included; first − 1 when the line is empty.</summary>
    public int lastCharacterIndex;

    public int characterCount;

    public int visibleCharacterCount;

    /// <summary>From the left of the first character to the right of the last one that is not a space, and from descender to ascender.</summary>
    public Extents lineExtents;

    /// <summary>Width of the line's content (trailing spaces not counted).</summary>
    public float width;

    public float baseline;

    /// <summary>Top of the line's tallest font, y.</summary>
    public float ascender;

    /// <summary>Bottom of the line's deepest font, y.</summary>
    public float descender;

    /// <summary>Distance to the next line's baseline, spacing settings included.</summary>
    public float lineHeight;
}
