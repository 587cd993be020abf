using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Rendering;
using Pelloria.Engine.Scene;

namespace Pelloria.Engine.UI;

/// <summary>
/// Something a canvas draws: a colour, whether it takes pointer hits, and a mesh in local units that
/// is rebuilt only when marked dirty (a value or the rectangle's size changed). Mesh effects on the same
/// object rewrite the mesh after it is built.
/// </summary>
public abstract class Graphic : Behaviour
{
    // One per thread: worlds on different threads (parallel tests) rebuild meshes at the same time.
    [ThreadStatic]
    private static VertexHelper? _sharedHelper;

    private Color _color = Color.White;

    [NotCopied]
    internal UIVertex[] MeshVertices = [];

    [NotCopied]
    internal int MeshVertexCount;

    [NotCopied]
    internal int[] MeshIndices = [];

    [NotCopied]
    internal int MeshIndexCount;

    [NotCopied]
    internal bool VerticesDirty = true;

    [NotCopied]
    internal int RebuildCount;

    /// <summary>Takes pointer hits when true.</summary>
    public bool raycastTarget = true;

    /// <summary>Multiplies the vertex colours when drawn, without a rebuild (button tints, fades).</summary>
    public Color tint = Color.White;

    public Color color
    {
        get => _color;
        set
        {
            if (Fields.Set(ref _color, value))
            {
                OnColorChanged();
            }
        }
    }

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>How many times the mesh was rebuilt (for checks that nothing is rebuilt needlessly).</summary>
    public int MeshRebuildCount => RebuildCount;

    public virtual Texture mainTexture => Texture.White;

    public void SetVerticesDirty() => VerticesDirty = true;

    protected virtual void OnColorChanged() => SetVerticesDirty();

    public void SetAllDirty() => SetVerticesDirty();

    /// <summary>Fades the draw-time tint towards a colour at once (no animation).</summary>
    public void CrossFadeColor(Color target) => tint = target;

    /// <summary>Builds the mesh in local units; the default is a quad over the rectangle.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        var r = rectTransform.rect;
        var c = color.ToColor32();
        var start = vh.currentVertCount;
        // Texture rows count down from the top, so the bottom edge takes v = 1.
        vh.AddVert(new System.Numerics.Vector3(r.xMin, r.yMin, 0), c, new System.Numerics.Vector2(0, 1));
        vh.AddVert(new System.Numerics.Vector3(r.xMin, r.yMax, 0), c, new System.Numerics.Vector2(0, 0));
        vh.AddVert(new System.Numerics.Vector3(r.xMax, r.yMax, 0), c, new System.Numerics.Vector2(1, 0));
        vh.AddVert(new System.Numerics.Vector3(r.xMax, r.yMin, 0), c, new System.Numerics.Vector2(1, 1));
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>True when the point (in this graphic's local units) should count as a hit.</summary>
    public virtual bool IsRaycastLocationValid(System.Numerics.Vector2 local) => rectTransform.rect.Contains(local);

    /// <summary>
    /// Builds the mesh now rather than at the first draw, so that a copy made ahead of time (kept in reserve
    /// while inactive) has its buffers when it is first drawn.
    /// </summary>
    public void PrepareMesh() => Rebuild();

    internal void Rebuild()
    {
        var vh = _sharedHelper ??= new VertexHelper();
        vh.Clear();
        OnPopulateMesh(vh);
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IMeshModifier modifier && components[i] is Behaviour { isActiveAndEnabled: true })
            {
                modifier.ModifyMesh(vh);
            }
        }
        Store(vh);
        VerticesDirty = false;
        RebuildCount++;
    }

    private void Store(VertexHelper vh)
    {
        var verts = vh.Vertices;
        var indices = vh.Indices;
        if (MeshVertices.Length < verts.Count)
        {
            MeshVertices = new UIVertex[Math.Max(verts.Count, MeshVertices.Length * 2)];
        }
        if (MeshIndices.Length < indices.Count)
        {
            MeshIndices = new int[Math.Max(indices.Count, MeshIndices.Length * 2)];
        }
        verts.CopyTo(MeshVertices);
        indices.CopyTo(MeshIndices);
        MeshVertexCount = verts.Count;
        MeshIndexCount = indices.Count;
    }

    /// <summary>Draws the mesh; a label overrides this to draw its bands and glyph pages.</summary>
    internal virtual void Draw(UIRenderer renderer, in DrawContext context) =>
        renderer.EmitMesh(MeshVertices.AsSpan(0, MeshVertexCount), MeshIndices.AsSpan(0, MeshIndexCount), mainTexture, context);

    protected override void OnEnable() => SetVerticesDirty();

    public override void OnValidate() => SetVerticesDirty();
}
