using Pelloria.Engine.Diagnostics;
using StbTrueTypeSharp;

namespace Pelloria.Engine.Text;

/// <summary>
/// A TrueType or OpenType font read in managed code: vertical metrics, fractional advances, pair kerning
/// (GPOS pair adjustments, else the 'kern' table) and glyph lookup with a fallback for missing characters.
/// Sizes are em sizes: a size of 32 scales the font's em square to 32 units.
/// </summary>
public sealed unsafe class Font : IDisposable
{
    private readonly StbTrueType.stbtt_fontinfo _info;
    private readonly int _fallbackGlyph;
    private readonly int _ascentFontUnits;
    private readonly int _descentFontUnits;
    private readonly int _lineGapFontUnits;
    private readonly GposKerning? _gposKerning;
    private bool _disposed;

    /// <summary>Reads a font from the bytes of a .ttf or .otf file.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a usable font.</exception>
    public Font(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(name);
        var problem = FontFileCheck.Problem(data);
        if (problem is not null)
        {
            throw new InvalidDataException(problem);
        }
        _info = StbTrueType.CreateFont(data, 0) ?? throw new InvalidDataException("The font tables could not be read.");
        Name = name;
        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(_info, &ascent, &descent, &lineGap);
        _ascentFontUnits = ascent;
        _descentFontUnits = descent;
        _lineGapFontUnits = lineGap;
        UnitsPerEm = 1f / StbTrueType.stbtt_ScaleForMappingEmToPixels(_info, 1f);
        GlyphCount = _info.numGlyphs;
        _fallbackGlyph = FindFallbackGlyph();
        _gposKerning = GposKerning.TryCreate(data);
    }

    public string Name { get; }

    /// <summary>Size of the em square in font units (head.unitsPerEm).</summary>
    public float UnitsPerEm { get; }

    public int GlyphCount { get; }

    /// <summary>The glyph drawn for characters the font lacks: U+FFFD, else '?', else glyph 0.</summary>
    public int FallbackGlyph => _fallbackGlyph;

    internal StbTrueType.stbtt_fontinfo Info => _info;

    /// <summary>Reads a font file; on failure writes one warning and returns null.</summary>
    public static Font? TryLoad(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            Log.Warning("Font not loaded: no path was given.");
            return null;
        }
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning("Font '{0}' could not be read: {1}", path, e.Message);
            return null;
        }
        return TryLoad(data, path);
    }

    /// <summary>Reads a font from bytes; on failure writes one warning naming <paramref name="name"/> and returns null.</summary>
    public static Font? TryLoad(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            return new Font(data, Path.GetFileNameWithoutExtension(name ?? string.Empty));
        }
        catch (InvalidDataException e)
        {
            Log.Warning("Font '{0}' is not a usable TrueType file: {1}", name, e.Message);
            return null;
        }
    }

    public float Scale(float size) => size / UnitsPerEm;

    public FontMetrics GetMetrics(float size)
    {
        var s = Scale(size);
        return new FontMetrics(_ascentFontUnits * s, _descentFontUnits * s, _lineGapFontUnits * s);
    }

    /// <summary>True when the font has its own glyph for the code point.</summary>
    public bool HasGlyph(int codepoint) => StbTrueType.stbtt_FindGlyphIndex(_info, codepoint) != 0;

    /// <summary>The glyph for a code point, or <see cref="FallbackGlyph"/> when the font lacks it.</summary>
    public int GetGlyph(int codepoint)
    {
        var glyph = StbTrueType.stbtt_FindGlyphIndex(_info, codepoint);
        return glyph != 0 ? glyph : _fallbackGlyph;
    }

    public int GetAdvanceFontUnits(int glyph)
    {
        int advance, bearing;
        StbTrueType.stbtt_GetGlyphHMetrics(_info, glyph, &advance, &bearing);
        return advance;
    }

    /// <summary>Advance width of a glyph at a size, unrounded.</summary>
    public float GetAdvance(int glyph, float size) => GetAdvanceFontUnits(glyph) * Scale(size);

    public int GetKerningFontUnits(int leftGlyph, int rightGlyph)
    {
        if (leftGlyph <= 0 || rightGlyph <= 0)
        {
            return 0;
        }
        if (_gposKerning is not null)
        {
            return _gposKerning.Get(leftGlyph, rightGlyph);
        }
        return _info.kern != 0 ? StbTrueType.stbtt__GetGlyphKernInfoAdvance(_info, leftGlyph, rightGlyph) : 0;
    }

    /// <summary>Adjustment of the space between two glyphs at a size, negative when they move closer.</summary>
    public float GetKerning(int leftGlyph, int rightGlyph, float size) => GetKerningFontUnits(leftGlyph, rightGlyph) * Scale(size);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _info.Dispose();
    }

    private int FindFallbackGlyph()
    {
        var glyph = StbTrueType.stbtt_FindGlyphIndex(_info, 0xFFFD);
        if (glyph == 0)
        {
            glyph = StbTrueType.stbtt_FindGlyphIndex(_info, '?');
        }
        return glyph;
    }
}
