using Pelloria.Engine.Mathematics;

namespace Pelloria.Engine.UI;

/// <summary>The tints a control gives its target graphic in each state.</summary>
public struct ColorBlock : IEquatable<ColorBlock>
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;

    /// <summary>Multiplies every tint (values above 1 brighten).</summary>
    public float colorMultiplier;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        // A tapped button keeps focus; on a touch screen it should not look different for it.
        selectedColor = Color.White,
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
    };

    public readonly bool Equals(ColorBlock other) =>
        normalColor == other.normalColor && highlightedColor == other.highlightedColor && pressedColor == other.pressedColor
        && selectedColor == other.selectedColor && disabledColor == other.disabledColor && colorMultiplier == other.colorMultiplier;

    public override readonly bool Equals(object? obj) => obj is ColorBlock c && Equals(c);

    public override readonly int GetHashCode() => HashCode.Combine(normalColor, highlightedColor, pressedColor, selectedColor, disabledColor, colorMultiplier);

    public static bool operator ==(ColorBlock a, ColorBlock b) => a.Equals(b);

    public static bool operator !=(ColorBlock a, ColorBlock b) => !a.Equals(b);
}
