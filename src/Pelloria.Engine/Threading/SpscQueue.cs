namespace Pelloria.Engine.Threading;

/// <summary>
/// A bounded queue for exactly one producer thread and one consumer thread, without locks and without
/// allocation after construction. Used between the main thread and the audio thread.
/// </summary>
#pragma warning disable CA1711 // It is a queue, though not the framework's.
public sealed class SpscQueue<T>
#pragma warning restore CA1711
    where T : struct
{
    private readonly T[] _items;
    private readonly int _mask;

    // Each index is written by one side only; the other side reads it with acquire semantics.
    private long _head;
    private long _tail;

    public SpscQueue(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 2);
        var size = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)capacity);
        _items = new T[size];
        _mask = size - 1;
    }

    public int Capacity => _items.Length;

    /// <summary>Items waiting; exact only when neither side is running.</summary>
    public int Count => (int)(Volatile.Read(ref _tail) - Volatile.Read(ref _head));

    /// <summary>Producer side. False when the queue is full; the item is then not queued.</summary>
    public bool TryEnqueue(in T item)
    {
        var tail = _tail;
        if (tail - Volatile.Read(ref _head) >= _items.Length)
        {
            return false;
        }
        _items[tail & _mask] = item;
        Volatile.Write(ref _tail, tail + 1);
        return true;
    }

    /// <summary>Consumer side.</summary>
    public bool TryDequeue(out T item)
    {
        var head = _head;
        if (head >= Volatile.Read(ref _tail))
        {
            item = default;
            return false;
        }
        item = _items[head & _mask];
        _items[head & _mask] = default; // drops references the item held
        Volatile.Write(ref _head, head + 1);
        return true;
    }
}
