using System.Runtime.InteropServices;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Rendering;

namespace Pelloria.Desktop.Rendering;

/// <summary>
/// Tells whether a frame's draw list differs from the one last drawn (its triangles, textures and their
/// versions, clips, colours, size), so a screen that stands still is not drawn again. Drawing and
/// presenting is most of a frame's time without a fast graphics card, and a press that comes meanwhile
/// waits for it. The triangles are compared by a 64-bit digest, so nothing of a frame is kept but its
/// batches, whose unused end is cleared so no texture of an earlier scene stays reachable.
/// </summary>
internal sealed class FrameChangeTracker
{
    private ulong _digest;
    private DrawBatch[] _batches = [];
    private int[] _versions = [];
    private int _vertexCount;
    private int _indexCount;
    private int _batchCount;
    private Color _clear;
    private int _width;
    private int _height;
    private bool _valid;

    /// <summary>The next frame is drawn whatever it holds: the window was resized, uncovered or shown again.</summary>
    public void Invalidate() => _valid = false;

    /// <summary>True when list differs from the list last drawn; it is then remembered as drawn.</summary>
    public bool Changed(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (_valid && Same(list))
        {
            return false;
        }
        Remember(list);
        return true;
    }

    private bool Same(DrawList list)
    {
        if (list.VertexCount != _vertexCount || list.IndexCount != _indexCount || list.BatchCount != _batchCount
            || list.ScreenWidth != _width || list.ScreenHeight != _height || !list.ClearColor.Equals(_clear))
        {
            return false;
        }
        if (Digest(list) != _digest)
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
        _digest = Digest(list);
        var batches = list.Batches;
        batches.CopyTo(_batches);
        for (var i = 0; i < batches.Length; i++)
        {
            _versions[i] = batches[i].Texture?.Version ?? 0;
        }
        _vertexCount = list.VertexCount;
        _indexCount = list.IndexCount;
        _batchCount = list.BatchCount;
        _clear = list.ClearColor;
        _width = list.ScreenWidth;
        _height = list.ScreenHeight;
        _valid = true;
    }

    private static ulong Digest(DrawList list) => Digest(Digest(0xcbf29ce484222325UL, MemoryMarshal.AsBytes(list.Vertices)), MemoryMarshal.AsBytes(list.Indices));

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
