namespace Pelloria.Engine.Text;

/// <summary>Vertical metrics of a font at one size, in the units the size was given in (y up).</summary>
public readonly struct FontMetrics
{
    public FontMetrics(float ascender, float descender, float lineGap)
    {
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
    }

    /// <summary>Height above the baseline; positive.</summary>
    public float Ascender { get; }

    /// <summary>Depth below the baseline; negative.</summary>
    public float Descender { get; }

    public float LineGap { get; }

    /// <summary>Distance from one baseline to the next at single spacing.</summary>
    public float LineHeight => Ascender - Descender + LineGap;
}
