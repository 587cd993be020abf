using System.Numerics;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Meshes;
using Pelloria.Engine.Scene;

/// <summary>
/// A flat rectangle from (0, 0) to (width, height) in the local x–y plane, split into a grid of quads,
/// for objects that need more vertices than one quad. Built by the edit handler only, as a saved scene
/// would hold it; a layout calls <see cref="OnValidate"/> once after setting the values.
/// </summary>
public sealed class HighPolyPlane : Behaviour
{
    /// <summary>Quads along x.</summary>
    public int xSegments = 10;

    /// <summary>Quads along y.</summary>
    public int ySegments = 10;

    /// <summary>Extent along x in local units.</summary>
    public float width = 1f;

    /// <summary>Extent along y in local units.</summary>
    public float height = 1f;

    /// <summary>The edit handler: rebuilds the mesh into the object's mesh holder.</summary>
    public override void OnValidate() => GenerateMesh();

    private void GenerateMesh()
    {
        if (xSegments < 1 || ySegments < 1)
        {
            Log.Warning("HighPolyPlane on {0}: segment counts must be at least 1, but were {1} × {2}; the mesh is kept as it was.", name, xSegments, ySegments);
            return;
        }
        var columns = (long)xSegments + 1;
        var vertexCount = columns * (ySegments + 1);
        var indexCount = (long)xSegments * ySegments * 6;
        if (indexCount > Array.MaxLength)
        {
            Log.Warning("HighPolyPlane on {0}: {1} × {2} segments need more indices than a mesh can hold; the mesh is kept as it was.", name, xSegments, ySegments);
            return;
        }
        var vertices = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var triangles = new int[indexCount];
        var stepX = width / xSegments;
        var stepY = height / ySegments;
        var t = 0;
        for (var r = 0; r <= ySegments; r++)
        {
            for (var c = 0; c <= xSegments; c++)
            {
                var i = (r * (xSegments + 1)) + c;
                vertices[i] = new Vector3(c * stepX, r * stepY, 0f);
                uv[i] = new Vector2(c / (float)xSegments, r / (float)ySegments);
                if (c < xSegments && r < ySegments)
                {
                    triangles[t++] = i;
                    triangles[t++] = i + xSegments + 1;
                    triangles[t++] = i + xSegments + 2;
                    triangles[t++] = i;
                    triangles[t++] = i + xSegments + 2;
                    triangles[t++] = i + 1;
                }
            }
        }
        var mesh = new Mesh
        {
            name = name + " plane",
            vertices = vertices,
            triangles = triangles,
            uv = uv
        };
        mesh.RecalculateNormals();
        var holder = GetComponent<MeshFilter>() ?? sceneObject.AddComponent<MeshFilter>();
        holder.sharedMesh = mesh;
        mesh.MarkDynamic();
    }
}
