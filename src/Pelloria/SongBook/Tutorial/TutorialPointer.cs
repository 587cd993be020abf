using System.Numerics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.Timing;
using Pelloria.Engine.UI;

/// <summary>
/// Keeps a tutorial card's arrow over the control it asks for, wherever the layout or a safe area puts
/// that control, and the card under the arrow inside its panel; the arrow bobs towards the control.
/// </summary>
public sealed class TutorialPointer : Behaviour
{
    public RectTransform? target;
    public RectTransform? arrow;
    public RectTransform? card;

    /// <summary>Moves sideways with the card (a button over its foot that is not its child).</summary>
    public RectTransform? follower;

    /// <summary>Gap kept between the card and its panel's left and right edges.</summary>
    public float margin = 40f;

    /// <summary>How far the arrow bobs, in canvas units; positive moves it up.</summary>
    public float bob = 10f;

    private readonly Vector3[] _targetCorners = new Vector3[4];
    private readonly Vector3[] _panelCorners = new Vector3[4];
    private float _arrowRestY = float.NaN;

    // Placed as it shows too, so a card shown between frames is never drawn once at the panel's edge.
    protected override void OnEnable() => Place();

    protected override void LateUpdate() => Place();

    private void Place()
    {
        if (target is null || arrow is null || transform is not RectTransform panel)
        {
            return;
        }
        target.GetWorldCorners(_targetCorners);
        panel.GetWorldCorners(_panelCorners);
        var worldWidth = _panelCorners[2].X - _panelCorners[0].X;
        if (worldWidth <= 0f)
        {
            return;
        }
        var width = panel.rect.width;
        var x = ((_targetCorners[0].X + _targetCorners[2].X) * 0.5f - _panelCorners[0].X) / worldWidth * width;
        if (float.IsNaN(_arrowRestY))
        {
            _arrowRestY = arrow.anchoredPosition.Y;
        }
        // The bob moves on the shared ticks of what moves by itself, a whole unit at a time: it looks as
        // smooth and redraws the screen half as often as it would at every tick.
        var y = _arrowRestY + MathF.Round(bob * 0.5f * (1f + MathF.Sin((float)AnimationSteps.Start(Time.unscaledTime) * 5f)));
        arrow.anchoredPosition = new Vector2(x, y);
        if (card is null)
        {
            return;
        }
        var half = card.rect.width * 0.5f;
        var lo = margin + half;
        var hi = width - margin - half;
        var cardX = hi < lo ? width * 0.5f : Math.Clamp(x, lo, hi);
        card.anchoredPosition = new Vector2(cardX, card.anchoredPosition.Y);
        if (follower is not null)
        {
            follower.anchoredPosition = new Vector2(cardX, follower.anchoredPosition.Y);
        }
    }
}
