/*
 * Turns a string into positioned characters, lines, glyph quads and mark bands. Generate runs the
 * passes in a fixed order: parsing yields styled characters, Measure fills per-character scratch
 * arrays, BreakLines splits the indices into lines, PlaceLines gives lines and characters their
 * coordinates, and BuildQuads and BuildMarks turn those into vertices. Each pass reads what
 * earlier ones left in the scratch arrays or in the TextInfo, so they cannot be reordered. The
 * index of a character is the same in the parser's output, the scratch arrays and characterInfo.
 * An instance reuses its parser and arrays, so it can serve only one Generate call at a time.
 */
using System.Numerics;
using Pelloria.Engine.Mathematics;

namespace Pelloria.Engine.Text;

/// <summary>
/// Lays a text out in a rectangle: mark-up, kerning, word wrap, alignment, line spacing and mark bands,
/// into a reused <see cref="TextInfo"/>. Text that does not fit runs past the rectangle's bottom; all
/// lines are laid out. Once its buffers and the atlases hold what a text needs, a layout allocates nothing.
/// </summary>
public sealed class TextGenerator
{
    /// <summary>
    /// Slack in layout units, so that rounding in the summed advances does not wrap a line that
    /// fits exactly.
    /// </summary>
    private const float FitTolerance = 0.001f;
    /// <summary>
    /// Sideways shift per unit of height above the baseline: a corner 10 units up moves 2 to the
    /// right, one 3 units down moves 0.6 to the left.
    /// </summary>
    private const float ItalicSlant = 0.2f;
    /// <summary>
    /// A tab is as wide as four spaces wherever it stands; it does not align to tab stops.
    /// </summary>
    private const int TabSpaces = 4;

    private readonly RichTextParser _parser = new();
    /// <summary>
    /// The three arrays run parallel, share one length and are valid only up to the current
    /// character count. Glyph 0 marks a character with nothing to kern against, and _kerning[i] is
    /// the adjustment between characters i - 1 and i.
    /// </summary>
    private int[] _glyphs = new int[256];
    private float[] _advances = new float[256];
    private float[] _kerning = new float[256];

    /// <summary>Lays out <paramref name="text"/> in <paramref name="rect"/> (label space, y up) into <paramref name="info"/>.</summary>
    public void Generate(ReadOnlySpan<char> text, TextSettings settings, Rect rect, TextInfo info)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(info);
        // A size that is zero, negative or not finite becomes 1. PlaceLines repeats this rule for
        // the metrics of empty lines, so the two must stay alike.
        var size = float.IsFinite(settings.Size) && settings.Size > 0f ? settings.Size : 1f;
        _parser.Parse(text, settings.Color.ToColor32(), size, settings.RichText);
        // This span views the parser's own buffer and holds only until the next Parse.
        var chars = _parser.Characters;
        var count = chars.Length;
        EnsureScratch(count);
        info.EnsureCharacters(count);
        info.characterCount = count;
        Measure(chars, settings.Family);
        BreakLines(chars, settings, rect.width, info);
        PlaceLines(chars, settings, rect, info);
        BuildQuads(chars, settings, info);
        BuildMarks(info);
        info.LayoutVersion++;
        info.BumpVertexVersion();
    }

    /// <summary>
    /// Fills glyph, advance and kerning for each character, before anything is known about lines.
    /// Kerning is therefore computed even for characters that later start a line, and the later
    /// passes leave it out there.
    /// </summary>
    private void Measure(ReadOnlySpan<StyledChar> chars, FontFamily family)
    {
        for (var i = 0; i < chars.Length; i++)
        {
            ref readonly var c = ref chars[i];
            var font = FontOf(c, family);
            // The arrays still hold the previous layout's values, so the entry is cleared before
            // any early exit.
            _kerning[i] = 0f;
            // Line breaks, carriage returns and low surrogates take no room. A surrogate pair has
            // its glyph and full advance on the high half.
            if (IsLineBreak(chars, i) || c.character == '\r' || char.IsLowSurrogate(c.character))
            {
                _glyphs[i] = 0;
                _advances[i] = 0f;
                continue;
            }
            var codepoint = char.IsHighSurrogate(c.character) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1].character)
                ? char.ConvertToUtf32(c.character, chars[i + 1].character)
                : c.character == '\t' ? ' ' : c.character;
            var glyph = font.GetGlyph(codepoint);
            _glyphs[i] = glyph;
            var advance = font.GetAdvance(glyph, c.size) * (c.character == '\t' ? TabSpaces : 1);
            // Without a bold font the regular one stands in, and its advance grows by 4% of the em
            // size: 0.8 units at size 20. BuildQuads passes the same condition to the atlas.
            if (c.isBold && family.Bold is null)
            {
                advance += c.size * 0.04f;
            }
            _advances[i] = advance;
            // Kerning needs two glyph ids from the same font at one size, so a change of size or
            // weight between neighbours drops it, as does a predecessor with glyph 0.
            if (i > 0 && _glyphs[i - 1] > 0 && chars[i - 1].size == c.size && chars[i - 1].isBold == c.isBold)
            {
                _kerning[i] = font.GetKerning(_glyphs[i - 1], glyph, c.size);
            }
        }
    }

    /// <summary>
    /// Greedy line breaking in which the lines cover all characters in order without gaps. A line
    /// break belongs to the line it ends, and so does the space at which a line wraps.
    /// </summary>
    private void BreakLines(ReadOnlySpan<StyledChar> chars, TextSettings settings, float width, TextInfo info)
    {
        info.lineCount = 0;
        // Empty text has no lines at all, whereas a lone line break gives two.
        if (chars.Length == 0)
        {
            return;
        }
        // A width that is zero, negative or NaN turns wrapping off.
        var wrap = settings.WordWrap && width > 0f;
        var lineStart = 0;
        var lastSpace = -1;
        var pen = 0f;
        for (var i = 0; i < chars.Length; i++)
        {
            if (IsLineBreak(chars, i))
            {
                AddLine(info, lineStart, i);
                lineStart = i + 1;
                lastSpace = -1;
                pen = 0f;
                continue;
            }
            var c = chars[i].character;
            var isSpace = c is ' ' or '\t';
            if (isSpace)
            {
                lastSpace = i;
            }
            // The first character of a line has no neighbour to kern with. ContentWidth and
            // PlaceLines follow the same rule, or measured and placed widths would differ. In the
            // test below, i > lineStart leaves at least one character on a line however narrow it
            // is, and the advance test keeps a low surrogate with its high half.
            var step = (i == lineStart ? 0f : _kerning[i]) + _advances[i];
            // Spaces may hang past the edge; only ink starts a new line.
            if (wrap && i > lineStart && !isSpace && _advances[i] > 0f && pen + step > width + FitTolerance)
            {
                // The scan goes back to the last space and measures the unfinished word again as
                // the start of the next line. With width 50 and advances of 10, "aaa bbb"
                // overflows at index 5; the line becomes 0 to 3 and scanning resumes at 4.
                if (lastSpace >= lineStart)
                {
                    AddLine(info, lineStart, lastSpace);
                    lineStart = lastSpace + 1;
                    i = lastSpace;
                    lastSpace = -1;
                    pen = 0f;
                    continue;
                }
                // A word longer than the whole line is split before the character that does not
                // fit, which then opens the new line without its kerning.
                AddLine(info, lineStart, i - 1);
                lineStart = i;
                step = _advances[i];
                pen = 0f;
            }
            pen += step;
        }
        // After a final line break this adds an empty line whose last index is one less than its
        // first.
        AddLine(info, lineStart, chars.Length - 1);
    }

    private static void AddLine(TextInfo info, int first, int last)
    {
        // Only the index range is known here. Writing a whole new struct also clears what an
        // earlier layout left in the slot; PlaceLines fills in the rest.
        info.EnsureLines(info.lineCount + 1);
        info.lineInfo[info.lineCount++] = new LineInfo
        {
            firstCharacterIndex = first,
            lastCharacterIndex = last,
            characterCount = last - first + 1,
        };
    }

    /// <summary>
    /// Works in two passes, because vertical alignment needs the height of the whole block: the
    /// first sets baselines relative to a top of 0, the second moves them into the rectangle and
    /// places the characters.
    /// </summary>
    private void PlaceLines(ReadOnlySpan<StyledChar> chars, TextSettings settings, Rect rect, TextInfo info)
    {
        var family = settings.Family;
        var baseMetrics = family.Regular.GetMetrics(float.IsFinite(settings.Size) && settings.Size > 0f ? settings.Size : 1f);
        var spacing = float.IsFinite(settings.LineSpacing) ? settings.LineSpacing : 1f;
        var extra = float.IsFinite(settings.LineSpacingUnits) ? settings.LineSpacingUnits : 0f;

        // Vertical metrics and baselines relative to the top of the block (0, going down).
        var baseline = 0f;
        // How far the previous line reaches below its baseline, line gap included.
        var previousDepth = 0f;
        var widest = 0f;
        for (var l = 0; l < info.lineCount; l++)
        {
            ref var line = ref info.lineInfo[l];
            var ascender = 0f;
            var descender = 0f;
            var gap = 0f;
            // The first character sets the values outright, so the zeros above never take part in
            // the maximum or minimum.
            var any = false;
            for (var i = line.firstCharacterIndex; i <= line.lastCharacterIndex; i++)
            {
                var metrics = FontOf(chars[i], family).GetMetrics(chars[i].size);
                ascender = any ? MathF.Max(ascender, metrics.Ascender) : metrics.Ascender;
                descender = any ? MathF.Min(descender, metrics.Descender) : metrics.Descender;
                gap = any ? MathF.Max(gap, metrics.LineGap) : metrics.LineGap;
                any = true;
            }
            // Only a line without characters gets here; it takes the height of the regular font at
            // the base size.
            if (!any)
            {
                ascender = baseMetrics.Ascender;
                descender = baseMetrics.Descender;
                gap = baseMetrics.LineGap;
            }
            // The first line's ascender touches the top, and spacing acts only between lines. With
            // ascender 8, descender -2, gap 1 and normal spacing, the baselines are -8 and -8 - (3
            // + 8) = -19.
            baseline = l == 0 ? -ascender : baseline - (((previousDepth + ascender) * spacing) + extra);
            previousDepth = gap - descender;
            line.baseline = baseline;
            line.ascender = ascender;
            line.descender = descender;
            // Uses this line's own ascender, so it matches the step to the next baseline only if
            // the next line has the same ascender.
            line.lineHeight = ((ascender - descender + gap) * spacing) + extra;
            line.width = ContentWidth(chars, line, out _);
            widest = MathF.Max(widest, line.width);
        }
        // From the top at 0 down to the last line's descender; in the example above, -(-19 - 2) =
        // 21. The last line's gap does not count.
        var height = info.lineCount == 0 ? 0f : -(info.lineInfo[info.lineCount - 1].baseline + info.lineInfo[info.lineCount - 1].descender);
        info.preferredHeight = height;
        info.preferredWidth = widest;
        // The y of the block's top edge. Text taller than the rectangle runs over both edges when
        // centred and over the top edge when aligned to the bottom.
        var top = settings.VerticalAlignment switch
        {
            VerticalAlignment.Middle => rect.center.Y + (height * 0.5f),
            VerticalAlignment.Bottom => rect.yMin + height,
            _ => rect.yMax,
        };

        for (var l = 0; l < info.lineCount; l++)
        {
            ref var line = ref info.lineInfo[l];
            // Until here ascender and descender were offsets from the baseline; they become y
            // positions, so the baseline has to be moved first.
            line.baseline += top;
            line.ascender += line.baseline;
            line.descender += line.baseline;
            var contentWidth = ContentWidth(chars, line, out var lastContent);
            var left = rect.x;
            var spaceExtra = 0f;
            switch (settings.HorizontalAlignment)
            {
                case HorizontalAlignment.Center:
                    left += (rect.width - contentWidth) * 0.5f;
                    break;
                case HorizontalAlignment.Right:
                    left += rect.width - contentWidth;
                    break;
                case HorizontalAlignment.Justified:
                    spaceExtra = JustifyExtra(chars, line, lastContent, rect.width - contentWidth, l == info.lineCount - 1);
                    break;
            }
            var pen = left;
            // Stops at the last character with content, so trailing spaces get positions but do
            // not widen the line's extents. A blank line keeps zero width.
            var right = left;
            var visible = 0;
            for (var i = line.firstCharacterIndex; i <= line.lastCharacterIndex; i++)
            {
                if (i > line.firstCharacterIndex)
                {
                    pen += _kerning[i];
                }
                ref readonly var c = ref chars[i];
                // Widens exactly the spaces that JustifyExtra counted; if the two conditions
                // differed, the line would miss the right edge.
                var advance = _advances[i] + (c.character == ' ' && i < lastContent ? spaceExtra : 0f);
                var metrics = FontOf(c, family).GetMetrics(c.size);
                var isVisible = IsVisible(c.character);
                ref var ci = ref info.characterInfo[i];
                // The new struct replaces the previous layout's entry. The vertex index stays -1
                // for characters that BuildQuads gives no quad.
                ci = new CharacterInfo
                {
                    character = c.character,
                    index = i,
                    isVisible = isVisible,
                    lineNumber = l,
                    materialIndex = MaterialOf(c, family),
                    vertexIndex = -1,
                    origin = pen,
                    xAdvance = advance,
                    baseLine = line.baseline,
                    pointSize = c.size,
                    bottomLeft = new Vector2(pen, line.baseline + metrics.Descender),
                    topRight = new Vector2(pen + advance, line.baseline + metrics.Ascender),
                    color = c.color,
                    isMarked = c.isMarked,
                    markColor = c.markColor,
                    isBold = c.isBold,
                    isItalic = c.isItalic,
                };
                pen += advance;
                if (i <= lastContent)
                {
                    right = pen;
                }
                if (isVisible)
                {
                    visible++;
                }
            }
            line.visibleCharacterCount = visible;
            line.lineExtents = new Extents(new Vector2(left, line.descender), new Vector2(right, line.ascender));
        }
    }

    /// <summary>Width up to the end of the last character that is not a space or line break.</summary>
    private float ContentWidth(ReadOnlySpan<StyledChar> chars, in LineInfo line, out int lastContent)
    {
        // One before the line's start means that it has no content, so the sum below is empty and
        // the width is 0.
        lastContent = line.firstCharacterIndex - 1;
        for (var i = line.lastCharacterIndex; i >= line.firstCharacterIndex; i--)
        {
            if (!char.IsWhiteSpace(chars[i].character))
            {
                lastContent = i;
                break;
            }
        }
        var width = 0f;
        for (var i = line.firstCharacterIndex; i <= lastContent; i++)
        {
            width += (i > line.firstCharacterIndex ? _kerning[i] : 0f) + _advances[i];
        }
        return width;
    }

    /// <summary>
    /// Shares the free room equally among the spaces before the last content character: 12 units
    /// over 3 spaces add 4 to each. A line without such spaces, or without room, is left as it is.
    /// </summary>
    private static float JustifyExtra(ReadOnlySpan<StyledChar> chars, in LineInfo line, int lastContent, float room, bool isLastLine)
    {
        // The last line of a paragraph keeps its natural spacing.
        if (room <= 0f || isLastLine || IsLineBreak(chars, line.lastCharacterIndex))
        {
            return 0f;
        }
        var spaces = 0;
        for (var i = line.firstCharacterIndex; i < lastContent; i++)
        {
            if (chars[i].character == ' ')
            {
                spaces++;
            }
        }
        return spaces == 0 ? 0f : room / spaces;
    }

    /// <summary>
    /// Mesh 0 holds the regular font's quads and mesh 1 those of a real bold font. Glyph ids come
    /// from _glyphs and positions from characterInfo, so Measure and PlaceLines must have run on
    /// the same characters.
    /// </summary>
    private void BuildQuads(ReadOnlySpan<StyledChar> chars, TextSettings settings, TextInfo info)
    {
        var family = settings.Family;
        // The highest material index in use plus one, and at least 1. Text that is entirely bold
        // thus counts two materials, the first of them empty.
        var materials = 1;
        for (var m = 0; m < info.meshInfo.Length; m++)
        {
            info.meshInfo[m].vertexCount = 0;
        }
        info.meshInfo[0].texture = family.RegularAtlas.Texture;
        info.meshInfo[1].texture = family.BoldAtlas?.Texture ?? family.RegularAtlas.Texture;
        var pixelsPerUnit = float.IsFinite(settings.PixelsPerUnit) && settings.PixelsPerUnit > 0f ? settings.PixelsPerUnit : 1f;
        for (var i = 0; i < chars.Length; i++)
        {
            ref var ci = ref info.characterInfo[i];
            if (!ci.isVisible)
            {
                continue;
            }
            ref readonly var c = ref chars[i];
            var material = ci.materialIndex;
            materials = Math.Max(materials, material + 1);
            var mesh = info.meshInfo[material];
            var atlas = material == 1 && family.BoldAtlas is not null ? family.BoldAtlas : family.RegularAtlas;
            var pixelSize = GlyphAtlas.PixelSizeFor(c.size, pixelsPerUnit);
            var glyph = atlas.GetGlyph(_glyphs[i], pixelSize, c.isBold && family.Bold is null);
            // Scales from the glyph's raster pixels to layout units. At size 20 with a glyph
            // rastered at 40, a pixel is 0.5 units and a width of 24 pixels becomes 12.
            var unitsPerPixel = c.size / glyph.PixelSize;
            var left = ci.origin + (glyph.OffsetX * unitsPerPixel);
            // The glyph's vertical offset counts downwards while layout y points up, hence the
            // subtraction: an offset of -30 at 0.5 units per pixel puts the top 15 above the
            // baseline.
            var top = ci.baseLine - (glyph.OffsetY * unitsPerPixel);
            var right = left + (glyph.Width * unitsPerPixel);
            var bottom = top - (glyph.Height * unitsPerPixel);
            // Slanting pivots on the baseline, so the top and bottom edges shift by different
            // amounts while origin and advance stay untouched.
            var slantTop = c.isItalic ? (top - ci.baseLine) * ItalicSlant : 0f;
            var slantBottom = c.isItalic ? (bottom - ci.baseLine) * ItalicSlant : 0f;

            var v = mesh.vertexCount;
            mesh.EnsureCapacity(v + 4);
            ci.vertexIndex = v;
            mesh.vertices[v] = new Vector3(left + slantBottom, bottom, 0f);
            mesh.vertices[v + 1] = new Vector3(left + slantTop, top, 0f);
            mesh.vertices[v + 2] = new Vector3(right + slantTop, top, 0f);
            mesh.vertices[v + 3] = new Vector3(right + slantBottom, bottom, 0f);
            // Atlas pixels for now: the atlas may still grow during this layout.
            mesh.uvs0[v] = new Vector2(glyph.X, glyph.Y + glyph.Height);
            mesh.uvs0[v + 1] = new Vector2(glyph.X, glyph.Y);
            mesh.uvs0[v + 2] = new Vector2(glyph.X + glyph.Width, glyph.Y);
            mesh.uvs0[v + 3] = new Vector2(glyph.X + glyph.Width, glyph.Y + glyph.Height);
            mesh.colors32[v] = c.color;
            mesh.colors32[v + 1] = c.color;
            mesh.colors32[v + 2] = c.color;
            mesh.colors32[v + 3] = c.color;
            mesh.vertexCount = v + 4;
        }
        info.materialCount = materials;
        // Now that all glyphs have been fetched, the texture size is final for this layout and
        // pixels can become fractions: pixel 256 of a 512-wide atlas gives 0.5.
        for (var m = 0; m < materials; m++)
        {
            var mesh = info.meshInfo[m];
            var scale = new Vector2(1f / mesh.texture.Width, 1f / mesh.texture.Height);
            for (var v = 0; v < mesh.vertexCount; v++)
            {
                mesh.uvs0[v] *= scale;
            }
            // RefreshUVs compares these with the texture's size to rescale the coordinates if the
            // atlas grows later.
            mesh.uvWidth = mesh.texture.Width;
            mesh.uvHeight = mesh.texture.Height;
            // Copies positions, colours and UVs into the drawable vertices, so it has to follow
            // the scaling.
            mesh.RebuildUIVertices();
        }
    }

    /// <summary>
    /// Groups neighbouring marked characters that share a line and a colour into one band. The loop
    /// runs one step past the last character to close a run that is still open.
    /// </summary>
    private static void BuildMarks(TextInfo info)
    {
        info.markCount = 0;
        var runStart = -1;
        for (var i = 0; i <= info.characterCount; i++)
        {
            var continues = false;
            if (i < info.characterCount)
            {
                ref readonly var ci = ref info.characterInfo[i];
                var marked = ci.isMarked && ci.character is not ('\n' or '\r');
                if (marked && runStart >= 0)
                {
                    ref readonly var first = ref info.characterInfo[runStart];
                    continues = first.lineNumber == ci.lineNumber && first.markColor == ci.markColor;
                }
                // The character that ends a run may also start the next one: if characters 0 to 4
                // are marked and the line changes at 3, the bands are 0 to 2 and 3 to 4.
                if (runStart >= 0 && !continues)
                {
                    AddMark(info, runStart, LastMarked(info, runStart, i - 1));
                    runStart = -1;
                }
                if (marked && runStart < 0)
                {
                    runStart = i;
                }
            }
            else if (runStart >= 0)
            {
                AddMark(info, runStart, LastMarked(info, runStart, i - 1));
            }
        }
    }

    /// <summary>A band ends at the run's last character that is not white space, so a hanging space adds no tail.</summary>
    private static int LastMarked(TextInfo info, int first, int last)
    {
        // Never goes below the first character, so a run of nothing but spaces still gets a band
        // one character wide.
        while (last > first && char.IsWhiteSpace(info.characterInfo[last].character))
        {
            last--;
        }
        return last;
    }

    private static void AddMark(TextInfo info, int first, int last)
    {
        ref readonly var a = ref info.characterInfo[first];
        ref readonly var b = ref info.characterInfo[last];
        ref readonly var line = ref info.lineInfo[a.lineNumber];
        // Origins and line edges are already in label space here, as PlaceLines left them.
        var rect = Rect.MinMax(a.origin, line.descender, b.origin + b.xAdvance, line.ascender);
        info.EnsureMarks(info.markCount + 1);
        var index = info.markCount++;
        info.markInfo[index] = new MarkInfo { firstCharacterIndex = first, lastCharacterIndex = last, lineNumber = a.lineNumber, rect = rect, color = a.markColor };
        // All four corners share one texture point, so the band has no texture gradient and shows
        // its vertex colour evenly.
        var white = new Vector2(0.5f, 0.5f);
        // Band n owns vertices 4n to 4n + 3, in the same corner order as the glyph quads.
        var v = index * 4;
        info.markVertices[v] = new Rendering.UIVertex(new Vector3(rect.xMin, rect.yMin, 0f), a.markColor, white);
        info.markVertices[v + 1] = new Rendering.UIVertex(new Vector3(rect.xMin, rect.yMax, 0f), a.markColor, white);
        info.markVertices[v + 2] = new Rendering.UIVertex(new Vector3(rect.xMax, rect.yMax, 0f), a.markColor, white);
        info.markVertices[v + 3] = new Rendering.UIVertex(new Vector3(rect.xMax, rect.yMin, 0f), a.markColor, white);
    }

    private static Font FontOf(in StyledChar c, FontFamily family) => c.isBold && family.Bold is not null ? family.Bold : family.Regular;

    /// <summary>
    /// Must test the same condition as FontOf: a glyph id is only meaningful in the atlas of the
    /// font it came from.
    /// </summary>
    private static int MaterialOf(in StyledChar c, FontFamily family) => c.isBold && family.Bold is not null ? 1 : 0;

    /// <summary>'\n', or a '\r' not followed by '\n'. The '\r' of "\r\n" stays on its line with no width.</summary>
    private static bool IsLineBreak(ReadOnlySpan<StyledChar> chars, int i) =>
        chars[i].character == '\n' || (chars[i].character == '\r' && (i + 1 >= chars.Length || chars[i + 1].character != '\n'));

    /// <summary>
    /// Hiding the low surrogate leaves a surrogate pair with a single quad, drawn for its high
    /// half.
    /// </summary>
    private static bool IsVisible(char c) => !char.IsWhiteSpace(c) && !char.IsControl(c) && !char.IsLowSurrogate(c);

    /// <summary>
    /// Old contents are dropped, not copied, since Measure rewrites each entry in use. Growth at
    /// least doubles: 300 characters take the arrays from 256 to 512.
    /// </summary>
    private void EnsureScratch(int count)
    {
        if (count <= _glyphs.Length)
        {
            return;
        }
        var size = Math.Max(count, _glyphs.Length * 2);
        _glyphs = new int[size];
        _advances = new float[size];
        _kerning = new float[size];
    }
}
