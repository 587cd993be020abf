using System.Numerics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Rendering;
using Pelloria.Engine.Scene;
using Pelloria.Engine.Text;

namespace Pelloria.Engine.UI;

/// <summary>
/// A rich-text label: text with inline mark-up (<c>&lt;mark=#RRGGBBAA&gt;</c>, <c>&lt;color&gt;</c>,
/// <c>&lt;b&gt;</c>) laid out in its rectangle. The layout is redone only when the text, a setting or the
/// rectangle changes; vertex colours can be changed in <see cref="textInfo"/> and pushed with
/// <see cref="UpdateVertexData"/> without a new layout. Mesh effects (shadows) see the glyph quads.
/// </summary>
public sealed class TextLabel : Graphic, ITextDisplay, ICaretMeasure
{
    // One per thread, as its buffers are reused by every layout: worlds on different threads (parallel
    // tests) lay labels out at the same time.
    [ThreadStatic]
    private static TextGenerator? _generator;

    private string _text = string.Empty;

    private char[] _buffer = [];

    private int _bufferLength;

    // The text lives in the buffer (set by SetText) and _text is stale until it is read.
    private bool _textInBuffer;
    private float _fontSize = 36f;
    private FontFamily? _font;
    private HorizontalAlignment _alignment = HorizontalAlignment.Left;
    private VerticalAlignment _verticalAlignment = VerticalAlignment.Top;
    private bool _wordWrap = true;
    private float _lineSpacing = 1f;
    private bool _richText = true;
    private bool _ellipsis;
    private bool _shortened;

    [NotCopied]
    private readonly TextInfo _info = new();

    [NotCopied]
    private TextSettings? _settings;

    [NotCopied]
    private bool _layoutDirty = true;

    [NotCopied]
    private float _pixelsPerUnit;

    public TextLabel() => color = Color.Black;

    public string text
    {
        get
        {
            if (_textInBuffer)
            {
                // Made only when asked for: a text set from characters is laid out from them directly.
                _text = new string(_buffer.AsSpan(0, _bufferLength));
                _textInBuffer = false;
            }
            return _text;
        }
        set
        {
            if (_textInBuffer)
            {
                _textInBuffer = false;
                _text = value ?? string.Empty;
                MarkLayoutDirty();
                return;
            }
            Set(ref _text, value ?? string.Empty);
        }
    }

    /// <summary>
    /// Sets the text from characters, kept in a buffer the label reuses: a text that changes often (the
    /// spoken word's mark) is laid out without a new string each time. <see cref="text"/> still reads it.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        var current = _textInBuffer ? _buffer.AsSpan(0, _bufferLength) : _text.AsSpan();
        if (value.SequenceEqual(current))
        {
            return;
        }
        if (_buffer.Length < value.Length)
        {
            _buffer = new char[Math.Max(value.Length, _buffer.Length * 2)];
        }
        value.CopyTo(_buffer);
        _bufferLength = value.Length;
        _textInBuffer = true;
        MarkLayoutDirty();
    }

    public float fontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, value);
    }

    /// <summary>The font family; null uses the interface's default font.</summary>
    public FontFamily? font
    {
        get => _font;
        set
        {
            _font = value;
            MarkLayoutDirty();
        }
    }

    public HorizontalAlignment alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    public VerticalAlignment verticalAlignment
    {
        get => _verticalAlignment;
        set => Set(ref _verticalAlignment, value);
    }

    public bool enableWordWrapping
    {
        get => _wordWrap;
        set => Set(ref _wordWrap, value);
    }

    /// <summary>Line height as a multiple of the font's.</summary>
    public float lineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, value);
    }

    public bool richText
    {
        get => _richText;
        set => Set(ref _richText, value);
    }

    /// <summary>
    /// With word wrapping off: a text wider than the rectangle is drawn shortened, ending in "…", while
    /// <see cref="text"/> keeps all of it. Meant for plain text (rich text off), such as a song's title.
    /// </summary>
    public bool overflowEllipsis
    {
        get => _ellipsis;
        set => Set(ref _ellipsis, value);
    }

    /// <summary>True when the last layout drew the text shortened with "…".</summary>
    public bool isShortened
    {
        get
        {
            EnsureLayout();
            return _shortened;
        }
    }

    /// <summary>Characters, lines and per-material vertices of the last layout.</summary>
    public TextInfo textInfo => _info;

    /// <summary>Height the laid-out text needs, in local units.</summary>
    public float preferredHeight
    {
        get
        {
            EnsureLayout();
            return _info.preferredHeight;
        }
    }

    public float preferredWidth
    {
        get
        {
            EnsureLayout();
            return _info.preferredWidth;
        }
    }

    public override Texture mainTexture => Family()?.RegularAtlas.Texture ?? Texture.White;

    /// <summary>Lays the text out now, so that <see cref="textInfo"/> is current.</summary>
    public void ForceMeshUpdate()
    {
        _layoutDirty = true;
        EnsureLayout();
    }

    /// <summary>Where a caret before the character at <paramref name="index"/> stands, in local units.</summary>
    public float CaretX(int index)
    {
        EnsureLayout();
        var count = _info.characterCount;
        if (count == 0)
        {
            var r = rectTransform.rect;
            return _alignment switch
            {
                HorizontalAlignment.Center => r.center.X,
                HorizontalAlignment.Right => r.xMax,
                _ => r.xMin,
            };
        }
        return index < count
            ? _info.characterInfo[Math.Max(0, index)].bottomLeft.X
            : _info.characterInfo[count - 1].topRight.X;
    }

    /// <summary>Pushes changed vertex colours of <see cref="textInfo"/> to the display; no new layout.</summary>
    public void UpdateVertexData()
    {
        _info.UpdateVertexData();
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        EnsureLayout();
        if (_info.materialCount == 0)
        {
            return;
        }
        var mesh = _info.meshInfo[0];
        var verts = mesh.uiVertices;
        for (var q = 0; q + 3 < mesh.vertexCount; q += 4)
        {
            var start = vh.currentVertCount;
            vh.AddVert(verts[q]);
            vh.AddVert(verts[q + 1]);
            vh.AddVert(verts[q + 2]);
            vh.AddVert(verts[q + 3]);
            vh.AddTriangle(start, start + 1, start + 2);
            vh.AddTriangle(start + 2, start + 3, start);
        }
    }

    internal override void Draw(UIRenderer renderer, in DrawContext context)
    {
        if (_info.materialCount == 0)
        {
            return;
        }
        var atlas = _info.meshInfo[0].texture;
        if (_info.RefreshAtlasCoordinates())
        {
            // Another label grew an atlas (regular or bold): glyph places are the same, texture coordinates moved.
            Rebuild();
        }
        if (_info.markCount > 0)
        {
            renderer.EmitMesh(_info.markVertices.AsSpan(0, _info.markCount * 4), QuadIndices.For(_info.markCount), Texture.White, context);
        }
        renderer.EmitMesh(MeshVertices.AsSpan(0, MeshVertexCount), MeshIndices.AsSpan(0, MeshIndexCount), atlas ?? Texture.White, context);
        for (var m = 1; m < _info.materialCount; m++)
        {
            var mesh = _info.meshInfo[m];
            if (mesh.vertexCount > 0 && mesh.texture is not null)
            {
                renderer.EmitMesh(mesh.uiVertices.AsSpan(0, mesh.vertexCount), QuadIndices.For(mesh.vertexCount / 4), mesh.texture, context);
            }
        }
    }

    private void EnsureLayout()
    {
        var ppu = PixelsPerUnit();
        if (MathF.Abs(ppu - _pixelsPerUnit) > 1e-3f)
        {
            _pixelsPerUnit = ppu;
            _layoutDirty = true;
        }
        if (!_layoutDirty)
        {
            return;
        }
        _layoutDirty = false;
        var family = Family();
        if (family is null)
        {
            return;
        }
        _settings ??= new TextSettings(family);
        _settings.Family = family;
        _settings.Size = _fontSize;
        _settings.Color = color;
        _settings.HorizontalAlignment = _alignment;
        _settings.VerticalAlignment = _verticalAlignment;
        _settings.WordWrap = _wordWrap;
        _settings.LineSpacing = _lineSpacing;
        _settings.RichText = _richText;
        _settings.PixelsPerUnit = _pixelsPerUnit;
        var generator = _generator ??= new TextGenerator();
        var rect = rectTransform.rect;
        generator.Generate(_textInBuffer ? _buffer.AsSpan(0, _bufferLength) : _text.AsSpan(), _settings, rect, _info);
        // Only a plain text is shortened; a text laid out from the buffer is the story's marked page.
        _shortened = _ellipsis && !_textInBuffer && !_wordWrap && rect.width > 0f && _info.preferredWidth > rect.width + 0.5f;
        if (_shortened)
        {
            Shorten(generator, rect);
        }
        SetVerticesDirty();
    }

    // The longest start of the text that fits with the ellipsis after it, found by halving over whole
    // text elements, so an accent or an emoji is never split from its letter; it runs only when the
    // text, its size or its rectangle changes.
    private void Shorten(TextGenerator generator, Rect rect)
    {
        var starts = System.Globalization.StringInfo.ParseCombiningCharacters(_text);
        var kept = 0;
        var upper = starts.Length - 1;
        while (kept < upper)
        {
            var mid = (kept + upper + 1) / 2;
            generator.Generate(Shortened(starts[mid]), _settings!, rect, _info);
            if (_info.preferredWidth <= rect.width + 0.5f)
            {
                kept = mid;
            }
            else
            {
                upper = mid - 1;
            }
        }
        generator.Generate(Shortened(kept == 0 ? 0 : starts[kept]), _settings!, rect, _info);
    }

    private string Shortened(int length) => string.Concat(_text.AsSpan(0, length).TrimEnd(), Ellipsis);

    /// <summary>What ends a shortened text.</summary>
    public const string Ellipsis = "\u2026";

    private float PixelsPerUnit()
    {
        if (!IsAttached)
        {
            return 1f;
        }
        var m = transform.localToWorldMatrix;
        var scale = new Vector2(m.M11, m.M12).Length();
        return scale <= 0f ? 1f : scale;
    }

    private FontFamily? Family() => _font ?? Fonts.Default;

    private void Set<T>(ref T field, T value)
    {
        if (Fields.Set(ref field, value))
        {
            MarkLayoutDirty();
        }
    }

    private void MarkLayoutDirty()
    {
        _layoutDirty = true;
        SetVerticesDirty();
    }

    protected override void OnColorChanged() => MarkLayoutDirty();

    protected override void OnRectTransformDimensionsChange() => MarkLayoutDirty();

    public override void OnValidate() => MarkLayoutDirty();
}
