/*
 * Lays out short strings with TextGenerator and compares the resulting TextInfo with positions
 * worked out by hand from the fonts' advances. Most tests go through the Layout helper, which
 * fixes the size and box so that the numbers stay easy to add up. Later tests follow the result
 * onwards: vertex edits, atlas coordinates after the texture grows, and the draw list that
 * TextMeshBuilder fills. A change of font file, Size or Box shifts nearly all the expected values.
 */
using System.Numerics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Rendering;
using Pelloria.Engine.Text;

namespace Pelloria.Engine.Tests.Text;

// At 20.48 units Andika's 2048-unit em gives 0.01 units per font unit: ascender 25, descender −8, line
// gap 0, 'l' 5.65, space 5.5 (hmtx values read with fontTools).
public sealed class TextLayoutTests
{
    private const float Size = 20.48f;
    /// <summary>
    /// The y axis points up: the bottom is at -200 and the height 300. With the ascender of 25 the
    /// first baseline falls at 100 - 25 = 75, and x positions start at 10.
    /// </summary>
    private static readonly Rect Box = new(10f, -200f, 300f, 300f); // top edge at y = 100

    private static TextInfo Layout(string text, FontFamily? family = null, float width = 300f, Action<TextSettings>? configure = null)
    {
        var settings = new TextSettings(family ?? TestFonts.Andika) { Size = Size, Color = Color.Black };
        // Runs after the defaults are set, so a test can override any of them, Size included.
        configure?.Invoke(settings);
        var info = new TextInfo();
        new TextGenerator().Generate(text, settings, Box with { width = width }, info);
        return info;
    }

    [Fact]
    public void Pen_positions_follow_the_fonts_advances()
    {
        // H 1475, e 1095, l 565, l 565, o 1140, ',' 650, ' ' 550, w 1550, o 1140, r 890, l 565, d 1190.
        float[] expected = [0f, 14.75f, 25.70f, 31.35f, 37.00f, 48.40f, 54.90f, 60.40f, 75.90f, 87.30f, 96.20f, 101.85f];
        // The expected positions are running sums of the advances at a hundredth of their font
        // units: 14.75, then 14.75 + 10.95 = 25.70, and so on.
        var info = Layout("Hello, world");
        Assert.Equal(12, info.characterCount);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(10f + expected[i], info.characterInfo[i].origin, 3);
        }
        // The line ends after the last advance: 101.85 + 11.90 for the d.
        Assert.Equal(10f + 113.75f, info.lineInfo[0].lineExtents.max.X, 3);
        Assert.Equal(100f - 25f, info.lineInfo[0].baseline, 3);
        // A space keeps its place in characterInfo but gets no quad, hence index -1 and four
        // vertices for 11 of the 12 characters.
        Assert.False(info.characterInfo[6].isVisible);
        Assert.Equal(-1, info.characterInfo[6].vertexIndex);
        Assert.Equal(11 * 4, info.meshInfo[0].vertexCount);
    }

    [Fact]
    public void Kerning_moves_pairs_closer()
    {
        // Comfortaa at 100 units: A 70.3, V 71.6, T 65.5; kerning A-V −5.6, V-A −7.6, A-T −5.6, T-o −14.4.
        var info = Layout("AVATo", TestFonts.Comfortaa, width: 1000f, configure: s => s.Size = 100f);
        // Advance plus kerning, summed: 70.3 - 5.6 = 64.7, then + 71.6 - 7.6 = 128.7, + 70.3 - 5.6
        // = 193.4, + 65.5 - 14.4 = 244.5.
        float[] expected = [0f, 64.7f, 128.7f, 193.4f, 244.5f];
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(10f + expected[i], info.characterInfo[i].origin, 3);
        }
    }

    /// <summary>
    /// The natural pitch is 25 + 8 = 33. LineSpacing multiplies it (1.5 gives 49.5) and
    /// LineSpacingUnits adds to it (7 gives 40).
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 33f)]
    [InlineData(1.5f, 0f, 49.5f)]
    [InlineData(1f, 7f, 40f)]
    public void A_wrapped_paragraph_breaks_at_spaces_and_steps_baselines(float spacing, float extraUnits, float pitch)
    {
        // "ll ll" is 28.1 wide and fits in 30; the third word does not.
        var info = Layout("ll ll ll ll", width: 30f, configure: s => { s.LineSpacing = spacing; s.LineSpacingUnits = extraUnits; });
        Assert.Equal(2, info.lineCount);
        // The space at index 5 belongs to the first line, although that line's extents stop at
        // 28.1, before it. The next line therefore starts with a letter, flush at x = 10.
        Assert.Equal((0, 5), (info.lineInfo[0].firstCharacterIndex, info.lineInfo[0].lastCharacterIndex));
        Assert.Equal((6, 10), (info.lineInfo[1].firstCharacterIndex, info.lineInfo[1].lastCharacterIndex));
        int[] lines = [0, 0, 0, 0, 0, 0, 1, 1, 1, 1, 1];
        Assert.Equal(lines, info.characterInfo.Take(info.characterCount).Select(c => c.lineNumber));
        Assert.Equal(75f, info.lineInfo[0].baseline, 3);
        Assert.Equal(75f - pitch, info.lineInfo[1].baseline, 3);
        Assert.Equal(10f, info.lineInfo[1].lineExtents.min.X, 3);
        Assert.Equal(10f + 28.1f, info.lineInfo[0].lineExtents.max.X, 3);
        Assert.Equal(10f, info.characterInfo[6].origin, 3);
    }

    [Fact]
    public void A_word_wider_than_the_box_breaks_between_characters()
    {
        var info = Layout("llllllll", width: 20f); // 3 × 5.65 fit in 20, 4 do not
        // Three letters take 16.95 and four would take 22.6, so the eight split as 3, 3 and 2.
        Assert.Equal(3, info.lineCount);
        Assert.Equal([3, 3, 2], info.lineInfo.Take(3).Select(l => l.characterCount));
    }

    [Fact]
    public void A_blank_line_between_paragraphs_is_an_empty_line()
    {
        var info = Layout("ll\r\n\r\nll");
        Assert.Equal(3, info.lineCount);
        // \r and \n each count as a character: four letters and two pairs make 8. The blank line
        // holds the second pair, at indexes 4 and 5, and nothing visible.
        Assert.Equal(8, info.characterCount);
        var empty = info.lineInfo[1];
        Assert.Equal((2, 0), (empty.characterCount, empty.visibleCharacterCount));
        Assert.Equal(6, info.lineInfo[2].firstCharacterIndex);
        // The blank line still takes a full pitch, so the third baseline is two steps of 33 down.
        Assert.Equal(75f - 66f, info.lineInfo[2].baseline, 3);
        Assert.Equal(2 * 4 * 2, info.meshInfo[0].vertexCount);
    }

    [Fact]
    public void Tags_are_not_characters()
    {
        var info = Layout("ll <mark=#FFFF0055>ll</mark> <b>ll</b>");
        Assert.Equal(8, info.characterCount);
        Assert.Equal("ll ll ll", new string(info.characterInfo.Take(8).Select(c => c.character).ToArray()));
        // The index counts laid-out characters, not places in the source string, so it runs on
        // without gaps across the tags.
        Assert.Equal(Enumerable.Range(0, 8), info.characterInfo.Take(8).Select(c => c.index));
        Assert.Equal(10f + 16.8f, info.characterInfo[3].origin, 3);
        // Bold glyphs come from the family's second font file and go to a mesh of their own, where
        // numbering starts again: the first bold letter has vertex index 0, and two letters make 8
        // vertices.
        Assert.Equal(1, info.characterInfo[6].materialIndex);
        Assert.Equal(2, info.materialCount);
        Assert.Equal(0, info.characterInfo[6].vertexIndex);
        Assert.Equal(8, info.meshInfo[1].vertexCount);
    }

    [Fact]
    public void A_marked_word_gets_one_band_over_exactly_its_characters()
    {
        var info = Layout("ll <mark=#FFFF0055>ll</mark> ll");
        var mark = Assert.Single(info.markInfo.Take(info.markCount));
        Assert.Equal((3, 4), (mark.firstCharacterIndex, mark.lastCharacterIndex));
        Assert.Equal(new Color32(255, 255, 0, 0x55), mark.color);
        // Two letters and a space come first, 11.3 + 5.5 = 16.8, and the marked pair adds 11.3 to
        // reach 28.1. Vertically the band spans descender to ascender, 67 to 100, whatever the
        // height of the letters.
        Assert.Equal(10f + 16.8f, mark.rect.xMin, 3);
        Assert.Equal(10f + 28.1f, mark.rect.xMax, 3);
        Assert.Equal(75f - 8f, mark.rect.yMin, 3);
        Assert.Equal(100f, mark.rect.yMax, 3);
        // Corner 0 is the bottom left and corner 2 the top right, the same winding as the glyph
        // quads.
        Assert.Equal(new Vector3(mark.rect.xMin, mark.rect.yMin, 0f), info.markVertices[0].position);
        Assert.Equal(new Vector3(mark.rect.xMax, mark.rect.yMax, 0f), info.markVertices[2].position);
    }

    [Fact]
    public void A_mark_over_a_line_break_gets_a_band_per_line()
    {
        // The space the line breaks at is marked too but gets no band: it hangs past the line's end.
        var info = Layout("ll <mark=#FFFF0055>ll ll</mark>", width: 30f);
        Assert.Equal(2, info.lineCount);
        Assert.Equal(2, info.markCount);
        Assert.Equal((3, 4, 0), (info.markInfo[0].firstCharacterIndex, info.markInfo[0].lastCharacterIndex, info.markInfo[0].lineNumber));
        Assert.Equal((6, 7, 1), (info.markInfo[1].firstCharacterIndex, info.markInfo[1].lastCharacterIndex, info.markInfo[1].lineNumber));
    }

    [Theory]
    [InlineData(HorizontalAlignment.Left, 10f)]
    [InlineData(HorizontalAlignment.Center, 10f + ((300f - 28.1f) / 2f))]
    [InlineData(HorizontalAlignment.Right, 10f + 300f - 28.1f)]
    public void Alignment_places_the_line_content(HorizontalAlignment alignment, float left)
    {
        // The trailing space is there to be ignored: centred, the content starts at 10 + 135.95 =
        // 145.95, and counting the space would move it left by 2.75.
        var info = Layout("ll ll ", configure: s => s.HorizontalAlignment = alignment);
        Assert.Equal(left, info.lineInfo[0].lineExtents.min.X, 3);
        Assert.Equal(left + 28.1f, info.lineInfo[0].lineExtents.max.X, 3);
    }

    [Fact]
    public void Justified_lines_fill_the_width_except_a_paragraphs_last()
    {
        // The first line is 1.9 short of 30 and gets stretched to fill it; the second ends the
        // paragraph and keeps its natural 28.1.
        var info = Layout("ll ll ll ll", width: 30f, configure: s => s.HorizontalAlignment = HorizontalAlignment.Justified);
        Assert.Equal(10f + 30f, info.lineInfo[0].lineExtents.max.X, 3);
        Assert.Equal(10f + 28.1f, info.lineInfo[1].lineExtents.max.X, 3);
    }

    /// <summary>
    /// The block is 33 high. Middle puts its top 16.5 above the box centre of -50 and the baseline
    /// 25 below that, at -58.5. Bottom rests the descender on -200, which gives -192.
    /// </summary>
    [Theory]
    [InlineData(VerticalAlignment.Top, 75f)]
    [InlineData(VerticalAlignment.Middle, -50f + 16.5f - 25f)]
    [InlineData(VerticalAlignment.Bottom, -200f + 8f)]
    public void Vertical_alignment_places_the_block(VerticalAlignment alignment, float baseline)
    {
        var info = Layout("ll", configure: s => s.VerticalAlignment = alignment);
        Assert.Equal(baseline, info.lineInfo[0].baseline, 3);
        Assert.Equal(33f, info.preferredHeight, 3);
    }

    [Fact]
    public void Vertex_colours_change_without_a_new_layout()
    {
        var info = Layout("ll");
        var layoutVersion = info.LayoutVersion;
        var vertexVersion = info.VertexVersion;
        var first = info.characterInfo[1].vertexIndex;
        for (var v = first; v < first + 4; v++)
        {
            info.meshInfo[0].colors32[v].a = 40;
        }
        // Edits to colors32 reach uiVertices through this call, which raises VertexVersion by one
        // and leaves LayoutVersion alone. The first letter was not edited and stays at 255.
        info.UpdateVertexData();
        Assert.Equal(layoutVersion, info.LayoutVersion);
        Assert.Equal(vertexVersion + 1, info.VertexVersion);
        Assert.Equal(40, info.meshInfo[0].uiVertices[first + 3].color.a);
        Assert.Equal(255, info.meshInfo[0].uiVertices[0].color.a);
    }

    [Fact]
    public void Quads_are_ordered_bottom_left_top_left_top_right_bottom_right()
    {
        var v = Layout("H").meshInfo[0].vertices;
        Assert.True(v[0].X == v[1].X && v[1].Y == v[2].Y && v[2].X == v[3].X && v[3].Y == v[0].Y);
        Assert.True(v[1].Y > v[0].Y && v[2].X > v[1].X);
        // Precision 0 compares whole units, since the quad's edge need not lie exactly on the
        // baseline.
        Assert.Equal(75f, v[0].Y, 0); // 'H' sits on the baseline
    }

    [Fact]
    public void Coordinates_follow_an_atlas_that_another_text_made_grow()
    {
        // A family of its own starts with its own atlas; the shared one in TestFonts may already
        // hold glyphs from other tests, which would make its growth unpredictable.
        var family = new FontFamily(TestFonts.Load("Andika-Regular.ttf"));
        var settings = new TextSettings(family) { Size = 20f };
        var small = new TextInfo();
        var generator = new TextGenerator();
        generator.Generate("ll", settings, Box, small);
        var texture = family.RegularAtlas.Texture;
        // Coordinates are fractions of the texture, so multiplying by its size gives pixels.
        // Growth changes the fractions, but the glyph has to stay at the same pixels.
        var pixelsBefore = small.meshInfo[0].uvs0[1] * new Vector2(texture.Width, texture.Height);
        var widthBefore = texture.Width * texture.Height;

        settings.Size = 120f;
        // These 62 glyphs at size 120 force the atlas to grow. They go into a separate TextInfo,
        // which leaves the coordinates in small out of date until the refresh.
        generator.Generate("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", settings, Box, new TextInfo());
        Assert.True(texture.Width * texture.Height > widthBefore);

        Assert.True(small.RefreshAtlasCoordinates());
        var pixelsAfter = small.meshInfo[0].uiVertices[1].uv0 * new Vector2(texture.Width, texture.Height);
        Assert.Equal(pixelsBefore.X, pixelsAfter.X, 2);
        Assert.Equal(pixelsBefore.Y, pixelsAfter.Y, 2);
    }

    [Fact]
    public void The_mesh_builder_draws_bands_first_and_flips_into_screen_pixels()
    {
        var info = Layout("<mark=#FFFF0055>ll</mark>");
        var list = new DrawList();
        // The transform doubles x and maps y to 500 - 2y, turning the upward axis into a downward
        // one.
        new TextMeshBuilder().Build(info, list, TextMeshBuilder.UiToScreen(2f, new Vector2(0f, 500f)));
        // The band's batch comes first so that the letters are drawn over it. Four vertices for
        // the band and eight for two letters make 12.
        Assert.Equal(2, list.BatchCount);
        Assert.Same(Texture.White, list.Batches[0].Texture);
        Assert.Same(TestFonts.Andika.RegularAtlas.Texture, list.Batches[1].Texture);
        Assert.Equal(12, list.VertexCount);
        // The band's top (y = 100 units) lands 200 px above the screen origin row.
        Assert.Equal(500f - 200f, list.Vertices[1].position.Y, 3);
        Assert.Equal(2f * info.markInfo[0].rect.xMax, list.Vertices[2].position.X, 3);
    }
}
