namespace Pelloria.Engine.Input;

/// <summary>What an <see cref="InputEvent"/> reports.</summary>
public enum InputEventKind
{
    KeyDown,
    KeyUp,
    PointerDown,
    PointerMove,
    PointerUp,
    /// <summary>The pointer's gesture was taken away (focus loss): it ends without a click.</summary>
    PointerCancel,
    Wheel,
    Text,
    Tilt,
    Resize,
    FocusLost,
    /// <summary>A file was dropped on the window or chosen in the system's file dialog; its path is the text.</summary>
    FileDropped,
    /// <summary>The system's file dialog could not be shown after all.</summary>
    FileDialogFailed,
    /// <summary>A MIDI device sent a channel message (<see cref="InputEvent.Midi"/>).</summary>
    MidiMessage,
    /// <summary>A MIDI device appeared; its name is the text.</summary>
    MidiConnected,
    /// <summary>A MIDI device went away (unplugged, or its backend stopped).</summary>
    MidiGone,
}
