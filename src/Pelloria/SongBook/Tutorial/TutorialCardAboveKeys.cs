using System.Numerics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

/// <summary>
/// Keeps a tall tutorial card, and the button over its foot, above the keys: where the screen leaves
/// less room between the bar and the keys (the phone), the card gives up height from its foot and the
/// button shrinks a little, its words kept whole above it, so the keys a child plays stay in sight whole.
/// </summary>
public sealed class TutorialCardAboveKeys : Behaviour
{
    // The button is never drawn smaller than this share of its size: still a finger wide on the phone.
    private const float SmallestFoot = 0.7f;

    /// <summary>The card, anchored by its top; its height is its tallest.</summary>
    public RectTransform? card;

    /// <summary>The card's words, which stay whole above the button.</summary>
    public TextLabel? words;

    /// <summary>The button over the card's foot, anchored by its bottom at <see cref="footRise"/> above the card's.</summary>
    public RectTransform? foot;

    /// <summary>The keyboard, whose white keys' upper edge is the keys' top; its keys are made at its start-up.</summary>
    public KeyboardLayout? keyboard;

    public float footRise = 32f;

    /// <summary>Room kept between the card and the keys, and between the words and the button, in canvas units.</summary>
    public float gap = 12f;

    private readonly Vector3[] _corners = new Vector3[4];
    private float _tallest = float.NaN;
    private float _cardTop;

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        if (card is null || foot is null || keyboard is null || keyboard.whiteKeys.Count == 0 || card.parent is not RectTransform panel
            || keyboard.whiteKeys[0].transform is not RectTransform key)
        {
            return;
        }
        if (float.IsNaN(_tallest))
        {
            _tallest = card.sizeDelta.Y;
            _cardTop = card.anchoredPosition.Y;
        }
        key.GetWorldCorners(_corners);
        var keysTop = panel.WorldToLocal(_corners[1]).Y;
        card.GetWorldCorners(_corners);
        var cardTop = panel.WorldToLocal(_corners[1]).Y;
        var wordsBottom = words is null ? 0f : -words.rectTransform.offsetMax.Y + words.preferredHeight + gap;
        var footHeight = foot.sizeDelta.Y + footRise;
        var shortest = wordsBottom + (footHeight * SmallestFoot);
        var height = Math.Clamp(cardTop - keysTop - gap, Math.Min(shortest, _tallest), _tallest);
        var scale = Math.Clamp((height - wordsBottom) / footHeight, SmallestFoot, 1f);
        if (MathF.Abs(card.sizeDelta.Y - height) < 0.5f && MathF.Abs(foot.localScale.X - scale) < 0.001f)
        {
            return;
        }
        card.sizeDelta = new Vector2(card.sizeDelta.X, height);
        foot.localScale = new Vector3(scale, scale, 1f);
        foot.anchoredPosition = new Vector2(foot.anchoredPosition.X, _cardTop - height + (footRise * scale));
    }
}
