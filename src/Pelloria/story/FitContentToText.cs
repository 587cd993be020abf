using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

namespace Pelloria.Story;

/// <summary>Keeps a scroll content as tall as its label's text, and at least as tall as the viewport.</summary>
internal sealed class FitContentToText : Behaviour
{
    public TextLabel? label;

    public RectTransform? viewport;

    /// <summary>Room below the last line, in canvas units.</summary>
    public float bottomPadding = 16f;

    protected override void LateUpdate()
    {
        if (label is null || transform is not RectTransform content)
        {
            return;
        }
        var height = label.preferredHeight + bottomPadding;
        if (viewport is not null)
        {
            height = MathF.Max(height, viewport.rect.height);
        }
        if (MathF.Abs(height - content.rect.height) > 0.5f)
        {
            content.SetSizeWithCurrentAnchors(1, height);
        }
    }
}
