/*
 * Drives the espeak-ng session: the constructor sets it up, Speak synthesises one text, and
 * Dispose ends it. Sound and word events do not come back as a return value; the library hands
 * them to Collect in pieces, which fills two lists that Speak clears beforehand and copies
 * afterwards. Those lists and the library's state are shared, so calls to Speak must not overlap.
 */
using System.Text;

namespace Pelloria.Tools.StoryBuilder;

/// <summary>Speaks text through espeak-ng in synchronous mode and collects samples and word events.</summary>
public sealed unsafe class Narrator : IDisposable
{
    private readonly List<short> _samples = new();
    private readonly List<SpokenWord> _words = new();
    // Held in a field so the collector is not reclaimed while the library still holds its pointer.
    private readonly EspeakNative.SynthCallback _callback;

    public int SampleRate { get; }

    public Narrator(VoiceSettings voice)
    {
        SampleRate = EspeakNative.Initialize(EspeakNative.AudioOutputSynchronous, 0, null, 0);
        if (SampleRate <= 0)
        {
            throw new InvalidOperationException("espeak-ng could not be initialised (is espeak-ng-data installed?)");
        }
        // The callback is registered before any synthesis, as it is the route by which samples
        // arrive.
        _callback = Collect;
        EspeakNative.SetSynthCallback(_callback);
        if (EspeakNative.SetVoiceByName(voice.Voice) != 0)
        {
            throw new InvalidOperationException($"espeak-ng has no voice '{voice.Voice}'");
        }
        EspeakNative.SetParameter(EspeakNative.ParameterRate, voice.Rate, 0);
        EspeakNative.SetParameter(EspeakNative.ParameterPitch, voice.Pitch, 0);
        EspeakNative.SetParameter(EspeakNative.ParameterRange, voice.Range, 0);
        EspeakNative.SetParameter(EspeakNative.ParameterVolume, 100, 0);
    }

    public SynthesisResult Speak(string text)
    {
        _samples.Clear();
        _words.Clear();
        // The terminating zero is part of the size given to Synth, so "Hi" is passed as 3 bytes.
        var bytes = Encoding.UTF8.GetBytes(text + "\0");
        fixed (byte* p = bytes)
        {
            int status = EspeakNative.Synth(p, (nuint)bytes.Length, 0, EspeakNative.PositionCharacter, 0,
                EspeakNative.CharsUtf8 | EspeakNative.EndPause, null, IntPtr.Zero);
            if (status != 0)
            {
                throw new InvalidOperationException($"espeak_Synth failed with status {status}");
            }
        }
        // Waits until the library has delivered everything, so the lists are complete before they
        // are copied. The copies keep a result intact when the next Speak clears the lists.
        EspeakNative.Synchronize();
        return new SynthesisResult(_samples.ToArray(), _words.ToArray());
    }

    private int Collect(short* wav, int sampleCount, EspeakEvent* events)
    {
        // A null wav brings no sound, but the call may still carry events, so only this loop is
        // skipped.
        for (int i = 0; i < sampleCount && wav != null; i++)
        {
            _samples.Add(wav[i]);
        }
        for (var e = events; e != null && e->Type != EspeakNative.EventListTerminated; e++)
        {
            // Clause ends come as zero-length word events; they mark no word.
            if (e->Type == EspeakNative.EventWord && e->Length > 0)
            {
                // The library counts characters from 1 and SpokenWord from 0, so a word at the
                // very start arrives as 1 and is stored as 0.
                _words.Add(new SpokenWord(e->TextPosition - 1, e->Length, e->AudioPosition));
            }
        }
        // Zero tells the library to carry on; another value would stop the synthesis.
        return 0;
    }

    public void Dispose() => EspeakNative.Terminate();
}
