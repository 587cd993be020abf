using SDL;

namespace Pelloria.Desktop.Midi;

/// <summary>
/// Wakes the frame loop when a MIDI reader posted messages, as a key press does: one event of our own in
/// the window system's queue, pushed at most once until the loop has drained what came.
/// </summary>
internal sealed unsafe class MidiWake
{
    private readonly uint _eventType;
    private int _pending;

    private MidiWake(uint eventType) => _eventType = eventType;

    /// <summary>Null when the window system has no event numbers left to give.</summary>
    public static MidiWake? Create()
    {
        var type = SDL3.SDL_RegisterEvents(1);
        return type == 0 ? null : new MidiWake(type);
    }

    /// <summary>Reader thread: allocates nothing, and pushes only the first wake before the loop takes it.</summary>
    public void Signal()
    {
        if (Interlocked.Exchange(ref _pending, 1) != 0)
        {
            return;
        }
        var e = new SDL_Event { type = _eventType };
        SDL3.SDL_PushEvent(&e);
    }

    public bool IsWake(in SDL_Event e) => e.type == _eventType;

    /// <summary>Main thread, before draining the inboxes: a message posted after this wakes the loop again.</summary>
    public void Taken() => Volatile.Write(ref _pending, 0);
}
