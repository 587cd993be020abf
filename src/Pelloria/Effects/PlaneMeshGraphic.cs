using System.Numerics;
using Pelloria.Engine.Meshes;
using Pelloria.Engine.Rendering;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

/// <summary>
/// Draws the mesh of the object's mesh holder on a canvas, stretched over the rectangle: the mesh's
/// texture coordinates pick the place, so a plane from (0, 0) to (w, h) fills the rectangle exactly.
/// Without a mesh it draws nothing. A triangle over wholly transparent pixels of the picture is left out:
/// it would draw nothing, but a renderer on the processor still walks its pixels (a framing layer of
/// leaves is mostly clear), and when the mesh moves it would widen what is redrawn.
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

    // Which triangles show nothing, for the texture (at its version) and mesh they were found for.
    private bool[] _clear = [];
    private Texture? _clearTexture;
    private int _clearVersion;
    private Mesh? _clearMesh;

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
        var clear = ClearTriangles(mesh);
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            if (i / 3 < clear.Length && clear[i / 3])
            {
                continue;
            }
            vh.AddTriangle(start + triangles[i], start + triangles[i + 1], start + triangles[i + 2]);
        }
    }

    /// <summary>For each triangle of the mesh, whether the picture is wholly transparent under it; found once per picture and mesh.</summary>
    private ReadOnlySpan<bool> ClearTriangles(Mesh mesh)
    {
        var texture = _texture;
        if (texture is null)
        {
            return [];
        }
        if (ReferenceEquals(texture, _clearTexture) && texture.Version == _clearVersion && ReferenceEquals(mesh, _clearMesh) && _clear.Length == mesh.TriangleSpan.Length / 3)
        {
            return _clear;
        }
        var triangles = mesh.TriangleSpan;
        var uv = mesh.UvSpan;
        _clear = new bool[triangles.Length / 3];
        for (var t = 0; t < _clear.Length; t++)
        {
            _clear[t] = IsClear(texture, uv, triangles.Slice(t * 3, 3));
        }
        _clearTexture = texture;
        _clearVersion = texture.Version;
        _clearMesh = mesh;
        return _clear;
    }

    /// <summary>
    /// True when every pixel of the picture within the triangle's texture box, and one pixel around it
    /// (smooth sampling reaches that far), is fully transparent.
    /// </summary>
    private static bool IsClear(Texture texture, ReadOnlySpan<Vector2> uv, ReadOnlySpan<int> corners)
    {
        float u0 = float.PositiveInfinity, v0 = float.PositiveInfinity, u1 = float.NegativeInfinity, v1 = float.NegativeInfinity;
        foreach (var index in corners)
        {
            if ((uint)index >= (uint)uv.Length)
            {
                return false;
            }
            // Rows of the picture count down from the top, as the vertices' texture coordinates do.
            var u = uv[index].X;
            var v = 1f - uv[index].Y;
            u0 = MathF.Min(u0, u);
            u1 = MathF.Max(u1, u);
            v0 = MathF.Min(v0, v);
            v1 = MathF.Max(v1, v);
        }
        if (!float.IsFinite(u0) || !float.IsFinite(u1) || !float.IsFinite(v0) || !float.IsFinite(v1))
        {
            return false;
        }
        var x0 = Math.Clamp((int)MathF.Floor(u0 * texture.Width) - 1, 0, texture.Width - 1);
        var x1 = Math.Clamp((int)MathF.Ceiling(u1 * texture.Width) + 1, 0, texture.Width - 1);
        var y0 = Math.Clamp((int)MathF.Floor(v0 * texture.Height) - 1, 0, texture.Height - 1);
        var y1 = Math.Clamp((int)MathF.Ceiling(v1 * texture.Height) + 1, 0, texture.Height - 1);
        var pixels = texture.Pixels;
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var alpha = ((y * texture.Width) + x) * 4 + 3;
                if (alpha >= pixels.Length || pixels[alpha] != 0)
                {
                    return false;
                }
            }
        }
        return true;
    }
}
