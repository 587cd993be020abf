using System.Numerics;
using Pelloria.Engine.Mathematics;

namespace Pelloria.Engine.Rendering;

/// <summary>
/// A run of indexed triangles drawn with one texture and one clip rectangle. Vertex positions are in
/// screen pixels (origin top-left, y down) after <see cref="Transform"/> is applied: a point p is drawn
/// at (q.X / q.W, q.Y / q.W) with q = Vector4.Transform(new Vector4(p, 1), Transform), which lets a
/// batch carry a perspective projection for objects turned in 3D.
/// </summary>
public struct DrawBatch
{
    public int IndexStart;
    public int IndexCount;
    public Texture Texture;
    public bool HasClip;

    /// <summary>Clip rectangle in screen pixels, origin top-left, when <see cref="HasClip"/>.</summary>
    public Rect Clip;

    public Matrix4x4 Transform;
    public bool HasTransform;
}
