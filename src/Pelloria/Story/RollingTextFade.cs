using System.Collections;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Routines;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

/// <summary>
/// Fades a label's characters out one after another like a rolling wave, shows the text again, and
/// starts over. Only vertex colours change; the text is never touched.
/// </summary>
public sealed class RollingTextFade : Behaviour
{
    [NotCopied]
    private TextLabel? m_TextComponent;

    /// <summary>Shortens the pause between passes: 0.25 − 0.01 × this, in seconds.</summary>
    public float FadeSpeed = 1.0f;

    /// <summary>Roughly how many characters fade at once.</summary>
    public int RolloverCharacterSpread = 10;

    /// <summary>Multiplied into every vertex of every fading character, in every pass.</summary>
    public Color ColorTint;

    protected override void Awake() => m_TextComponent = GetComponent<TextLabel>();

    protected override void Start()
    {
        if (m_TextComponent is not null)
        {
            StartCoroutine(AnimateVertexColors());
        }
    }

    private IEnumerator AnimateVertexColors()
    {
        var label = m_TextComponent!;
        label.ForceMeshUpdate();
        var textInfo = label.textInfo;
        var currentCharacter = 0;
        var startingCharacterRange = 0;
        // Wait objects are kept, so a pass allocates nothing unless the speed was changed.
        var pauseSeconds = 0.25f - (0.01f * FadeSpeed);
        var pause = new WaitSeconds(pauseSeconds);
        var oneSecond = new WaitSeconds(1f);
        while (true)
        {
            var characterCount = textInfo.characterCount;
            var fadeSteps = (byte)Math.Max(1, RolloverCharacterSpread > 0 ? 255 / RolloverCharacterSpread : 1);
            for (var i = startingCharacterRange; i <= currentCharacter; i++)
            {
                // An empty label has no character 0 to look at.
                if (i >= characterCount)
                {
                    break;
                }
                ref readonly var character = ref textInfo.characterInfo[i];
                if (!character.isVisible)
                {
                    continue;
                }
                var colors = textInfo.meshInfo[character.materialIndex].colors32;
                var v = character.vertexIndex;
                var alpha = (byte)Math.Max(0, colors[v].a - fadeSteps);
                for (var k = 0; k < 4; k++)
                {
                    colors[v + k].a = alpha;
                    colors[v + k] = Tinted(colors[v + k], ColorTint);
                }
                if (alpha == 0)
                {
                    startingCharacterRange++;
                    if (startingCharacterRange == characterCount)
                    {
                        label.UpdateVertexData();
                        yield return oneSecond;
                        label.ForceMeshUpdate();
                        yield return oneSecond;
                        currentCharacter = 0;
                        startingCharacterRange = 0;
                        break;
                    }
                }
            }
            label.UpdateVertexData();
            if (currentCharacter + 1 < characterCount)
            {
                currentCharacter++;
            }
            var wanted = 0.25f - (0.01f * FadeSpeed);
            if (wanted != pauseSeconds)
            {
                pauseSeconds = wanted;
                pause = new WaitSeconds(wanted);
            }
            yield return pause;
        }
    }

    private static Color32 Tinted(Color32 c, Color tint) =>
        new(Channel(c.r, tint.r), Channel(c.g, tint.g), Channel(c.b, tint.b), Channel(c.a, tint.a));

    private static byte Channel(byte value, float tint) =>
        (byte)MathF.Round(Math.Clamp(value / 255f * tint, 0f, 1f) * 255f, MidpointRounding.ToEven);
}
