using System.Collections;
using Pelloria.Engine.Routines;
using Pelloria.Engine.Scene;
using Pelloria.Engine.Timing;
using Pelloria.Engine.UI;
using Pelloria.Engine.UI.Events;

/// <summary>
/// Holds a title group for about two seconds after it is shown, fades it out over one second and hides
/// it. A tap on the title ends it sooner with a quick fade.
/// </summary>
public sealed class EndTitleAnim : Behaviour, IPointerClickHandler
{
    private CanvasGroup? canvasGroup;

    /// <summary>Per second: the quick fade lasts 1 / quickFadeSpeed seconds.</summary>
    public float quickFadeSpeed = 5f;

    /// <summary>Seconds of hold before the fade.</summary>
    public float normalFadeDuration = 1f;

    private Routine? _fadeRoutine;

    protected override void OnEnable()
    {
        canvasGroup = sceneObject.GetComponent<CanvasGroup>();
        if (canvasGroup is null)
        {
            LogMissing("A fade group (CanvasGroup)", name);
            return;
        }
        canvasGroup.alpha = 1f;
        _fadeRoutine = StartCoroutine(FadeOutAfterDelay());
    }

    public void OnPointerClick(PointerEventData eventData) => QuickFadeOut();

    /// <summary>Stops the normal fade and fades out within the quick time.</summary>
    public void QuickFadeOut()
    {
        if (canvasGroup is null || !isActiveAndEnabled)
        {
            return;
        }
        StopCoroutine(_fadeRoutine);
        _fadeRoutine = StartCoroutine(QuickFade());
    }

    private IEnumerator FadeOutAfterDelay()
    {
        yield return new WaitSeconds(1f);
        var group = canvasGroup!;
        var elapsed = 0f;
        var start = group.alpha;
        while (elapsed < normalFadeDuration)
        {
            elapsed += Time.deltaTime;
            yield return null;
        }
        elapsed = 0f;
        do
        {
            elapsed += Time.deltaTime;
            group.alpha = start + ((0f - start) * Math.Clamp(elapsed, 0f, 1f));
            yield return null;
        }
        while (elapsed < 1f);
        Finish();
    }

    private IEnumerator QuickFade()
    {
        var group = canvasGroup!;
        var a = group.alpha;
        var q = quickFadeSpeed > 0f ? 1f / quickFadeSpeed : 0f;
        if ((1f - a) * normalFadeDuration > q)
        {
            var elapsed = 0f;
            do
            {
                elapsed += Time.deltaTime;
                group.alpha = a + ((0f - a) * Math.Clamp(elapsed / q, 0f, 1f));
                yield return null;
            }
            while (elapsed < q);
        }
        Finish();
    }

    private void Finish()
    {
        if (canvasGroup is not null)
        {
            canvasGroup.alpha = 0f;
        }
        sceneObject.SetActive(false);
    }
}
