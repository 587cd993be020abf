/// <summary>
/// Which key each pointer holds on one keyboard. A finger (or the mouse with its button down) that slides
/// from one key onto another releases the first and presses the next, each pointer on its own; one that
/// slides off the keys altogether keeps its last key until it lifts. A key held by several pointers
/// sounds once and is released when the last of them leaves it, so a finger sliding across a key that
/// another finger holds neither cuts that note nor leaves one ringing.
/// </summary>
public sealed class KeyGlide
{
    // Ten fingers and the mouse: sized once so that pressing never grows it.
    private readonly Dictionary<int, PianoKeyScript> _held = new(11);
    private readonly Dictionary<PianoKeyScript, int> _holders = new(11);

    public void Press(int pointerId, PianoKeyScript key)
    {
        ArgumentNullException.ThrowIfNull(key);
        Release(pointerId);
        Hold(pointerId, key);
    }

    /// <summary>The pointer is now over <paramref name="key"/> (null: over no key).</summary>
    public void MoveOnto(int pointerId, PianoKeyScript? key)
    {
        if (key is null || !_held.TryGetValue(pointerId, out var current) || ReferenceEquals(current, key))
        {
            return;
        }
        // The note of the key left ends before the next one begins, as a hand sliding along a piano plays them.
        Release(pointerId);
        Hold(pointerId, key);
    }

    public void Release(int pointerId)
    {
        if (!_held.Remove(pointerId, out var key))
        {
            return;
        }
        var count = _holders.GetValueOrDefault(key) - 1;
        if (count > 0)
        {
            _holders[key] = count;
            return;
        }
        _holders.Remove(key);
        key.song?.UIkeyUp(key.sharp, key.keyID);
    }

    private void Hold(int pointerId, PianoKeyScript key)
    {
        _held[pointerId] = key;
        var count = _holders.GetValueOrDefault(key) + 1;
        _holders[key] = count;
        if (count == 1)
        {
            key.song?.UIkeyDown(key.sharp, key.keyID);
        }
    }
}
