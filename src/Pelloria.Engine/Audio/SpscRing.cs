namespace Pelloria.Engine.Audio;

/// <summary>
/// A fixed-size single-producer, single-consumer queue. Neither side locks or allocates; a full
/// queue refuses the write and the producer decides what to do.
/// </summary>
internal sealed class SpscRing<T> where T : struct
{
    private readonly T[] _items;
    private readonly int _mask;
    private long _head;
    private long _tail;

    public SpscRing(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 2);
        var size = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)capacity);
        _items = new T[size];
        _mask = size - 1;
    }

    public int Capacity => _items.Length;

    public bool TryWrite(in T item)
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

    public bool TryRead(out T item)
    {
        var head = _head;
        if (head == Volatile.Read(ref _tail))
        {
            item = default;
            return false;
        }
        var index = head & _mask;
        item = _items[index];
        // Drop the slot's references so a finished clip can be collected.
        _items[index] = default;
        Volatile.Write(ref _head, head + 1);
        return true;
    }
}
