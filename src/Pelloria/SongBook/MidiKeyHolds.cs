/// <summary>
/// Which MIDI device holds which note, and which notes its sustain pedal keeps sounding after their key
/// came up, so that a key's release, a pedal lifted or a device unplugged ends exactly that device's
/// notes. A note struck again, on any device, belongs to the device that struck it last. Sized once:
/// no message allocates.
/// </summary>
public sealed class MidiKeyHolds
{
    /// <summary>Devices followed at once; a further one plays its notes but has them ended with its releases only.</summary>
    public const int MaxDevices = 16;

    private const int NoteCount = 128;

    private readonly int[] _devices = new int[MaxDevices];
    private readonly bool[] _pedal = new bool[MaxDevices];
    private readonly bool[,] _held = new bool[MaxDevices, NoteCount];
    private readonly bool[,] _sustained = new bool[MaxDevices, NoteCount];

    /// <summary>The device struck the note: from now on it alone ends it.</summary>
    public void Press(int device, int note)
    {
        if ((uint)note >= NoteCount)
        {
            return;
        }
        Forget(note);
        var slot = SlotOf(device, claim: true);
        if (slot >= 0)
        {
            _held[slot, note] = true;
        }
    }

    /// <summary>
    /// The device's key came up: true when its note should end now, false when the device does not hold
    /// it (another took it over) or its pedal keeps it sounding until lifted.
    /// </summary>
    public bool Release(int device, int note)
    {
        var slot = SlotOf(device, claim: false);
        if ((uint)note >= NoteCount || slot < 0 || !_held[slot, note])
        {
            return slot < 0 && (uint)note < NoteCount && !Sounds(note);
        }
        _held[slot, note] = false;
        if (_pedal[slot])
        {
            _sustained[slot, note] = true;
            return false;
        }
        return true;
    }

    /// <summary>The device's pedal went down or up; when up, calls <paramref name="end"/> for each note it kept.</summary>
    public void Pedal(int device, bool down, Action<int> end)
    {
        ArgumentNullException.ThrowIfNull(end);
        var slot = SlotOf(device, claim: down);
        if (slot < 0)
        {
            return;
        }
        _pedal[slot] = down;
        if (!down)
        {
            EndSustained(slot, end);
        }
    }

    /// <summary>The device is gone: calls <paramref name="end"/> for every note it held or kept, and forgets it.</summary>
    public void Gone(int device, Action<int> end)
    {
        ArgumentNullException.ThrowIfNull(end);
        var slot = SlotOf(device, claim: false);
        if (slot < 0)
        {
            return;
        }
        for (var note = 0; note < NoteCount; note++)
        {
            if (_held[slot, note])
            {
                _held[slot, note] = false;
                end(note);
            }
        }
        EndSustained(slot, end);
        _pedal[slot] = false;
        _devices[slot] = 0;
    }

    /// <summary>True while some device holds the note or keeps it with its pedal.</summary>
    public bool Sounds(int note)
    {
        if ((uint)note >= NoteCount)
        {
            return false;
        }
        for (var slot = 0; slot < MaxDevices; slot++)
        {
            if (_devices[slot] != 0 && (_held[slot, note] || _sustained[slot, note]))
            {
                return true;
            }
        }
        return false;
    }

    private void EndSustained(int slot, Action<int> end)
    {
        for (var note = 0; note < NoteCount; note++)
        {
            if (_sustained[slot, note])
            {
                _sustained[slot, note] = false;
                end(note);
            }
        }
    }

    private void Forget(int note)
    {
        for (var slot = 0; slot < MaxDevices; slot++)
        {
            _held[slot, note] = false;
            _sustained[slot, note] = false;
        }
    }

    // Device numbers start at 1, so 0 marks a free slot.
    private int SlotOf(int device, bool claim)
    {
        var free = -1;
        for (var slot = 0; slot < MaxDevices; slot++)
        {
            if (_devices[slot] == device)
            {
                return slot;
            }
            if (free < 0 && _devices[slot] == 0)
            {
                free = slot;
            }
        }
        if (!claim || free < 0 || device == 0)
        {
            return -1;
        }
        _devices[free] = device;
        return free;
    }
}
