using Pelloria.Engine.Scene;

namespace Pelloria.Engine.UI;

/// <summary>
/// The root of a user-interface tree drawn over the screen. A root canvas's rectangle is the screen in
/// pixels divided by its scale factor. Canvases are drawn in order of <see cref="sortingOrder"/>, then in
/// hierarchy order; a nested canvas with <see cref="overrideSorting"/> is drawn by its own order.
/// </summary>
public sealed class Canvas : Behaviour
{
    public int sortingOrder;
    public bool overrideSorting;

    /// <summary>Canvas units to pixels; set by a <see cref="CanvasScaler"/> or by hand.</summary>
    public float scaleFactor = 1f;

    public bool isRootCanvas => transform.parent is null || transform.parent.sceneObject.GetComponentInParent<Canvas>() is not { enabled: true };

    public RectTransform rectTransform => (RectTransform)transform;

    protected override void OnEnable()
    {
        var world = sceneObject.World;
        world?.GetSystem<UISystem>()?.Register(this);
        if (world is not null && isRootCanvas && transform is RectTransform)
        {
            UILayout.SizeRoot(this, new System.Numerics.Vector2(world.Screen.Width, world.Screen.Height));
        }
    }

    protected override void OnDisable() => sceneObject.World?.GetSystem<UISystem>()?.Unregister(this);
}
