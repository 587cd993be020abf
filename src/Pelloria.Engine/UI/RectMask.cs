using Pelloria.Engine.Scene;

namespace Pelloria.Engine.UI;

/// <summary>Clips everything under it to its rectangle (scroll view viewports); hits outside it miss.</summary>
public sealed class RectMask : Behaviour
{
    public RectTransform rectTransform => (RectTransform)transform;
}
