/*
 * Gathers a frame's geometry into three growing arrays, of which only the first VertexCount,
 * IndexCount and BatchCount entries are valid. Add copies vertices, rebases indices and then
 * either extends the last batch or opens a new one. Clear starts the next frame by resetting the
 * counts while keeping the arrays.
 */
using System.Numerics;
using Pelloria.Engine.Mathematics;

namespace Pelloria.Engine.Rendering;

/// <summary>
/// Everything one frame draws, in draw order: shared vertex and index arrays and batches over them.
/// The arrays grow and are reused, so a steady frame allocates nothing.
/// </summary>
public sealed class DrawList
{
    private UIVertex[] _vertices = new UIVertex[4096];
    private int[] _indices = new int[8192];
    private DrawBatch[] _batches = new DrawBatch[256];

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public int BatchCount { get; private set; }

    /// <summary>Background colour the frame is cleared to.</summary>
    public Color ClearColor { get; set; } = new(1f, 0.97f, 0.92f, 1f);

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    /// <summary>
    /// The span covers the current array only up to the count. Take it after the last Add, since
    /// growth moves the data to a new array.
    /// </summary>
    public ReadOnlySpan<UIVertex> Vertices => _vertices.AsSpan(0, VertexCount);

    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, IndexCount);

    public ReadOnlySpan<DrawBatch> Batches => _batches.AsSpan(0, BatchCount);

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        BatchCount = 0;
    }

    /// <summary>
    /// Appends triangles. Indices are relative to the given vertices. A batch is merged with the previous
    /// one when texture, clip and transform match.
    /// </summary>
    public void Add(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, Texture? texture, Rect? clip = null, Matrix4x4? transform = null)
    {
        if (vertices.IsEmpty || indices.IsEmpty)
        {
            return;
        }
        texture ??= Texture.White;
        EnsureCapacity(ref _vertices, VertexCount + vertices.Length);
        EnsureCapacity(ref _indices, IndexCount + indices.Length);
        // Has to be read before VertexCount grows. With 4 vertices already stored, the incoming
        // indices 0, 1, 2 are written as 4, 5, 6.
        var baseVertex = VertexCount;
        vertices.CopyTo(_vertices.AsSpan(VertexCount));
        VertexCount += vertices.Length;
        var target = _indices.AsSpan(IndexCount, indices.Length);
        for (var i = 0; i < indices.Length; i++)
        {
            target[i] = indices[i] + baseVertex;
        }

        var hasClip = clip.HasValue;
        var clipRect = clip.GetValueOrDefault();
        var hasTransform = transform.HasValue;
        var matrix = transform ?? Matrix4x4.Identity;
        // Only the latest batch is a candidate for merging, because joining an earlier one would
        // change the draw order.
        if (BatchCount > 0)
        {
            ref var last = ref _batches[BatchCount - 1];
            // Clip and matrix values are compared only when in use. The final test makes sure the
            // batch's index run ends exactly where the new indices begin.
            if (ReferenceEquals(last.Texture, texture) && last.HasClip == hasClip && (!hasClip || last.Clip == clipRect) &&
                last.HasTransform == hasTransform && (!hasTransform || last.Transform == matrix) &&
                last.IndexStart + last.IndexCount == IndexCount)
            {
                // Two 6-index quads with the same state thus become one batch of 12 indices.
                last.IndexCount += indices.Length;
                IndexCount += indices.Length;
                return;
            }
        }
        EnsureCapacity(ref _batches, BatchCount + 1);
        _batches[BatchCount++] = new DrawBatch
        {
            IndexStart = IndexCount,
            IndexCount = indices.Length,
            Texture = texture,
            HasClip = hasClip,
            Clip = clipRect,
            HasTransform = hasTransform,
            Transform = matrix,
        };
        IndexCount += indices.Length;
    }

    private static void EnsureCapacity<T>(ref T[] array, int needed)
    {
        if (needed > array.Length)
        {
            // Doubling keeps the number of reallocations low as a frame grows; the larger of the
            // two values covers a single addition that exceeds double the size.
            Array.Resize(ref array, Math.Max(needed, array.Length * 2));
        }
    }
}
