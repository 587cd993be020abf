using Pelloria.Engine.Audio;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Scene;

/// <summary>
/// Turns a clip's samples into one enveloped note and writes it into the buffers of the audio source on
/// the same object. <see cref="PlayNote"/> runs on the main thread, the buffer callback on the audio thread.
/// </summary>
public sealed class ToneGenerator : Behaviour, IAudioFilter
{
    // The latest note of the main thread; the audio thread picks it up with one read per buffer.
    [NotCopied]
    private ToneNote? _published;

    // Audio thread only.
    [NotCopied]
    private ToneNote? _playing;

    // Main thread: what the last PlayNote set up (the audio thread reads its own copy in the note).
    internal AudioClip? audioClip;
    internal float volume = 0.5f;
    internal float sampleRate;

    // Audio thread only: whether the note it holds is still sounding, and how far it has got.
    internal bool isPlaying;

    /// <summary>End of the attack, on the note's 0-to-1 phase scale (and seconds in <see cref="totalDuration"/>).</summary>
    public float attackTime = 0.01f;

    /// <summary>Length of the decay, on the phase scale (and seconds in <see cref="totalDuration"/>).</summary>
    public float decayTime = 0.1f;

    /// <summary>Amplitude held after the decay.</summary>
    public float sustainLevel = 0.7f;

    /// <summary>Length of the release, on the phase scale (and seconds in <see cref="totalDuration"/>).</summary>
    public float releaseTime = 0.1f;

    internal float envelopePhase;

    /// <summary>Length of the last note in seconds: attack + decay + sustained duration + release.</summary>
    public float totalDuration;

    internal float envelopeIncrement;
    internal float[]? clipSamples;
    internal int samplesToProcess;

    /// <summary>
    /// Starts a note at once, cutting off one still sounding. <paramref name="duration"/> is the sustained
    /// part in seconds; the envelope's stages are added to it, but the note never outlasts the clip.
    /// </summary>
    public void PlayNote(AudioClip clip, float volume, float duration)
    {
        if (clip is null)
        {
            Log.Warning("ToneGenerator on {0} was asked to play without a clip; nothing plays.", IsAttached ? name : "?");
            return;
        }
        audioClip = clip;
        this.volume = volume;
        var samples = new float[clip.Samples * clip.Channels];
        clip.GetData(samples, 0);
        clipSamples = samples;
        totalDuration = releaseTime + ((attackTime + decayTime) + duration);
        samplesToProcess = (int)Math.Min((long)(sampleRate * totalDuration), samples.Length / clip.Channels);
        envelopeIncrement = 1f / samplesToProcess;
        var envelope = new ToneEnvelope(attackTime, decayTime, sustainLevel, releaseTime, totalDuration);
        Volatile.Write(ref _published, new ToneNote(samples, volume, samplesToProcess, envelopeIncrement, envelope));
    }

    /// <summary>The buffer callback (audio thread): fills <paramref name="data"/> with the note, or silence.</summary>
    public void OnAudioFilterRead(Span<float> data, int channels)
    {
        var note = Volatile.Read(ref _published);
        if (!ReferenceEquals(note, _playing))
        {
            _playing = note;
            envelopePhase = 0f;
            isPlaying = note is not null;
        }
        if (!isPlaying || note is null || channels < 1)
        {
            data.Clear();
            return;
        }
        var samples = note.ClipSamples;
        var lastIndex = samples.Length - 1;
        for (var i = 0; i < data.Length; i += channels)
        {
            if (envelopePhase >= 1f)
            {
                return;
            }
            if (lastIndex < 0)
            {
                isPlaying = false;
                return;
            }
            var k = (int)Math.Clamp(envelopePhase * note.SamplesToProcess, 0f, lastIndex);
            var value = samples[k] * GetEnvelopeAmplitude(note) * note.Volume;
            var frameEnd = Math.Min(i + channels, data.Length);
            for (var c = i; c < frameEnd; c++)
            {
                data[c] = value;
            }
            envelopePhase += note.EnvelopeIncrement;
            if (envelopePhase >= 1f)
            {
                isPlaying = false;
                return;
            }
        }
    }

    protected override void Awake()
    {
        var source = GetComponent<AudioSource>();
        if (source is null)
        {
            Log.Warning("ToneGenerator on {0} has no audio source beside it; its notes are not heard.", name);
            return;
        }
        source.filter = this;
    }

    protected override void Start() => sampleRate = AudioSettings.outputSampleRate;

    private float GetEnvelopeAmplitude(ToneNote note) => note.Envelope.Amplitude(envelopePhase);
}
