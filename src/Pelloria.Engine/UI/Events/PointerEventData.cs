using System.Numerics;
using Pelloria.Engine.Scene;

namespace Pelloria.Engine.UI.Events;

/// <summary>One pointer's state as handlers see it. Positions are screen pixels, origin bottom-left.</summary>
public sealed class PointerEventData
{
    public int pointerId { get; internal set; }

    public Vector2 position { get; internal set; }

    public Vector2 delta { get; internal set; }

    public Vector2 pressPosition { get; internal set; }

    /// <summary>Wheel movement for scroll events.</summary>
    public Vector2 scrollDelta { get; internal set; }

    /// <summary>The object that received the press (and will receive the release).</summary>
    public SceneObject? pointerPress { get; internal set; }

    /// <summary>The topmost object under the pointer when pressed.</summary>
    public SceneObject? rawPointerPress { get; internal set; }

    public SceneObject? pointerDrag { get; internal set; }

    /// <summary>The topmost hit-taking object under the pointer now.</summary>
    public SceneObject? pointerCurrentRaycast { get; internal set; }

    public bool dragging { get; internal set; }

    public bool eligibleForClick { get; set; }

    /// <summary>A handler sets this to keep the event from others.</summary>
    public bool used { get; private set; }

    public void Use() => used = true;

    internal void Reset() => used = false;
}
