using System.Numerics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Rendering;
using Pelloria.Engine.Scene;

namespace Pelloria.Engine.UI;

/// <summary>A texture shown over the rectangle as it is, or a part of it chosen by <see cref="uvRect"/>.</summary>
public sealed class RawImage : Graphic
{
    private Texture? _texture;
    private Rect _uvRect = new(0f, 0f, 1f, 1f);

    public Texture? texture
    {
        get => _texture;
        set
        {
            if (Fields.Set(ref _texture, value))
            {
                SetVerticesDirty();
            }
        }
    }

    public Rect uvRect
    {
        get => _uvRect;
        set
        {
            if (Fields.Set(ref _uvRect, value))
            {
                SetVerticesDirty();
            }
        }
    }

    public override Texture mainTexture => _texture ?? Texture.White;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = rectTransform.rect;
        var u = _uvRect;
        var c = color.ToColor32();
        var start = vh.currentVertCount;
        // uvRect counts up from the image's bottom; texture rows count down from its top.
        vh.AddVert(new Vector3(r.xMin, r.yMin, 0), c, new Vector2(u.xMin, 1f - u.yMin));
        vh.AddVert(new Vector3(r.xMin, r.yMax, 0), c, new Vector2(u.xMin, 1f - u.yMax));
        vh.AddVert(new Vector3(r.xMax, r.yMax, 0), c, new Vector2(u.xMax, 1f - u.yMax));
        vh.AddVert(new Vector3(r.xMax, r.yMin, 0), c, new Vector2(u.xMax, 1f - u.yMin));
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }
}
