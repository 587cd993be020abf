using System.Numerics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Rendering;

namespace Pelloria.Engine.UI;

/// <summary>
/// A solid or textured rectangle, plain, with rounded corners or filled part way; with an optional
/// soft edge drawn outside the shape. Its preferred size is the texture's size.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    // Per thread, as meshes of worlds on different threads may be rebuilt at once.
    [ThreadStatic]
    private static List<Vector2>? _points;

    [ThreadStatic]
    private static List<Vector2>? _scratch;

    private Texture? _texture;
    private Rect _uvRect = new(0f, 0f, 1f, 1f);
    private ImageType _type = ImageType.Simple;
    private float _cornerRadius;
    private float _fillAmount = 1f;
    private bool _preserveAspect;
    private float _softEdgeWidth;
    private Color _softEdgeColor = Color.Black.WithAlpha(0.35f);

    public Texture? texture
    {
        get => _texture;
        set => Set(ref _texture, value);
    }

    /// <summary>The part of the texture shown, in texture coordinates (0..1).</summary>
    public Rect uvRect
    {
        get => _uvRect;
        set => Set(ref _uvRect, value);
    }

    public ImageType type
    {
        get => _type;
        set => Set(ref _type, value);
    }

    /// <summary>Radius of the corners in local units, for <see cref="ImageType.Rounded"/> and <see cref="ImageType.Filled"/>.</summary>
    public float cornerRadius
    {
        get => _cornerRadius;
        set => Set(ref _cornerRadius, Math.Max(0f, value));
    }

    /// <summary>How much of the width a <see cref="ImageType.Filled"/> image covers, from the left, 0 to 1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => Set(ref _fillAmount, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Shrinks the drawn shape, centred, to the texture's proportions.</summary>
    public bool preserveAspect
    {
        get => _preserveAspect;
        set => Set(ref _preserveAspect, value);
    }

    /// <summary>Width in local units of a soft band around the shape (a glow or soft outline); 0 for none.</summary>
    public float softEdgeWidth
    {
        get => _softEdgeWidth;
        set => Set(ref _softEdgeWidth, Math.Max(0f, value));
    }

    /// <summary>The band's colour at the shape's edge; it fades to transparent outwards.</summary>
    public Color softEdgeColor
    {
        get => _softEdgeColor;
        set => Set(ref _softEdgeColor, value);
    }

    public override Texture mainTexture => _texture ?? Texture.White;

    public float minWidth => -1f;

    public float preferredWidth => _texture?.Width ?? -1f;

    public float flexibleWidth => -1f;

    public float minHeight => -1f;

    public float preferredHeight => _texture?.Height ?? -1f;

    public float flexibleHeight => -1f;

    public int layoutPriority => 0;

    /// <summary>The rectangle the shape is drawn in, after keeping the texture's proportions.</summary>
    public Rect DrawnRect()
    {
        var r = rectTransform.rect;
        if (!_preserveAspect || _texture is null || r.width <= 0 || r.height <= 0)
        {
            return r;
        }
        var aspect = _texture.Width * Math.Max(_uvRect.width, 1e-6f) / (_texture.Height * Math.Max(_uvRect.height, 1e-6f));
        var w = r.width;
        var h = r.height;
        if (w / h > aspect)
        {
            w = h * aspect;
        }
        else
        {
            h = w / aspect;
        }
        return new Rect(r.center.X - (w * 0.5f), r.center.Y - (h * 0.5f), w, h);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var points = _points ??= new List<Vector2>(256);
        var scratch = _scratch ??= new List<Vector2>(256);
        var bounds = DrawnRect();
        var radius = _type == ImageType.Simple ? 0f : _cornerRadius;
        ConvexShape.RoundedRect(points, bounds, radius);
        if (_type == ImageType.Filled)
        {
            if (_fillAmount <= 0f)
            {
                return;
            }
            if (_fillAmount < 1f)
            {
                ConvexShape.ClipRight(points, scratch, bounds.xMin + (bounds.width * _fillAmount));
            }
        }
        if (_softEdgeWidth > 0f)
        {
            ConvexShape.SoftEdge(vh, points, bounds, _uvRect, (_softEdgeColor * new Color(1f, 1f, 1f, color.a)).ToColor32(), _softEdgeWidth);
        }
        ConvexShape.Fill(vh, points, bounds, _uvRect, color.ToColor32());
    }

    /// <summary>Rounded corners do not take hits outside their arcs; the soft edge never does.</summary>
    public override bool IsRaycastLocationValid(Vector2 local)
    {
        var r = DrawnRect();
        if (!r.Contains(local))
        {
            return false;
        }
        if (_type == ImageType.Filled && local.X > r.xMin + (r.width * _fillAmount))
        {
            return false;
        }
        var radius = _type == ImageType.Simple ? 0f : Math.Min(_cornerRadius, Math.Min(r.width, r.height) * 0.5f);
        if (radius <= 0f)
        {
            return true;
        }
        var cx = Math.Clamp(local.X, r.xMin + radius, r.xMax - radius);
        var cy = Math.Clamp(local.Y, r.yMin + radius, r.yMax - radius);
        return Vector2.DistanceSquared(local, new Vector2(cx, cy)) <= radius * radius;
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        SetVerticesDirty();
    }
}
