using System.Runtime.InteropServices;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Rendering;

namespace Pelloria.Desktop.Rendering;

/// <summary>
/// Tells whether a frame's draw list differs from the one last drawn (its triangles, textures and their
/// versions, clips, colours, size), so a screen that stands still is not drawn again. Drawing and
/// presenting is most of a frame's time without a fast graphics card, and a press that comes meanwhile
/// waits for it. The whole list is compared by a 64-bit digest first, then batch by batch, and within a
/// batch triangle by triangle against a copy of the last frame's vertices and indices (kept in arrays that
/// grow and are reused), so a frame that moves one key can be redrawn around that key. The unused end of
/// the kept batches is cleared, so no texture of an earlier scene stays reachable.
/// </summary>
internal sealed class FrameChangeTracker
{
    private DrawBatch[] _batches = [];
    private int[] _versions = [];
    private int _vertexCount;
    private int _indexCount;
    private int _batchCount;
    private Color _clear;
    private int _width;
    private int _height;
    private bool _valid;

    private bool _described;
    private UIVertex[] _oldVertices = [];
    private int[] _oldIndices = [];
    private ulong[] _batchDigests = [];
    private ulong[] _nextDigests = [];
    private PixelBounds[] _bounds = [];
    private PixelBounds[] _nextBounds = [];

    /// <summary>
    /// The pixels each batch of the list last given to <see cref="Changed(DrawList, out PixelBounds, out bool)"/>
    /// can touch, in list order: a batch wholly outside a redrawn region need not be drawn at all.
    /// </summary>
    public ReadOnlySpan<PixelBounds> BatchBounds => _described ? _bounds.AsSpan(0, _batchCount) : [];

    /// <summary>The next frame is drawn whatever it holds: the window was resized, uncovered or shown again.</summary>
    public void Invalidate() => _valid = false;

    /// <summary>
    /// Like <see cref="Changed(DrawList)"/>, and says where: the pixels outside <paramref name="region"/>
    /// are the same as in the frame last drawn, unless <paramref name="full"/>. Batches are paired by their
    /// place in the list; where a pair differs in anything that is drawn, both their bounds are redrawn.
    /// Every other pixel is painted by the same batches in the same order as before, so it cannot change.
    /// </summary>
    public bool Changed(DrawList list, out PixelBounds region, out bool full)
    {
        ArgumentNullException.ThrowIfNull(list);
        region = PixelBounds.Empty;
        full = !_valid || !_described || list.ScreenWidth != _width || list.ScreenHeight != _height || !list.ClearColor.Equals(_clear);
        if (!full && Same(list))
        {
            return false;
        }
        var count = list.BatchCount;
        Grow(ref _nextDigests, count);
        Grow(ref _nextBounds, count);
        var batches = list.Batches;
        for (var i = 0; i < count; i++)
        {
            _nextDigests[i] = Describe(list, batches[i], out _nextBounds[i]);
        }
        if (!full)
        {
            for (var i = 0; i < Math.Max(count, _batchCount); i++)
            {
                if (i >= count)
                {
                    region = region.Union(_bounds[i]);
                }
                else if (i >= _batchCount)
                {
                    region = region.Union(_nextBounds[i]);
                }
                else if (!SameSettings(batches[i], i) || batches[i].IndexCount != _batches[i].IndexCount)
                {
                    region = region.Union(_bounds[i]).Union(_nextBounds[i]);
                }
                else if (_nextDigests[i] != _batchDigests[i])
                {
                    // Batches merge whatever shares a texture and clip, so one may hold a whole screen of
                    // quads: where only some of its triangles changed, only they are redrawn.
                    region = region.Union(ChangedTriangles(list, batches[i], _batches[i]));
                }
            }
        }
        (_batchDigests, _nextDigests) = (_nextDigests, _batchDigests);
        (_bounds, _nextBounds) = (_nextBounds, _bounds);
        Remember(list);
        _described = true;
        return full || !region.IsEmpty;
    }

    /// <summary>
    /// Bounds of the triangles that differ between two batches of the same settings and length, each
    /// as it was and as it is; the triangles between keep their order, so nothing else can change.
    /// </summary>
    private PixelBounds ChangedTriangles(DrawList list, in DrawBatch batch, in DrawBatch old)
    {
        var region = PixelBounds.Empty;
        var vertices = list.Vertices;
        var indices = list.Indices.Slice(batch.IndexStart, batch.IndexCount);
        var oldVertices = _oldVertices.AsSpan(0, _vertexCount);
        var oldIndices = _oldIndices.AsSpan(old.IndexStart, old.IndexCount);
        for (var t = 0; t + 3 <= indices.Length; t += 3)
        {
            var same = true;
            for (var k = 0; k < 3 && same; k++)
            {
                same = (uint)indices[t + k] < (uint)vertices.Length && (uint)oldIndices[t + k] < (uint)oldVertices.Length
                    && Equal(vertices[indices[t + k]], oldVertices[oldIndices[t + k]]);
            }
            if (!same)
            {
                region = region.Union(Bounds(vertices, indices.Slice(t, 3), batch)).Union(Bounds(oldVertices, oldIndices.Slice(t, 3), old));
            }
        }
        // A batch whose length is not whole triangles has a tail no triangle covers; it draws nothing.
        return region;
    }

    private static bool Equal(in UIVertex a, in UIVertex b) =>
        a.position == b.position && a.uv0 == b.uv0 && a.color.r == b.color.r && a.color.g == b.color.g && a.color.b == b.color.b && a.color.a == b.color.a;

    private bool SameSettings(in DrawBatch batch, int i)
    {
        ref readonly var old = ref _batches[i];
        return ReferenceEquals(batch.Texture, old.Texture) && (batch.Texture?.Version ?? 0) == _versions[i]
            && batch.HasClip == old.HasClip && (!batch.HasClip || batch.Clip.Equals(old.Clip))
            && batch.HasTransform == old.HasTransform && (!batch.HasTransform || batch.Transform == old.Transform);
    }

    /// <summary>A digest of the vertices a batch draws, in its index order, and the pixels it can touch.</summary>
    private static ulong Describe(DrawList list, in DrawBatch batch, out PixelBounds bounds)
    {
        bounds = PixelBounds.Empty;
        var vertices = list.Vertices;
        var indices = list.Indices;
        var hash = 0xcbf29ce484222325UL ^ (ulong)batch.IndexCount;
        if (batch.IndexCount <= 0 || batch.IndexStart < 0 || batch.IndexStart + batch.IndexCount > indices.Length)
        {
            return hash;
        }
        foreach (var index in indices.Slice(batch.IndexStart, batch.IndexCount))
        {
            if ((uint)index < (uint)vertices.Length)
            {
                hash = Digest(hash, MemoryMarshal.AsBytes(vertices.Slice(index, 1)));
            }
        }
        bounds = Bounds(vertices, indices.Slice(batch.IndexStart, batch.IndexCount), batch);
        return hash;
    }

    /// <summary>The pixels the vertices an index run names can touch, as the batch places and clips them.</summary>
    private static PixelBounds Bounds(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, in DrawBatch batch)
    {
        float x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, x1 = float.NegativeInfinity, y1 = float.NegativeInfinity;
        foreach (var index in indices)
        {
            if ((uint)index >= (uint)vertices.Length)
            {
                continue;
            }
            var p = vertices[index].position;
            float x = p.X, y = p.Y;
            if (batch.HasTransform)
            {
                var q = System.Numerics.Vector4.Transform(new System.Numerics.Vector4(p, 1f), batch.Transform);
                var w = MathF.Abs(q.W) < 1e-6f ? 1e-6f : q.W;
                x = q.X / w;
                y = q.Y / w;
            }
            x0 = MathF.Min(x0, x);
            y0 = MathF.Min(y0, y);
            x1 = MathF.Max(x1, x);
            y1 = MathF.Max(y1, y);
        }
        if (batch.HasClip)
        {
            x0 = MathF.Max(x0, MathF.Floor(batch.Clip.xMin));
            y0 = MathF.Max(y0, MathF.Floor(batch.Clip.yMin));
            x1 = MathF.Min(x1, MathF.Ceiling(batch.Clip.xMax));
            y1 = MathF.Min(y1, MathF.Ceiling(batch.Clip.yMax));
        }
        // A pixel is touched when its centre is covered; a pixel's margin keeps rounding and smoothing inside.
        return PixelBounds.FromEdges(x0 - 1f, y0 - 1f, x1 + 1f, y1 + 1f);
    }

    /// <summary>True when list differs from the list last drawn; it is then remembered as drawn.</summary>
    public bool Changed(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (_valid && Same(list))
        {
            return false;
        }
        Remember(list);
        _described = false;
        return true;
    }

    private bool Same(DrawList list)
    {
        if (list.VertexCount != _vertexCount || list.IndexCount != _indexCount || list.BatchCount != _batchCount
            || list.ScreenWidth != _width || list.ScreenHeight != _height || !list.ClearColor.Equals(_clear))
        {
            return false;
        }
        // The last frame's vertices and indices are kept for the triangle comparison, so they are compared whole.
        if (!MemoryMarshal.AsBytes(list.Vertices).SequenceEqual(MemoryMarshal.AsBytes(_oldVertices.AsSpan(0, _vertexCount)))
            || !list.Indices.SequenceEqual(_oldIndices.AsSpan(0, _indexCount)))
        {
            return false;
        }
        var batches = list.Batches;
        for (var i = 0; i < batches.Length; i++)
        {
            ref readonly var a = ref batches[i];
            ref readonly var b = ref _batches[i];
            if (!ReferenceEquals(a.Texture, b.Texture) || a.Texture?.Version != _versions[i] || a.IndexStart != b.IndexStart || a.IndexCount != b.IndexCount
                || a.HasClip != b.HasClip || (a.HasClip && !a.Clip.Equals(b.Clip)) || a.HasTransform != b.HasTransform || (a.HasTransform && a.Transform != b.Transform))
            {
                return false;
            }
        }
        return true;
    }

    private void Remember(DrawList list)
    {
        Grow(ref _batches, list.BatchCount);
        Grow(ref _versions, list.BatchCount);
        if (list.BatchCount < _batchCount)
        {
            Array.Clear(_batches, list.BatchCount, _batchCount - list.BatchCount);
        }
        var batches = list.Batches;
        batches.CopyTo(_batches);
        for (var i = 0; i < batches.Length; i++)
        {
            _versions[i] = batches[i].Texture?.Version ?? 0;
        }
        Grow(ref _oldVertices, list.VertexCount);
        Grow(ref _oldIndices, list.IndexCount);
        list.Vertices.CopyTo(_oldVertices);
        list.Indices.CopyTo(_oldIndices);
        _vertexCount = list.VertexCount;
        _indexCount = list.IndexCount;
        _batchCount = list.BatchCount;
        _clear = list.ClearColor;
        _width = list.ScreenWidth;
        _height = list.ScreenHeight;
        _valid = true;
    }

    /// <summary>A multiply-rotate digest over whole words, then the leftover bytes.</summary>
    private static ulong Digest(ulong hash, ReadOnlySpan<byte> bytes)
    {
        const ulong Prime = 0x100000001b3UL;
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        foreach (var word in words)
        {
            hash = (System.Numerics.BitOperations.RotateLeft(hash ^ word, 29) * Prime) + 0x9e3779b97f4a7c15UL;
        }
        for (var i = words.Length * sizeof(ulong); i < bytes.Length; i++)
        {
            hash = (hash ^ bytes[i]) * Prime;
        }
        return hash ^ (ulong)bytes.Length;
    }

    private static void Grow<T>(ref T[] array, int count)
    {
        if (array.Length < count)
        {
            array = new T[Math.Max(count, array.Length * 2)];
        }
    }
}

/// <summary>A rectangle of whole pixels, [X0, X1) × [Y0, Y1); empty when X1 ≤ X0 or Y1 ≤ Y0.</summary>
internal readonly record struct PixelBounds(int X0, int Y0, int X1, int Y1)
{
    public static readonly PixelBounds Empty = new(0, 0, 0, 0);

    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public int Width => X1 - X0;

    public int Height => Y1 - Y0;

    /// <summary>The whole pixels that float edges reach into; empty for edges that are not numbers or cross.</summary>
    public static PixelBounds FromEdges(float x0, float y0, float x1, float y1)
    {
        if (!(x1 > x0) || !(y1 > y0) || !float.IsFinite(x0) || !float.IsFinite(y0) || !float.IsFinite(x1) || !float.IsFinite(y1))
        {
            return Empty;
        }
        const float Limit = 1 << 24;
        return new PixelBounds((int)MathF.Floor(Math.Clamp(x0, -Limit, Limit)), (int)MathF.Floor(Math.Clamp(y0, -Limit, Limit)),
            (int)MathF.Ceiling(Math.Clamp(x1, -Limit, Limit)), (int)MathF.Ceiling(Math.Clamp(y1, -Limit, Limit)));
    }

    public PixelBounds Union(PixelBounds other) =>
        IsEmpty ? other : other.IsEmpty ? this : new(Math.Min(X0, other.X0), Math.Min(Y0, other.Y0), Math.Max(X1, other.X1), Math.Max(Y1, other.Y1));

    public PixelBounds Within(int width, int height)
    {
        var clipped = new PixelBounds(Math.Max(X0, 0), Math.Max(Y0, 0), Math.Min(X1, width), Math.Min(Y1, height));
        return clipped.IsEmpty ? Empty : clipped;
    }
}
