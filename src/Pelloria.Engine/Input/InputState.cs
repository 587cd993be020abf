using System.Numerics;

namespace Pelloria.Engine.Input;

/// <summary>
/// Input of one game, rebuilt at the start of every frame from the queued events. Keys keep both a
/// press and a release that fell inside one frame. Touches are pointers with ids of 1 and up; a touch
/// pressed and lifted inside one frame is seen as begun in that frame and as ended in the next, so that
/// every touch's start is read from its own press.
/// </summary>
public sealed class InputState
{
    /// <summary>
    /// A key's numeric value is used directly as an index into the three key arrays, so it must
    /// stay below this count.
    /// </summary>
    private const int KeyCount = 128;
    /// <summary>
    /// Further presses beyond this limit get no Touch, but still appear in FrameEvents and in
    /// _pointers.
    /// </summary>
    private const int MaxTouches = 16;

    private readonly List<InputEvent> _queue = new(64);
    private readonly List<InputEvent> _frameEvents = new(64);
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];
    private readonly Touch[] _touches = new Touch[MaxTouches];
    private readonly Dictionary<int, Vector2> _pointers = new(16);
    private readonly System.Text.StringBuilder _text = new(16);
    private readonly List<string> _droppedFiles = new(4);
    private readonly List<InputEvent> _midiEvents = new(64);
    private readonly List<InputEvent> _midiDevices = new(4);
    private int _touchCount;
    private int _screenHeight;

    /// <summary>Events of this frame, in the order they happened (pointer events for the UI toolkit).</summary>
    public IReadOnlyList<InputEvent> FrameEvents => _frameEvents;

    public string inputString { get; private set; } = string.Empty;

    public Vector3 acceleration { get; private set; }

    public bool accelerometerAvailable { get; set; }

    /// <summary>Mouse position in pixels, origin bottom-left.</summary>
    public Vector2 mousePosition { get; private set; }

    public int touchCount => _touchCount;

    /// <summary>The new screen size when a resize arrived this frame.</summary>
    public (int Width, int Height)? ResizedTo { get; private set; }

    public bool FocusLostThisFrame { get; private set; }

    /// <summary>Paths of the files dropped on the window (or chosen in the file dialog) this frame, in order.</summary>
    public IReadOnlyList<string> droppedFiles => _droppedFiles;

    /// <summary>MIDI devices connected and gone and their messages this frame, in the order they happened.</summary>
    public IReadOnlyList<InputEvent> midiEvents => _midiEvents;

    /// <summary>The MIDI devices connected now, as their connection events, oldest first; kept across scenes.</summary>
    public IReadOnlyList<InputEvent> midiDevices => _midiDevices;

    /// <summary>True when the system's file dialog, asked for earlier, could not be shown.</summary>
    public bool fileDialogFailed { get; private set; }

    public void Enqueue(in InputEvent e) => _queue.Add(e);

    public Touch GetTouch(int index)
    {
        // The cast turns a negative index into a very large number, so one comparison covers both
        // ends of the range.
        if ((uint)index >= (uint)_touchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"Touch {index} does not exist; {_touchCount} touch(es) this frame.");
        }
        return _touches[index];
    }

    public bool GetKey(Key key) => _held[(int)key];

    public bool GetKeyDown(Key key) => _down[(int)key];

    public bool GetKeyUp(Key key) => _up[(int)key];

    public bool anyKeyDown
    {
        get
        {
            for (var i = 0; i < KeyCount; i++)
            {
                if (_down[i])
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Takes the queued events in as this frame's input.</summary>
    internal void BeginFrame(int screenHeight)
    {
        _screenHeight = screenHeight;
        Array.Clear(_down);
        Array.Clear(_up);
        _frameEvents.Clear();
        _text.Clear();
        _droppedFiles.Clear();
        _midiEvents.Clear();
        fileDialogFailed = false;
        ResizedTo = null;
        FocusLostThisFrame = false;
        PrepareTouches();
        foreach (var e in _queue)
        {
            Apply(e);
        }
        _queue.Clear();
        inputString = _text.Length == 0 ? string.Empty : _text.ToString();
    }

    private void PrepareTouches()
    {
        // Ended touches leave; the rest start the frame stationary.
        var kept = 0;
        // Compacts the array in place and keeps the order. kept never passes i, so no unread touch
        // is overwritten: with touches A, B, C and B ended, C moves to slot 1 and the count
        // becomes 2.
        for (var i = 0; i < _touchCount; i++)
        {
            var t = _touches[i];
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                continue;
            }
            t.deltaPosition = Vector2.Zero;
            // Plays out a release held back by ApplyPointer. A touch begun at (100, 200) and
            // lifted at (103, 200) in one frame now reports a delta of (3, 0) and Ended, and
            // leaves at the next call.
            if (t.endsNextFrame)
            {
                t.endsNextFrame = false;
                t.deltaPosition = t.endPosition - t.position;
                t.position = t.endPosition;
                t.phase = TouchPhase.Ended;
                _touches[kept++] = t;
                continue;
            }
            t.phase = TouchPhase.Stationary;
            _touches[kept++] = t;
        }
        _touchCount = kept;
    }

    private void Apply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyDown:
                if (!_held[(int)e.Key])
                {
                    _held[(int)e.Key] = true;
                    _down[(int)e.Key] = true;
                }
                break;
            case InputEventKind.KeyUp:
                if (_held[(int)e.Key])
                {
                    _held[(int)e.Key] = false;
                    _up[(int)e.Key] = true;
                }
                break;
            case InputEventKind.Text:
                _text.Append(e.Text);
                break;
            case InputEventKind.Tilt:
                acceleration = e.Tilt;
                accelerometerAvailable = true;
                break;
            case InputEventKind.Resize:
                ResizedTo = ((int)e.Position.X, (int)e.Position.Y);
                _screenHeight = (int)e.Position.Y;
                break;
            case InputEventKind.FileDropped:
                if (!string.IsNullOrEmpty(e.Text))
                {
                    _droppedFiles.Add(e.Text);
                }
                break;
            case InputEventKind.FileDialogFailed:
                fileDialogFailed = true;
                break;
            case InputEventKind.MidiConnected:
                _midiDevices.Add(e);
                _midiEvents.Add(e);
                return;
            case InputEventKind.MidiGone:
                for (var i = _midiDevices.Count - 1; i >= 0; i--)
                {
                    if (_midiDevices[i].MidiMessage.Device == e.MidiMessage.Device)
                    {
                        _midiDevices.RemoveAt(i);
                    }
                }
                _midiEvents.Add(e);
                return;
            case InputEventKind.MidiMessage:
                // Kept apart from the frame's events: the UI toolkit has no use for them.
                _midiEvents.Add(e);
                return;
            case InputEventKind.FocusLost:
                FocusLostThisFrame = true;
                ReleaseAllKeys();
                CancelAllPointers();
                break;
            case InputEventKind.PointerDown:
            case InputEventKind.PointerMove:
            case InputEventKind.PointerUp:
            case InputEventKind.PointerCancel:
                ApplyPointer(e);
                break;
        }
        _frameEvents.Add(e);
    }

    private void ReleaseAllKeys()
    {
        for (var i = 0; i < KeyCount; i++)
        {
            if (_held[i])
            {
                _held[i] = false;
                _up[i] = true;
            }
        }
    }

    private void CancelAllPointers()
    {
        foreach (var id in _pointers.Keys)
        {
            _frameEvents.Add(InputEvent.PointerCancel(id));
        }
        _pointers.Clear();
        for (var i = 0; i < _touchCount; i++)
        {
            _touches[i].phase = TouchPhase.Canceled;
        }
    }

    private void ApplyPointer(in InputEvent e)
    {
        // Flips y to a bottom-left origin: with a height of 1080, an event at y = 100 becomes 980.
        var pos = new Vector2(e.Position.X, _screenHeight - e.Position.Y);
        if (e.PointerId == 0)
        {
            // A cancel event carries no position, so using it would make the mouse jump to a
            // corner.
            if (e.Kind != InputEventKind.PointerCancel)
            {
                mousePosition = pos;
            }
        }
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                _pointers[e.PointerId] = pos;
                break;
            case InputEventKind.PointerUp:
            case InputEventKind.PointerCancel:
                _pointers.Remove(e.PointerId);
                break;
        }
        if (e.PointerId == 0)
        {
            return;
        }
        var index = FindTouch(e.PointerId);
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                if (index < 0 && _touchCount < MaxTouches)
                {
                    _touches[_touchCount++] = new Touch { fingerId = e.PointerId, position = pos, phase = TouchPhase.Began };
                }
                break;
            case InputEventKind.PointerMove when index >= 0:
                // Touch is a struct; the ref edits the array element itself instead of a copy.
                ref var moved = ref _touches[index];
                // Several moves in one frame add up: from x = 10 to 15 and then 12 gives a delta
                // of 2, measured from where the frame started.
                moved.deltaPosition += pos - moved.position;
                moved.position = pos;
                // A touch that moves in the frame of its press stays Began, or readers would miss
                // its start.
                if (moved.phase != TouchPhase.Began)
                {
                    moved.phase = TouchPhase.Moved;
                }
                break;
            case InputEventKind.PointerUp when index >= 0:
                ref var ended = ref _touches[index];
                if (ended.phase == TouchPhase.Began)
                {
                    // Only the end point is stored; position and phase stay as they are for this
                    // frame, and PrepareTouches completes the release.
                    ended.endsNextFrame = true;
                    ended.endPosition = pos;
                    break;
                }
                ended.deltaPosition += pos - ended.position;
                ended.position = pos;
                ended.phase = TouchPhase.Ended;
                break;
            case InputEventKind.PointerCancel when index >= 0:
                _touches[index].phase = TouchPhase.Canceled;
                _touches[index].endsNextFrame = false;
                break;
        }
    }

    private int FindTouch(int fingerId)
    {
        for (var i = 0; i < _touchCount; i++)
        {
            if (_touches[i].fingerId == fingerId)
            {
                return i;
            }
        }
        return -1;
    }
}
