using System.Numerics;
using Pelloria.Engine.Meshes;
using Pelloria.Engine.Rendering;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

/// <summary>
/// Draws the mesh of the object's mesh holder on a canvas, stretched over the rectangle: the mesh's
/// texture coordinates pick the place, so a plane from (0, 0) to (w, h) fills the rectangle exactly.
/// Without a mesh it draws nothing.
/// </summary>
public sealed class PlaneMeshGraphic : Graphic
{
    private Texture? _texture;

    /// <summary>The picture laid over the mesh; plain colour when unset.</summary>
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

    public override Texture mainTexture => _texture ?? Texture.White;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var mesh = GetComponent<MeshFilter>()?.sharedMesh;
        if (mesh is null)
        {
            return;
        }
        var r = rectTransform.rect;
        var c = color.ToColor32();
        var uv = mesh.UvSpan;
        var vertices = mesh.VertexSpan;
        var start = vh.currentVertCount;
        for (var i = 0; i < vertices.Length; i++)
        {
            var t = i < uv.Length ? uv[i] : Vector2.Zero;
            // The mesh's v counts up from its bottom; texture rows count down from the top.
            vh.AddVert(new Vector3(r.xMin + (t.X * r.width), r.yMin + (t.Y * r.height), 0f), c, new Vector2(t.X, 1f - t.Y));
        }
        var triangles = mesh.TriangleSpan;
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            vh.AddTriangle(start + triangles[i], start + triangles[i + 1], start + triangles[i + 2]);
        }
    }
}
