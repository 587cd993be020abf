using System.Numerics;

namespace Pelloria.Engine.Input;

/// <summary>
/// One event from the window system or a test, queued and delivered in order at the start of the next
/// frame. Positions are screen pixels with the origin at the top-left corner.
/// </summary>
public readonly record struct InputEvent
{
    public InputEventKind Kind { get; init; }
    public Key Key { get; init; }

    /// <summary>Pointer id: 0 for the mouse, 1 and up for fingers.</summary>
    public int PointerId { get; init; }

    /// <summary>Pointer (or wheel) position in screen pixels, or (width, height) for a resize.</summary>
    public Vector2 Position { get; init; }

    /// <summary>Accelerometer value in g for a tilt.</summary>
    public Vector3 Tilt { get; init; }

    /// <summary>Wheel steps turned, x to the right and y away from the user.</summary>
    public Vector2 WheelDelta { get; init; }

    public string? Text { get; init; }

    /// <summary>The MIDI message, or for a device connected or gone the device's number in its <c>Device</c>.</summary>
    public MidiMessage MidiMessage { get; init; }

    public static InputEvent KeyDown(Key key) => new() { Kind = InputEventKind.KeyDown, Key = key };

    public static InputEvent KeyUp(Key key) => new() { Kind = InputEventKind.KeyUp, Key = key };

    public static InputEvent PointerDown(int id, Vector2 screen) => new() { Kind = InputEventKind.PointerDown, PointerId = id, Position = screen };

    public static InputEvent PointerMove(int id, Vector2 screen) => new() { Kind = InputEventKind.PointerMove, PointerId = id, Position = screen };

    public static InputEvent PointerUp(int id, Vector2 screen) => new() { Kind = InputEventKind.PointerUp, PointerId = id, Position = screen };

    public static InputEvent PointerCancel(int id) => new() { Kind = InputEventKind.PointerCancel, PointerId = id };

    public static InputEvent Wheel(Vector2 screen, Vector2 delta) => new() { Kind = InputEventKind.Wheel, Position = screen, WheelDelta = delta };

    public static InputEvent TypeText(string text) => new() { Kind = InputEventKind.Text, Text = text };

    public static InputEvent TiltTo(Vector3 g) => new() { Kind = InputEventKind.Tilt, Tilt = g };

    public static InputEvent Resize(int width, int height) => new() { Kind = InputEventKind.Resize, Position = new Vector2(width, height) };

    public static InputEvent FocusLost() => new() { Kind = InputEventKind.FocusLost };

    public static InputEvent FileDropped(string path) => new() { Kind = InputEventKind.FileDropped, Text = path };

    public static InputEvent FileDialogFailed() => new() { Kind = InputEventKind.FileDialogFailed };

    public static InputEvent Midi(in MidiMessage message) => new() { Kind = InputEventKind.MidiMessage, MidiMessage = message };

    public static InputEvent MidiConnected(int device, string name) =>
        new() { Kind = InputEventKind.MidiConnected, MidiMessage = new MidiMessage(device, 0, 0, 0), Text = name };

    public static InputEvent MidiGone(int device) => new() { Kind = InputEventKind.MidiGone, MidiMessage = new MidiMessage(device, 0, 0, 0) };
}
