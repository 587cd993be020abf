using System.Numerics;
using Pelloria.Engine.Scene;

namespace Pelloria.Engine.Input;

/// <summary>The running game's input, as behaviours read it.</summary>
public static class GameInput
{
    private static readonly InputState Empty = new();

    private static InputState State => World.Current?.Input ?? Empty;

    /// <summary>True while the key is held.</summary>
    public static bool GetKey(Key key) => State.GetKey(key);

    /// <summary>True when the key went down during this frame.</summary>
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    /// <summary>True when the key went up during this frame.</summary>
    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);

    public static bool anyKeyDown => State.anyKeyDown;

    public static int touchCount => State.touchCount;

    public static Touch GetTouch(int index) => State.GetTouch(index);

    public static Vector3 acceleration => State.acceleration;

    public static bool accelerometerAvailable => State.accelerometerAvailable;

    public static Vector2 mousePosition => State.mousePosition;

    public static string inputString => State.inputString;

    /// <summary>Files dropped on the window or chosen in the system's file dialog this frame.</summary>
    public static IReadOnlyList<string> droppedFiles => State.droppedFiles;

    /// <summary>MIDI devices connected and gone and the messages they sent, this frame, in order.</summary>
    public static IReadOnlyList<InputEvent> midiEvents => State.midiEvents;

    /// <summary>The MIDI devices connected now (their connection events, oldest first), whichever scene saw them arrive.</summary>
    public static IReadOnlyList<InputEvent> midiDevices => State.midiDevices;

    /// <summary>True in the frame that learns the system's file dialog could not be shown after all.</summary>
    public static bool fileDialogFailed => State.fileDialogFailed;
}
