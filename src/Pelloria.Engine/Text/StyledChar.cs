using Pelloria.Engine.Mathematics;

namespace Pelloria.Engine.Text;

/// <summary>One character of a text after its mark-up was read, with the style the tags gave it.</summary>
public struct StyledChar
{
    public char character;
    public Color32 color;
    public Color32 markColor;
    public bool isMarked;
    public bool isBold;
    public bool isItalic;

    /// <summary>Em size in layout units.</summary>
    public float size;
}
