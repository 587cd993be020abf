using System.Numerics;
using Pelloria.Engine.Mathematics;

namespace Pelloria.Engine.Text;

/// <summary>One laid-out character. Positions are in the label's space, y up.</summary>
public struct CharacterInfo
{
    public char character;

    /// <summary>Index of the character in the text without its mark-up tags.</summary>
    public int index;

    /// <summary>False for spaces, tabs and line breaks, which have no quad.</summary>
    public bool isVisible;

    public int lineNumber;

    /// <summary>0: the regular font's atlas; 1: the bold font's atlas.</summary>
    public int materialIndex;

    /// <summary>First of the character's 4 vertices in its material's vertex arrays; -1 when not visible.</summary>
    public int vertexIndex;

    /// <summary>Lower-left corner of the character's cell: its pen position and the font's descender.</summary>
    public Vector2 bottomLeft;

    /// <summary>Upper-right corner of the cell: pen position plus advance, and the font's ascender.</summary>
    public Vector2 topRight;

    /// <summary>Pen position on the baseline, x.</summary>
    public float origin;

    /// <summary>Advance width including kerning to the next character being applied there, and any justification.</summary>
    public float xAdvance;

    public float baseLine;

    public float pointSize;

    public Color32 color;

    public bool isMarked;

    public Color32 markColor;

    public bool isBold;

    public bool isItalic;
}
