using System.Collections;
using System.Numerics;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.Timing;
using Pelloria.Engine.UI;

namespace Pelloria.Story;

/// <summary>Narration: the clip plays and each word is marked as its start is reached, the text following it.</summary>
public sealed partial class Scene
{
    [NotCopied]
    private readonly LoggedFloats _loggedFloats = new();

    // The page text with the spoken word marked, rewritten for each word; grown once per longer page.
    [NotCopied]
    private char[] _markBuffer = [];

    // The smooth scroll steps from Update rather than as a routine: a routine per started scroll would
    // allocate in the frames that mark a word.
    [NotCopied]
    private bool _scrollTweening;

    [NotCopied]
    private Vector2 _scrollGoal;

    [NotCopied]
    private float _scrollElapsed;

    [NotCopied]
    private int _scrollStepFrame = -1;

    // The place in the page's word list of the word narration marked last; the scroll looks past it to
    // the next line to be read.
    [NotCopied]
    private int _narratedIndex = -1;

    /// <summary>Starts narration on the current page, or resumes it where it was paused.</summary>
    public void StartNarration()
    {
        EndTappedWord(resumeNarration: true);
        SetPlayToggle(false);
        if (source is not null && source.time == 0f)
        {
            resetForPage();
        }
        if (bNarration)
        {
            return;
        }
        if (currentPageIndex >= transcripts.Count || transcripts[currentPageIndex] is not { } transcript)
        {
            return;
        }
        // Without a page, or a page without its labels, there is nothing to mark.
        if (pageObjects.Count == 0 || currentTextComponent is null || currentHighlightComponent is null)
        {
            return;
        }
        bNarration = true;
        var text = ReplaceStraightQuotesAndApostrophes(transcript.transcript);
        currentTextComponent.text = text;
        currentHighlightComponent.text = text;
        currentHighlightComponent.ForceMeshUpdate();
        currentTextComponent.ForceMeshUpdate();
        if (_markBuffer.Length < MarkedPageTexts.MarkedLength(text))
        {
            _markBuffer = new char[MarkedPageTexts.MarkedLength(text)];
        }
        WarnOfWordsAfterTheClip(transcript.words);
        PrepareLoggedFigures();
        narrationRoutine = StartCoroutine(AnimateVertexColors());
    }

    /// <summary>Pauses the clip and ends narration; without <paramref name="keepHighlight"/> the mark is cleared.</summary>
    public void StopNarration(bool keepHighlight)
    {
        SetPlayToggle(true);
        EndTappedWord(resumeNarration: false);
        if (!bNarration)
        {
            return;
        }
        source?.Pause();
        StopCoroutine(narrationRoutine);
        narrationRoutine = null;
        if (!keepHighlight)
        {
            ClearHighlight();
        }
        bNarration = false;
    }

    /// <summary>The play toggle: on is stopped (the mark kept), off is narrating.</summary>
    public void ToggleNarration(bool toggle)
    {
        if (toggle)
        {
            StopNarration(true);
        }
        else
        {
            StartNarration();
        }
    }

    /// <summary>Scrolls the page to its top and clears the mark.</summary>
#pragma warning disable IDE1006 // The name the page turn calls it by in the behaviour description.
    public void resetForPage()
#pragma warning restore IDE1006
    {
        // A smooth scroll still running would pull the view back down, or scroll the next page to this one's line.
        _scrollTweening = false;
        bScrolling = false;
        if (scrollView is not null)
        {
            scrollView.normalizedPosition = new Vector2(0f, 1f);
        }
        ClearHighlight();
    }

    private void ClearHighlight()
    {
        if (currentHighlightComponent is null || currentTextComponent is null)
        {
            return;
        }
        _narratedWord = null;
        currentHighlightComponent.text = currentTextComponent.text;
        currentHighlightComponent.ForceMeshUpdate();
    }

    // Set without notifying: the toggle's listener is this controller, and a notification would start or
    // stop narration again from inside the call that is doing so.
    private void SetPlayToggle(bool isOn) => playToggle?.GetComponent<Toggle>()?.SetIsOnWithoutNotify(isOn);

    private IEnumerator AnimateVertexColors()
    {
        while (Time.timeAsDouble - _pageTurnedAt < PageTurnLeadSeconds)
        {
            yield return null;
        }
        source?.Play();
        var words = transcripts[currentPageIndex]?.words ?? [];
        var clipSeconds = ClipSeconds();
        Word? last = null;
        for (var i = 0; i < words.Count; i++)
        {
            var word = words[i];
            // A word without a start of its own, or one the clip never reaches, takes no mark: the word
            // before it stays marked. Both were reported when the file was read or narration started.
            if (!float.IsFinite(word.start) || word.start > clipSeconds)
            {
                continue;
            }
            while (_narrationHeld || (source?.time ?? float.PositiveInfinity) < word.start)
            {
                // Narration ends with its clip, whatever the words still say; a tapped word only holds it.
                if (!_narrationHeld && source is not null && !source.isPlaying)
                {
                    goto End;
                }
                yield return null;
            }
            _narratedIndex = i;
            HighlightWord(word);
            _narratedWord = word;
            last = word;
        }
        // The last word keeps its band while it is spoken, so a child sees it marked like every other.
        // Then the band goes and the text stays where it was read to: a jump back to the top would show
        // lines the voice has left, while the clip and the child finish the page.
        var until = last is not null && float.IsFinite(last.end) && last.end > last.start ? last.end : clipSeconds;
        while (_narrationHeld || (source is not null && source.isPlaying && source.time < until))
        {
            yield return null;
        }
        End:
        _narratedIndex = -1;
        ClearHighlight();
        bNarration = false;
        narrationRoutine = null;
        SetPlayToggle(true);
    }

    /// <summary>The length of the page's clip; with no clip there is none to wait for, and every word is marked at once.</summary>
    private float ClipSeconds() => source?.clip?.Length ?? float.PositiveInfinity;

    private void WarnOfWordsAfterTheClip(List<Word> words)
    {
        var clipSeconds = ClipSeconds();
        var late = 0;
        for (var i = 0; i < words.Count; i++)
        {
            if (float.IsFinite(words[i].start) && words[i].start > clipSeconds)
            {
                late++;
            }
        }
        if (late > 0)
        {
            Log.Warning("{0} word(s) of page {1} start after its narration clip ends at {2} s; they are not marked.",
                late, currentPageIndex + 1, clipSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    private void HighlightWord(Word word)
    {
        if (MarkWord(word) is var s and >= 0)
        {
            ScrollToLineFromWordOffset(s);
        }
    }

    /// <summary>Marks <paramref name="word"/> with the band and returns its first character, or -1 when it cannot be marked.</summary>
    private int MarkWord(Word word)
    {
        if (currentTextComponent is null || currentHighlightComponent is null)
        {
            return -1;
        }
        var text = currentTextComponent.text;
        var (s, e) = MarkedPageTexts.Range(word, text.Length);
        if (s >= e)
        {
            Log.Warning("Skipping word '{0}' due to invalid offsets: StartOffset: {1}, EndOffset: {2}", word.alignedWord, s, e);
            return -1;
        }
        if (_markBuffer.Length < MarkedPageTexts.MarkedLength(text))
        {
            _markBuffer = new char[MarkedPageTexts.MarkedLength(text)];
        }
        var length = MarkedPageTexts.Mark(text, s, e, _markBuffer);
        currentHighlightComponent.SetText(_markBuffer.AsSpan(0, length));
        currentHighlightComponent.ForceMeshUpdate();
        return s;
    }

    private void ScrollToLineFromWordOffset(int startOffset)
    {
        var info = currentHighlightComponent!.textInfo;
        if (startOffset < 0 || startOffset >= info.characterCount)
        {
            Log.Warning("Invalid startOffset provided for ScrollToLineFromWordOffset.");
            return;
        }
        var lineNumber = info.characterInfo[startOffset].lineNumber;
        var line = info.lineInfo[lineNumber];
        ScrollToNormalizedPosition(GetPositionInScrollViewContent(GetLineCenterInWorldSpace(line)), lineNumber, AheadLine(lineNumber));
    }

    /// <summary>The next line below <paramref name="lineNumber"/> that narration will mark a word on, or -1 for none.</summary>
    private int AheadLine(int lineNumber)
    {
        if (_narratedIndex < 0 || currentPageIndex >= transcripts.Count || transcripts[currentPageIndex] is not { } transcript
            || currentTextComponent is null || currentHighlightComponent is null)
        {
            return -1;
        }
        var words = transcript.words;
        var info = currentHighlightComponent.textInfo;
        var length = currentTextComponent.text.Length;
        for (var j = _narratedIndex + 1; j < words.Count; j++)
        {
            var (s, e) = MarkedPageTexts.Range(words[j], length);
            if (s >= e || s >= info.characterCount || !float.IsFinite(words[j].start))
            {
                continue;
            }
            if (info.characterInfo[s].lineNumber > lineNumber)
            {
                return info.characterInfo[s].lineNumber;
            }
        }
        return -1;
    }

    // The figures every word's scroll logs, per line of the page, written once now rather than per word.
    private void PrepareLoggedFigures()
    {
        if (scrollView is null || currentHighlightComponent is null)
        {
            return;
        }
        var info = currentHighlightComponent.textInfo;
        for (var l = 0; l < info.lineCount; l++)
        {
            var local = GetPositionInScrollViewContent(GetLineCenterInWorldSpace(info.lineInfo[l]));
            var target = ScrollTargetIn(scrollView, local.Y, out var steps);
            _loggedFloats.Text(steps);
            _loggedFloats.Text(target.Y);
        }
    }

    private Vector3 GetLineCenterInWorldSpace(Engine.Text.LineInfo lineInfo)
    {
        var x = (lineInfo.lineExtents.min.X + lineInfo.lineExtents.max.X) / 2f;
        return currentHighlightComponent!.transform.TransformPoint(new Vector3(x, lineInfo.baseline, 0f));
    }

    private Vector3 GetPositionInScrollViewContent(Vector3 worldPosition)
    {
        var content = scrollView?.content;
        return content is null ? worldPosition : content.InverseTransformPoint(worldPosition);
    }

    private void ScrollToNormalizedPosition(Vector3 localPosition, int lineNumber, int aheadLine)
    {
        if (scrollView is null)
        {
            return;
        }
        var target = ScrollTargetIn(scrollView, localPosition.Y, out var steps);
        // A text box of whole lines scrolls by whole lines, so no line is ever left cut at rest, and it
        // brings the next line to be read into view while this one is read: the text is in place before
        // its word is marked.
        var lines = scrollView.sceneObject.GetComponent<WholeLineTextBox>();
        if (lines is { LineStep: > 0f })
        {
            var fromTop = _scrollTweening ? (int)MathF.Round(lines.TopLineAt(_scrollGoal.Y)) : lines.TopLine;
            target = new Vector2(target.X, lines.TargetFor(lineNumber, aheadLine, fromTop));
        }
        Log.Info(_loggedFloats.Text(steps));
        Log.Info("started");
        Log.Info(_loggedFloats.Text(target.Y));
        if (lines is { LineStep: > 0f } && lines.LineCount <= lines.VisibleLines)
        {
            return;
        }
        if (lines is { LineStep: > 0f } && !lines.Shows(lineNumber, scrollView.verticalNormalizedPosition))
        {
            // The marked word's line is not (wholly) in view: a drag took it away, or the words came too
            // quickly for the scroll. It is shown now rather than marked out of sight.
            scrollView.StopMovement();
            scrollView.normalizedPosition = target;
            _scrollTweening = false;
            bScrolling = false;
            return;
        }
        if (bScrolling)
        {
            // One scroll at a time, but it goes where the latest word needs: a target dropped here could
            // leave the page's last line, which no later word asks for again, out of view.
            _scrollGoal = target;
            return;
        }
        // A word on a line in view needs no scroll; starting one would only hold the view for a second.
        if (MathF.Abs(scrollView.verticalNormalizedPosition - target.Y) < 1e-4f)
        {
            return;
        }
        bScrolling = true;
        ScrollSmooth(target);
    }

    private static Vector2 ScrollTargetIn(ScrollRect view, float y, out float steps) =>
        ScrollTarget(y, view.viewRect.rect.height, view.content?.rect.height ?? 0f, view.horizontalNormalizedPosition, out steps);

    /// <summary>
    /// Where the view goes for a line at <paramref name="y"/> below the content's top (y ≤ 0): whole scroll
    /// steps of 0.8 viewport heights. A viewport of no height, or content no taller than one step, has no
    /// steps to take: the view stays at the top.
    /// </summary>
    internal static Vector2 ScrollTarget(float y, float viewportHeight, float contentHeight, float currentX, out float steps)
    {
        var s = 0.8f * viewportHeight;
        steps = s > 0f ? y / s : 0f;
        if (s <= 0f || contentHeight - s <= 0f)
        {
            return new Vector2(currentX, 1f);
        }
        var k = -MathF.Floor(y / s) - 1f;
        var targetY = Math.Clamp(1f - (k * s / (contentHeight - s)), 0f, 1f);
        return new Vector2(currentX, targetY);
    }

    /// <summary>Eases the view to <paramref name="pos"/> over one second; the first step is taken now, one more each frame.</summary>
    private void ScrollSmooth(Vector2 pos)
    {
        _scrollGoal = pos;
        _scrollElapsed = 0f;
        _scrollTweening = true;
        StepScroll();
    }

    private void StepScrollOncePerFrame()
    {
        if (_scrollTweening && _scrollStepFrame != Time.frameCount)
        {
            StepScroll();
        }
    }

    private void StepScroll()
    {
        _scrollStepFrame = Time.frameCount;
        if (_scrollElapsed < 1f)
        {
            _scrollElapsed += Time.deltaTime;
            var t = Math.Clamp(_scrollElapsed, 0f, 1f);
            var f = Math.Clamp(t * t * (3f - (2f * t)), 0f, 1f);
            if (scrollView is not null)
            {
                var current = scrollView.normalizedPosition;
                scrollView.normalizedPosition = current + (f * (_scrollGoal - current));
            }
            return;
        }
        if (scrollView is not null)
        {
            scrollView.normalizedPosition = _scrollGoal;
        }
        bScrolling = false;
        _scrollTweening = false;
    }

#pragma warning disable IDE0051 // A fade routine the storybook holds but no step starts.
    private static IEnumerator FadeCanvasGroup(CanvasGroup? group, float startAlpha, float endAlpha, float duration)
#pragma warning restore IDE0051
    {
        if (group is null)
        {
            Log.Error("The fade group has not been assigned.");
            yield break;
        }
        var elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.deltaTime;
            group.alpha = startAlpha + (Math.Clamp(elapsed / duration, 0f, 1f) * (endAlpha - startAlpha));
            yield return null;
        }
        group.alpha = endAlpha;
    }
}
