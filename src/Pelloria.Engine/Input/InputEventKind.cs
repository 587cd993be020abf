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
}
