using System.Collections;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.Timing;
using Pelloria.Engine.UI;

/// <summary>
/// The count-in shown when a recording starts: "3", "2", "1", "Start", each fading out, after which the
/// display and this object switch themselves off. Only a display: recording already runs meanwhile.
/// </summary>
public sealed class CountdownManager : Behaviour
{
    /// <summary>The display shown during the count-in; a rich-text label lies on it or beneath it.</summary>
    public SceneObject? CountDown;

    /// <summary>Seconds each text takes to fade from full opacity to transparent.</summary>
    public float fadeDuration = 0.2f;

    [NotCopied]
    private TextLabel? countLabel;

    protected override void OnEnable()
    {
        if (CountDown is null)
        {
            Log.Error("The count-in display (CountDown) of {0} is not assigned.", name);
            return;
        }
        countLabel = CountDown.GetComponentInChildren<TextLabel>(includeInactive: true);
        if (countLabel is null)
        {
            Log.Error("No rich-text label was found on the children of the count-in display {0}.", CountDown.name);
            return;
        }
        StartCoroutine(CountdownRoutine());
    }

    private IEnumerator CountdownRoutine()
    {
        CountDown!.SetActive(true);
        for (var i = 3; i >= 1; i--)
        {
            countLabel!.text = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            yield return FadeOutText();
        }
        countLabel!.text = "Start";
        yield return FadeOutText();
        CountDown.SetActive(false);
        sceneObject.SetActive(false);
    }

    private IEnumerator FadeOutText()
    {
        var label = countLabel!;
        var c = label.color;
        label.color = c.WithAlpha(1f);
        var elapsed = 0f;
        while (elapsed < fadeDuration)
        {
            elapsed += Time.deltaTime;
            var t = elapsed / fadeDuration;
            label.color = c.WithAlpha(Math.Clamp(1f - t, 0f, 1f));
            yield return null;
        }
    }
}
