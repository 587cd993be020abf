using Pelloria.Engine.Scene;

namespace Pelloria.Engine.UI;

/// <summary>Multiplies the opacity of everything under it, and can make it ignore or refuse pointer hits.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;

    /// <summary>When true, groups above this one do not affect it.</summary>
    public bool ignoreParentGroups;
}
