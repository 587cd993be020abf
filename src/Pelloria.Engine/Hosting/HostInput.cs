using System.Numerics;
using Pelloria.Engine.Input;

namespace Pelloria.Engine.Hosting;

/// <summary>Input a test gives the headless host; each event is delivered in the next frame, in order.</summary>
public sealed class HostInput
{
    private readonly GameRuntime _runtime;

    internal HostInput(GameRuntime runtime) => _runtime = runtime;

    public void KeyDown(Key key) => _runtime.Enqueue(InputEvent.KeyDown(key));

    public void KeyUp(Key key) => _runtime.Enqueue(InputEvent.KeyUp(key));

    /// <summary>A press at a screen position in pixels, origin top-left.</summary>
    public void PointerDown(int id, Vector2 screen) => _runtime.Enqueue(InputEvent.PointerDown(id, screen));

    public void PointerMove(int id, Vector2 screen) => _runtime.Enqueue(InputEvent.PointerMove(id, screen));

    public void PointerUp(int id, Vector2 screen) => _runtime.Enqueue(InputEvent.PointerUp(id, screen));

    public void Wheel(Vector2 screen, Vector2 delta) => _runtime.Enqueue(InputEvent.Wheel(screen, delta));

    public void TypeText(string text) => _runtime.Enqueue(InputEvent.TypeText(text));

    public void Tilt(Vector3 acceleration) => _runtime.Enqueue(InputEvent.TiltTo(acceleration));

    public void Resize(int width, int height) => _runtime.Enqueue(InputEvent.Resize(width, height));

    public void FocusLost() => _runtime.Enqueue(InputEvent.FocusLost());

    /// <summary>A file dropped on the window, as the window system reports it: its full path.</summary>
    public void DropFile(string path) => _runtime.Enqueue(InputEvent.FileDropped(path));

    /// <summary>The system's file dialog reports that it could not be shown.</summary>
    public void FileDialogFailed() => _runtime.Enqueue(InputEvent.FileDialogFailed());

    /// <summary>A MIDI device appears, as a backend reports one plugged in.</summary>
    public void MidiConnected(int device, string name) => _runtime.Enqueue(InputEvent.MidiConnected(device, name));

    /// <summary>A channel message from a MIDI device, e.g. <c>MidiIn(1, 0x90, 60, 100)</c> for middle C struck.</summary>
    public void MidiIn(int device, byte status, byte data1, byte data2) => _runtime.Enqueue(InputEvent.Midi(new MidiMessage(device, status, data1, data2)));

    /// <summary>A MIDI device is unplugged.</summary>
    public void MidiGone(int device) => _runtime.Enqueue(InputEvent.MidiGone(device));

    /// <summary>Press and release in one frame.</summary>
    public void Tap(int id, Vector2 screen)
    {
        PointerDown(id, screen);
        PointerUp(id, screen);
    }
}
