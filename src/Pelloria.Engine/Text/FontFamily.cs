namespace Pelloria.Engine.Text;

/// <summary>
/// A regular font and, optionally, its bold file, each with its glyph atlas. Share one family between
/// labels so that they share atlases. Without a bold file, bold text is emboldened from the regular one.
/// </summary>
public sealed class FontFamily
{
    public FontFamily(Font regular, Font? bold = null)
    {
        ArgumentNullException.ThrowIfNull(regular);
        Regular = regular;
        Bold = bold;
        RegularAtlas = new GlyphAtlas(regular);
        BoldAtlas = bold is null ? null : new GlyphAtlas(bold);
    }

    public Font Regular { get; }

    public Font? Bold { get; }

    /// <summary>Atlas of material 0.</summary>
    public GlyphAtlas RegularAtlas { get; }

    /// <summary>Atlas of material 1, when the family has a bold file.</summary>
    public GlyphAtlas? BoldAtlas { get; }

    /// <summary>Loads both files; a missing bold file falls back to faux bold, a missing regular file gives null. Failures are logged.</summary>
    public static FontFamily? TryLoad(string regularPath, string? boldPath = null)
    {
        var regular = Font.TryLoad(regularPath);
        if (regular is null)
        {
            return null;
        }
        var bold = boldPath is null ? null : Font.TryLoad(boldPath);
        return new FontFamily(regular, bold);
    }
}
