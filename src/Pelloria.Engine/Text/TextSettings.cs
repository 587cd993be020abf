using Pelloria.Engine.Mathematics;

namespace Pelloria.Engine.Text;

/// <summary>How a text is laid out. A label keeps one instance and changes it; the generator reads it per layout.</summary>
public sealed class TextSettings
{
    public TextSettings(FontFamily family)
    {
        ArgumentNullException.ThrowIfNull(family);
        Family = family;
    }

    public FontFamily Family { get; set; }

    /// <summary>Em size in layout units.</summary>
    public float Size { get; set; } = 32f;

    public Color Color { get; set; } = Color.Black;

    public HorizontalAlignment HorizontalAlignment { get; set; } = HorizontalAlignment.Left;

    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Top;

    /// <summary>Break lines at spaces to fit the width; a word wider than the width breaks between characters.</summary>
    public bool WordWrap { get; set; } = true;

    /// <summary>Multiplier of the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Units added to every line's height after the multiplier.</summary>
    public float LineSpacingUnits { get; set; }

    /// <summary>Screen pixels per layout unit, so that glyphs are rasterised at the size they appear.</summary>
    public float PixelsPerUnit { get; set; } = 1f;

    /// <summary>Read mark-up tags; false shows them as text.</summary>
    public bool RichText { get; set; } = true;
}
