using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

/// <summary>
/// The count-in's look: each text on a disc of its own palette colour, red for "3" through to green for
/// "Start", the disc fading with the text. The count itself is the countdown's.
/// </summary>
public sealed class CountInLook : Behaviour
{
    public TextLabel? label;
    public Image? disc;

    /// <summary>Disc colours for "3", "2", "1" and "Start".</summary>
    public Color[] discColors = [];

    /// <summary>Font sizes for a single digit and for the word.</summary>
    public float digitSize = 220f;
    public float wordSize = 100f;

    [NotCopied]
    private string? _shownText;

    protected override void LateUpdate()
    {
        if (label is null || disc is null)
        {
            return;
        }
        var text = label.text;
        if (!ReferenceEquals(text, _shownText))
        {
            _shownText = text;
            var step = Step(text);
            if (step < discColors.Length)
            {
                disc.color = discColors[step];
            }
            label.fontSize = text.Length > 1 ? wordSize : digitSize;
        }
        // The tint follows the text's fade without rebuilding the disc.
        disc.tint = Color.White.WithAlpha(label.color.a);
    }

    private static int Step(string text) => text switch
    {
        "3" => 0,
        "2" => 1,
        "1" => 2,
        _ => 3,
    };
}
