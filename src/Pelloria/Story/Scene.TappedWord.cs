using System.Numerics;
using Pelloria.Engine.Audio;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

namespace Pelloria.Story;

/// <summary>
/// A tapped word: its span of the page's clip is played and the word marked with the narration's band.
/// Narration that runs is held for the word and goes on after it, its own word marked again.
/// </summary>
public sealed partial class Scene
{
    /// <summary>Plays a tapped word's span beside the narration's source, which keeps its place meanwhile.</summary>
    public AudioSource? wordSource;

    // The word narration marked last, marked again when a tapped word has been heard.
    [NotCopied]
    private Word? _narratedWord;

    [NotCopied]
    private bool _wordPlaying;

    // Narration was running when the word was tapped and waits for the word to end.
    [NotCopied]
    private bool _narrationHeld;

    /// <summary>A tap on the page's text at <paramref name="screenPosition"/> (pixels, from the bottom left).</summary>
    public void TapWord(Vector2 screenPosition)
    {
        if (currentTextComponent is null || currentHighlightComponent is null || source?.clip is not { } clip || wordSource is null)
        {
            return;
        }
        if (currentPageIndex >= transcripts.Count || transcripts[currentPageIndex] is not { } transcript)
        {
            return;
        }
        ShowTranscript(transcript);
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(currentTextComponent.rectTransform, screenPosition, out var local))
        {
            return;
        }
        var character = TappedWords.CharacterAt(currentTextComponent.textInfo, local);
        var index = TappedWords.WordAt(transcript.words, character);
        if (index < 0)
        {
            return;
        }
        var word = transcript.words[index];
        if (!TappedWords.HasTimings(word, clip.Length) || WordClips.Cut(clip, word.start, word.end) is not { } span)
        {
            return;
        }
        if (bNarration && !_narrationHeld)
        {
            source.Pause();
            _narrationHeld = true;
        }
        wordSource.clip = span;
        wordSource.Play();
        _wordPlaying = true;
        MarkWord(word);
        Log.Info("Tapped word '{0}' plays {1}–{2} s", word.alignedWord, word.start, word.end);
    }

    /// <summary>The transcript becomes the page's text, as narration shows it, unless it is already.</summary>
    private void ShowTranscript(Transcript transcript)
    {
        var text = ReplaceStraightQuotesAndApostrophes(transcript.transcript);
        if (currentTextComponent!.text == text)
        {
            return;
        }
        currentTextComponent.text = text;
        currentHighlightComponent!.text = text;
        currentHighlightComponent.ForceMeshUpdate();
        currentTextComponent.ForceMeshUpdate();
        _narratedWord = null;
    }

    private void StepTappedWord()
    {
        if (_wordPlaying && wordSource is not null && !wordSource.isPlaying)
        {
            EndTappedWord(resumeNarration: true);
        }
    }

    /// <summary>Ends the tapped word; narration held for it goes on, or with <paramref name="resumeNarration"/> false stays paused.</summary>
    private void EndTappedWord(bool resumeNarration)
    {
        if (!_wordPlaying)
        {
            return;
        }
        _wordPlaying = false;
        wordSource?.Stop();
        if (_narratedWord is not null)
        {
            MarkWord(_narratedWord);
        }
        else
        {
            ClearHighlight();
        }
        if (_narrationHeld)
        {
            _narrationHeld = false;
            if (resumeNarration && bNarration)
            {
                source?.UnPause();
            }
        }
    }
}
