using System.Numerics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Rendering;

namespace Pelloria.Engine.Text;

/// <summary>
/// Writes a laid-out text into a <see cref="DrawList"/>: mark bands first (with <see cref="Texture.White"/>),
/// then each material's glyph quads, every vertex mapped from label space to screen pixels. Its buffers are
/// reused, so drawing an unchanged text allocates nothing.
/// </summary>
public sealed class TextMeshBuilder
{
    private UIVertex[] _vertices = new UIVertex[256];

    /// <summary>
    /// A map from UI space (y up, units) to screen pixels (y down): a point p lands at
    /// <paramref name="originPixels"/> + (p.X, −p.Y) × <paramref name="pixelsPerUnit"/>.
    /// </summary>
    public static Matrix3x2 UiToScreen(float pixelsPerUnit, Vector2 originPixels) =>
        new(pixelsPerUnit, 0f, 0f, -pixelsPerUnit, originPixels.X, originPixels.Y);

    public void Build(TextInfo info, DrawList drawList, Matrix3x2 uiToScreen, Rect? clip = null)
    {
        ArgumentNullException.ThrowIfNull(info);
        ArgumentNullException.ThrowIfNull(drawList);
        info.RefreshAtlasCoordinates();
        Emit(info.markVertices.AsSpan(0, info.markCount * 4), Texture.White, drawList, uiToScreen, clip);
        for (var m = 0; m < info.materialCount; m++)
        {
            var mesh = info.meshInfo[m];
            Emit(mesh.uiVertices.AsSpan(0, mesh.vertexCount), mesh.texture, drawList, uiToScreen, clip);
        }
    }

    private void Emit(ReadOnlySpan<UIVertex> source, Texture texture, DrawList drawList, Matrix3x2 uiToScreen, Rect? clip)
    {
        if (source.IsEmpty)
        {
            return;
        }
        EnsureCapacity(source.Length);
        var target = _vertices.AsSpan(0, source.Length);
        for (var i = 0; i < source.Length; i++)
        {
            var vertex = source[i];
            var p = Vector2.Transform(new Vector2(vertex.position.X, vertex.position.Y), uiToScreen);
            vertex.position = new Vector3(p, vertex.position.Z);
            target[i] = vertex;
        }
        drawList.Add(target, QuadIndices.For(source.Length / 4), texture, clip);
    }

    private void EnsureCapacity(int vertexCount)
    {
        if (vertexCount > _vertices.Length)
        {
            _vertices = new UIVertex[Math.Max(vertexCount, _vertices.Length * 2)];
        }
    }
}
