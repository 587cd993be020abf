/*
 * Checks the numbers read from font files and the way bad files are refused. Advances and kerning
 * are compared in font units with values obtained by another tool, and scaled values follow as
 * units times size divided by the 2048-unit em. The loading tests put a memory sink in
 * Log.ContextSinks, expect null and a single warning from Font.TryLoad, and reset the sinks
 * afterwards.
 */
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Text;

namespace Pelloria.Engine.Tests.Text;

// Expected font-unit values were read with fontTools 4.38 (hmtx, hhea, head, and the GPOS 'kern' lookups
// walked subtable by subtable), not with the code under test.
public sealed class FontTests
{
    [Theory]
    [InlineData('H', 1475)]
    [InlineData('e', 1095)]
    [InlineData('l', 565)]
    [InlineData('o', 1140)]
    [InlineData(',', 650)]
    [InlineData(' ', 550)]
    [InlineData('w', 1550)]
    [InlineData('d', 1190)]
    public void Andika_advances_match_its_hmtx_table(char c, int advanceFontUnits)
    {
        var font = TestFonts.Andika.Regular;
        Assert.Equal(advanceFontUnits, font.GetAdvanceFontUnits(font.GetGlyph(c)));
        // For 'H' at size 32 this is 1475 × 32 / 2048 = 23.046875, compared to four decimals.
        Assert.Equal(advanceFontUnits * 32f / 2048f, font.GetAdvance(font.GetGlyph(c), 32f), 4);
    }

    [Fact]
    public void Andika_metrics_scale_from_its_2048_unit_em()
    {
        // 20.48 / 2048 gives 0.01 per font unit, so the line height is 25 + 8 + 0 = 33; the
        // descender is negative and counts by its size.
        var metrics = TestFonts.Andika.Regular.GetMetrics(20.48f);
        Assert.Equal(25f, metrics.Ascender, 3);
        Assert.Equal(-8f, metrics.Descender, 3);
        Assert.Equal(0f, metrics.LineGap, 3);
        Assert.Equal(33f, metrics.LineHeight, 3);
    }

    [Theory]
    [InlineData('A', 'V', -56)]
    [InlineData('V', 'A', -76)]
    [InlineData('T', 'o', -144)]
    // Pairs that sit in a later subtable of a lookup whose first subtable also covers the left glyph.
    [InlineData(',', 'T', -74)]
    [InlineData('.', 'C', -22)]
    [InlineData('o', 'o', 0)]
    public void Comfortaa_kerning_matches_its_gpos_pairs(char left, char right, int kerningFontUnits)
    {
        var font = TestFonts.Comfortaa.Regular;
        // The order of the pair matters: A before V gives -56, V before A gives -76. A pair
        // without an adjustment gives 0.
        Assert.Equal(kerningFontUnits, font.GetKerningFontUnits(font.GetGlyph(left), font.GetGlyph(right)));
    }

    [Fact]
    public void Andika_has_no_kerning()
    {
        var font = TestFonts.Andika.Regular;
        Assert.Equal(0, font.GetKerningFontUnits(font.GetGlyph('A'), font.GetGlyph('V')));
    }

    [Fact]
    public void A_missing_character_falls_back_to_the_replacement_glyph()
    {
        var font = TestFonts.Comfortaa.Regular;
        // This code point lies above 0xFFFF and does not fit in one char, so it is passed as an
        // int.
        Assert.False(font.HasGlyph(0x1F3B9));
        // Glyph 0 is the font's own "not defined" glyph, so the fallback has to be a different
        // one.
        Assert.NotEqual(0, font.FallbackGlyph);
        Assert.Equal(font.FallbackGlyph, font.GetGlyph(0x1F3B9));
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        var andika = File.ReadAllBytes(TestFonts.PathOf("Andika-Regular.ttf"));
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "text", "not a font at all, just words"u8.ToArray() },
            { "truncated", andika[..4000] },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_gives_null_and_one_warning(string name, byte[] data)
    {
        var sink = new MemoryLogSink();
        // The finally block has to undo this, or later log lines in this context would still go to
        // this test's sink.
        Log.ContextSinks = [sink];
        try
        {
            Assert.Null(Font.TryLoad(data, name));
            var line = Assert.Single(sink.Lines);
            Assert.Equal(LogLevel.Warning, line.Level);
            // Bytes carry no path, so the name passed in is what tells the reader of the log which
            // font failed.
            Assert.Contains(name, line.Text, StringComparison.Ordinal);
        }
        finally
        {
            Log.ContextSinks = null;
        }
    }

    [Fact]
    public void A_missing_path_gives_null_and_one_warning()
    {
        var sink = new MemoryLogSink();
        Log.ContextSinks = [sink];
        try
        {
            Assert.Null(Font.TryLoad(Path.Combine(Path.GetTempPath(), "no-such-font-7f3a.ttf")));
            Assert.Equal(LogLevel.Warning, Assert.Single(sink.Lines).Level);
        }
        finally
        {
            Log.ContextSinks = null;
        }
    }
}
