using System.Numerics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Rendering;

namespace Pelloria.Engine.Text;

/// <summary>
/// The quads of one material: 4 vertices per visible character in the order bottom-left, top-left,
/// top-right, bottom-right. <see cref="colors32"/> may be changed in place; <see cref="TextInfo.UpdateVertexData()"/>
/// then pushes them into <see cref="uiVertices"/> without a new layout.
/// </summary>
public sealed class MeshInfo
{
    public Vector3[] vertices = new Vector3[64];
    public Vector2[] uvs0 = new Vector2[64];
    public Color32[] colors32 = new Color32[64];

    /// <summary>The vertices to draw, rebuilt from the three arrays above.</summary>
    public UIVertex[] uiVertices = new UIVertex[64];

    public int vertexCount;

    public Texture texture = Texture.White;

    // Atlas size the UVs were computed for; an atlas that grew since needs them rescaled.
    internal int uvWidth;
    internal int uvHeight;

    internal void EnsureCapacity(int count)
    {
        if (count <= vertices.Length)
        {
            return;
        }
        var size = Math.Max(count, vertices.Length * 2);
        Array.Resize(ref vertices, size);
        Array.Resize(ref uvs0, size);
        Array.Resize(ref colors32, size);
        Array.Resize(ref uiVertices, size);
    }

    internal void RebuildUIVertices()
    {
        for (var i = 0; i < vertexCount; i++)
        {
            uiVertices[i] = new UIVertex(vertices[i], colors32[i], uvs0[i]);
        }
    }

    /// <summary>Rescales UVs when the atlas grew since they were computed; true when it did.</summary>
    internal bool RefreshUVs()
    {
        if (uvWidth == texture.Width && uvHeight == texture.Height)
        {
            return false;
        }
        var scale = new Vector2(uvWidth / (float)texture.Width, uvHeight / (float)texture.Height);
        for (var i = 0; i < vertexCount; i++)
        {
            uvs0[i] *= scale;
        }
        uvWidth = texture.Width;
        uvHeight = texture.Height;
        return true;
    }
}
