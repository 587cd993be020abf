namespace Pelloria.Desktop.Input;

/// <summary>
/// Maps SDL's finger ids (large, arbitrary) to small pointer ids that stay fixed for a touch's lifetime
/// and are reused once the finger lifts.
/// </summary>
internal sealed class FingerSlots
{
    private readonly ulong[] _fingers;
    private readonly bool[] _used;
    private readonly int _firstPointerId;

    public FingerSlots(int capacity, int firstPointerId)
    {
        _fingers = new ulong[capacity];
        _used = new bool[capacity];
        _firstPointerId = firstPointerId;
    }

    public int Capacity => _used.Length;

    /// <summary>Claims the lowest free pointer id; -1 when all are taken.</summary>
    public int Claim(ulong finger)
    {
        var existing = Find(finger);
        if (existing >= 0)
        {
            return existing;
        }
        for (var i = 0; i < _used.Length; i++)
        {
            if (!_used[i])
            {
                _used[i] = true;
                _fingers[i] = finger;
                return i + _firstPointerId;
            }
        }
        return -1;
    }

    /// <summary>The pointer id of a finger that is down, or -1.</summary>
    public int Find(ulong finger)
    {
        for (var i = 0; i < _used.Length; i++)
        {
            if (_used[i] && _fingers[i] == finger)
            {
                return i + _firstPointerId;
            }
        }
        return -1;
    }

    public void Release(int pointerId)
    {
        var slot = pointerId - _firstPointerId;
        if ((uint)slot < (uint)_used.Length)
        {
            _used[slot] = false;
        }
    }

    /// <summary>The pointer id held in a slot, or -1 when the slot is free.</summary>
    public int PointerAt(int slot) => _used[slot] ? slot + _firstPointerId : -1;
}
