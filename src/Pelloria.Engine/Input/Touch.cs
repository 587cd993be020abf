using System.Numerics;

namespace Pelloria.Engine.Input;

/// <summary>A finger on the screen during this frame. Positions are pixels with the origin bottom-left.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;

    // Lifted in the frame it was pressed: shown as begun now, ended in the next frame.
    internal bool endsNextFrame;

    internal Vector2 endPosition;
}
