using Pelloria.Engine.Rendering;

namespace Pelloria.Engine.Scene;

/// <summary>
/// An engine service that takes part in every frame (the user-interface event system, canvases, audio
/// notifications). Phases run in this order around the behaviours' handlers.
/// </summary>
public interface IFrameSystem
{
    /// <summary>After input is taken in and start-ups ran, before the per-frame handlers.</summary>
    void EarlyUpdate(World world);

    /// <summary>After the late per-frame handlers, before objects are destroyed.</summary>
    void LateUpdate(World world);

    /// <summary>
    /// After a scene's objects woke and the scene-loaded notification ran, before their start-ups: a
    /// scene loaded in the middle of a run starts from the same settled state as the first one.
    /// </summary>
    void SceneLoaded(World world)
    {
    }

    /// <summary>Appends this system's drawing to the frame's draw list.</summary>
    void Render(World world, DrawList drawList);
}
