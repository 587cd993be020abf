using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Pelloria.Midi.Voices;

/// <summary>One sample playing for one note: its place in the sample, pitch, envelopes, filter and pan.</summary>
internal sealed class PianoVoice
{
    private readonly Envelope<VolumeEnvelope> _volume = new();
    private readonly Envelope<ModulationEnvelope> _modulation = new();
    private readonly LowPassFilter _filter = new();
    private PianoZone _zone = null!;
    private double _position;
    private double _step;
    private int _end;
    private int _loopStart;
    private int _loopEnd;
    private bool _looping;
    private double _cutoffCents;
    private double _levelGain;
    private float _panLeft;
    private float _panRight;
    private float _gain;
    private bool _first;
    private double _lastModulation;
    private readonly float[] _samples;
    private int _frames;
    private int _produced;
    private double _envelope;
    private double _tremolo;
    private double _seconds;
    private int _sampleRate;

    public PianoVoice(int stepFrames) => _samples = new float[stepFrames];

    public bool Active { get; private set; }

    public int Channel { get; private set; }

    public int Key { get; private set; }

    public bool Released => _volume.Released;

    /// <summary>Order of starting, to take the oldest voice over when all are busy.</summary>
    public long Started { get; private set; }

    /// <summary>
    /// How far the voice has faded from its own peak (its volume envelope, 1 at the peak), for choosing
    /// which to take over. Velocity is left out, as the general synthesizer leaves it out: a soft note
    /// just struck is kept over a loud one that has rung for long.
    /// </summary>
    public double Fade => _envelope;

    /// <summary>Steps rendered since the voice started; a voice still in its first few is rising, and only sounds quiet.</summary>
    public int StepsPlayed { get; private set; }

    public void Start(PianoZone zone, int channel, int key, int velocity, int sampleRate, long started)
    {
        _zone = zone;
        Channel = channel;
        Key = key;
        Started = started;
        _sampleRate = sampleRate;
        _position = zone.Start;
        _end = zone.End;
        _loopStart = zone.LoopStart;
        _loopEnd = zone.LoopEnd;
        _looping = zone.Loops;
        var cents = ((key - zone.RootKey) * zone.ScaleTuning) + zone.TuneCents;
        _step = zone.SampleRate / (double)sampleRate * Math.Pow(2, cents / 1200);

        var velocityDb = Tuning.VelocityAttenuationDb(velocity);
        var attenuationDb = (Tuning.AttenuationShare * zone.AttenuationDb) + Tuning.UnattenuatedDb;
        _levelGain = Math.Pow(10, -(attenuationDb + velocityDb) / 20) * Tuning.ChannelGain;
        var angle = Math.PI / 2 * (zone.Pan + 50) / 100;
        _panLeft = (float)(Tuning.PanScale * Math.Cos(angle));
        _panRight = (float)(Tuning.PanScale * Math.Sin(angle));
        if (Math.Abs(_panLeft) < 1e-6f)
        {
            _panLeft = 0;
        }
        if (Math.Abs(_panRight) < 1e-6f)
        {
            _panRight = 0;
        }
        _cutoffCents = 1200 * Math.Log2(zone.FilterCutoffHz / 8.176);
        _volume.Start(zone.Volume, key);
        _modulation.Start(zone.Modulation, key);
        _filter.Reset();
        _lastModulation = double.NaN;
        _gain = 0;
        _envelope = 0;
        _tremolo = 1;
        _seconds = 0;
        _first = true;
        StepsPlayed = 0;
        Active = true;
    }

    public void Release()
    {
        _volume.Release();
        _modulation.Release();
        if (_zone.LoopsUntilRelease)
        {
            _looping = false;
        }
    }

    public void Stop() => Active = false;

    /// <summary>The voice's filter, run by the renderer two voices at a time.</summary>
    public LowPassFilter Filter => _filter;

    /// <summary>This step's samples, read and (once the renderer has run the filter) filtered.</summary>
    public Span<float> Samples => _samples.AsSpan(0, _frames);

    /// <summary>
    /// Starts a step of frames: moves the envelopes on and reads the sample. The renderer then runs
    /// <see cref="Filter"/> over <see cref="Samples"/> and calls <see cref="FinishStep"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void BeginStep(float[] wave, int frames)
    {
        _frames = frames;
        StepsPlayed++;
        var seconds = frames / (double)_sampleRate;
        _seconds += seconds;
        if (_zone.TremoloDb != 0)
        {
            _tremolo = Tremolo(_zone, _seconds);
        }

        // The envelopes are read at the step's end, so that a note is heard from its first step.
        _envelope = _volume.Advance(seconds);
        var modulation = _modulation.Advance(seconds);
        if (modulation != _lastModulation)
        {
            // The modulation envelope holds still through the sustain, and so does the filter.
            _lastModulation = modulation;
            var cutoff = 8.176 * Math.Pow(2, (_cutoffCents + (_zone.ModEnvelopeToCutoffCents * modulation)) / 1200);
            _filter.Set(cutoff, _zone.FilterQDb, _sampleRate);
        }

        var samples = Samples;
        _produced = ReadSamples(wave, samples);
        if (_produced < frames)
        {
            samples[_produced..].Clear();
        }
    }

    /// <summary>Adds the step's filtered samples to left and right, and lets the voice go once it is silent.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FinishStep(Span<float> left, Span<float> right)
    {
        // Once its envelope has fallen far below its peak the voice fades to nothing across this
        // step and stops, so its last sample is no step however soft the note. A rising envelope
        // never stops it: a soft note starts far below any threshold of loudness.
        var fading = _volume.Shape.Finished || (_volume.PastAttack && _envelope <= Tuning.SilentEnvelope);
        var gain = fading ? 0f : (float)(_envelope * _tremolo * _levelGain);
        // A large step in gain (an attack) is ramped across the step so it does not click; small ones are held.
        var from = !_first && (fading || Math.Abs(gain - _gain) > Tuning.RampThreshold) ? _gain : gain;
        _first = false;
        Mix(Samples, left, right, from, gain);
        _gain = gain;

        if (_produced < _frames || fading)
        {
            Active = false;
        }
    }

    /// <summary>
    /// The modulation LFO's share of the level seconds after the start: a triangle from 0 up to 1, down
    /// to -1 and back each period once its delay is over, its full swing <see cref="PianoZone.TremoloDb"/>.
    /// </summary>
    internal static double Tremolo(PianoZone zone, double seconds)
    {
        if (seconds < zone.TremoloDelay)
        {
            return 1;
        }
        var phase = (seconds - zone.TremoloDelay) * zone.TremoloHz;
        phase -= Math.Floor(phase);
        var swing = phase < 0.25 ? 4 * phase : phase < 0.75 ? 2 - (4 * phase) : (4 * phase) - 4;
        return Math.Pow(10, swing * zone.TremoloDb / 20);
    }

    /// <summary>Reads the sample at the voice's pitch into output; returns how many frames it had before its end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int ReadSamples(float[] wave, Span<float> output)
    {
        var position = _position;
        var step = _step;
        var count = output.Length;
        var done = 0;
        while (done < count)
        {
            // A run of frames whose two neighbours both lie before the loop's end (or the sample's),
            // each at its own offset from the run's start, so no frame waits on the one before.
            var limit = _looping ? _loopEnd - 1 : _end - 1;
            var run = (int)Math.Min(count - done, Math.Ceiling((limit - position) / step));
            if (run > 0)
            {
                ReadRun(wave, output.Slice(done, run), position, step);
                position += run * step;
                done += run;
                continue;
            }
            if (!_looping)
            {
                if (position >= _end - 1)
                {
                    _position = position;
                    return done;
                }
            }
            // The frame that reads across the loop's end: its right neighbour is the loop's start.
            var index1 = (int)position;
            var next = index1 + 1;
            if (_looping && next >= _loopEnd)
            {
                next -= _loopEnd - _loopStart;
            }
            var f = (float)(position - index1);
            var s0 = wave[index1];
            output[done++] = s0 + (f * (wave[next] - s0));
            position += step;
            if (_looping && position >= _loopEnd)
            {
                position -= _loopEnd - _loopStart;
            }
        }
        _position = position;
        return count;
    }

    /// <summary>Reads frames none of which reaches past the loop's end, the phase in 32.32 fixed point so each frame's place is one multiply from the run's start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void ReadRun(float[] wave, Span<float> output, double position, double step)
    {
        const double one = 4294967296.0;
        var start = (int)position;
        var phase = (long)((position - start) * one);
        var increment = (long)(step * one);
        const float fractionScale = 1f / 4294967296f;
        var source = wave.AsSpan(start);
        var i = Avx2.IsSupported && increment < WindowedIncrementLimit ? ReadRunWindowed(source, output, phase, increment) : 0;
        for (; i < output.Length; i++)
        {
            var at = phase + (i * increment);
            var index = (int)(at >> 32);
            var fraction = (uint)at * fractionScale;
            var a = source[index];
            output[i] = a + (fraction * (source[index + 1] - a));
        }
    }

    /// <summary>Below this step (13/7 of the sample's own rate, in 32.32) eight frames and their right neighbours lie within sixteen samples.</summary>
    private const long WindowedIncrementLimit = (13L << 32) / 7;

    /// <summary>
    /// The frames of <see cref="ReadRun"/> eight at a time, for a pitch under <see cref="WindowedIncrementLimit"/>:
    /// the sixteen samples from the first frame's are read at once and each lane picks its two from them.
    /// Each lane runs the same operations as one frame there (the fraction converted with one rounding,
    /// as there), so the samples are the same to the bit. Returns how many frames it read; the rest are
    /// left to the one-at-a-time loop.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int ReadRunWindowed(ReadOnlySpan<float> source, Span<float> output, long phase, long increment)
    {
        const int width = 8;
        var lanes = Vector256.Create(0L, 1, 2, 3) * increment;
        var upperLanes = lanes + Vector256.Create(4 * increment);
        var pairOrder = Vector256.Create(0, 1, 4, 5, 2, 3, 6, 7);
        var sixteenBits = Vector256.Create(0xFFFF);
        var fractionScale = Vector256.Create(1f / 4294967296f);
        var i = 0;
        for (; i <= output.Length - width; i += width)
        {
            var first = phase + (i * increment);
            var from = (int)(first >> 32);
            if (from + (2 * width) > source.Length)
            {
                break;
            }
            var at = Vector256.Create(first);
            var lower = (at + lanes).AsSingle();
            var upper = (at + upperLanes).AsSingle();
            // The odd 32-bit halves of the frames' places are their samples, the even ones their fractions.
            var index = Avx2.PermuteVar8x32(Avx.Shuffle(lower, upper, 0b11_01_11_01).AsInt32(), pairOrder) - Vector256.Create(from);
            var bits = Avx2.PermuteVar8x32(Avx.Shuffle(lower, upper, 0b10_00_10_00).AsInt32(), pairOrder);
            var fraction = ((Vector256.ConvertToSingle(Vector256.ShiftRightLogical(bits, 16)) * 65536f) + Vector256.ConvertToSingle(bits & sixteenBits)) * fractionScale;
            var near = Vector256.Create(source.Slice(from, width));
            var far = Vector256.Create(source.Slice(from + width, width));
            var next = index + Vector256<int>.One;
            // The permutes read the low three bits of a lane's index, so the far half needs no offset.
            var a = Vector256.ConditionalSelect(Vector256.LessThan(index, Vector256.Create(width)).AsSingle(), Avx2.PermuteVar8x32(near, index), Avx2.PermuteVar8x32(far, index));
            var b = Vector256.ConditionalSelect(Vector256.LessThan(next, Vector256.Create(width)).AsSingle(), Avx2.PermuteVar8x32(near, next), Avx2.PermuteVar8x32(far, next));
            (a + (fraction * (b - a))).CopyTo(output.Slice(i, width));
        }
        return i;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Mix(Span<float> samples, Span<float> left, Span<float> right, float from, float to)
    {
        var n = samples.Length;
        var delta = (to - from) / n;
        if (_panRight == 0)
        {
            MixInto(samples, left, from * _panLeft, delta * _panLeft);
        }
        else if (_panLeft == 0)
        {
            MixInto(samples, right, from * _panRight, delta * _panRight);
        }
        else
        {
            MixInto(samples, left, from * _panLeft, delta * _panLeft);
            MixInto(samples, right, from * _panRight, delta * _panRight);
        }
    }

    /// <summary>Adds samples to output under a gain that moves linearly from gain by delta a frame.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void MixInto(ReadOnlySpan<float> samples, Span<float> output, float gain, float delta)
    {
        var i = 0;
        if (Vector256.IsHardwareAccelerated && samples.Length >= Vector256<float>.Count)
        {
            var width = Vector256<float>.Count;
            var ramp = Vector256.Create(0f, 1f, 2f, 3f, 4f, 5f, 6f, 7f);
            var stride = Vector256.Create(delta * width);
            var gains = Vector256.Create(gain) + (ramp * delta);
            for (; i <= samples.Length - width; i += width)
            {
                var sum = Vector256.Create(output.Slice(i, width)) + (Vector256.Create(samples.Slice(i, width)) * gains);
                sum.CopyTo(output.Slice(i, width));
                gains += stride;
            }
        }
        for (; i < samples.Length; i++)
        {
            output[i] += samples[i] * (gain + (delta * i));
        }
    }
}
