/// <summary>
/// Which key each pointer holds on one keyboard. A finger (or the mouse with its button down) that slides
/// from one key onto another releases the first and presses the next, each pointer on its own; one that
/// slides off the keys altogether keeps its last key until it lifts.
/// </summary>
public sealed class KeyGlide
{
    // Ten fingers and the mouse: sized once so that pressing never grows it.
    private readonly Dictionary<int, PianoKeyScript> held = new(11);

    /// <summary>The key a pointer holds, or null.</summary>
    public PianoKeyScript? HeldBy(int pointerId) => held.TryGetValue(pointerId, out var key) ? key : null;

    public void Press(int pointerId, PianoKeyScript key)
    {
        ArgumentNullException.ThrowIfNull(key);
        Release(pointerId);
        held[pointerId] = key;
        key.song?.UIkeyDown(key.sharp, key.keyID);
    }

    /// <summary>The pointer is now over <paramref name="key"/> (null: over no key).</summary>
    public void MoveOnto(int pointerId, PianoKeyScript? key)
    {
        if (key is null || !held.TryGetValue(pointerId, out var current) || ReferenceEquals(current, key))
        {
            return;
        }
        // The note of the key left ends before the next one begins, as a hand sliding along a piano plays them.
        current.song?.UIkeyUp(current.sharp, current.keyID);
        held[pointerId] = key;
        key.song?.UIkeyDown(key.sharp, key.keyID);
    }

    public void Release(int pointerId)
    {
        if (held.Remove(pointerId, out var key))
        {
            key.song?.UIkeyUp(key.sharp, key.keyID);
        }
    }
}
