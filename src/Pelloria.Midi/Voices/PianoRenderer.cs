using System.Runtime.CompilerServices;
namespace Pelloria.Midi.Voices;

/// <summary>
/// A fixed set of piano voices rendered in steps of a fixed size. Notes take effect at the next step.
/// A key struck again sounds beside its earlier note, and a release lets both go; the engine's song
/// schedule decides when an earlier note ends. Nothing here allocates after construction.
/// </summary>
internal sealed class PianoRenderer : IVoiceBank
{
    private readonly PianoZoneTable _zones;
    private readonly PianoVoice[] _voices;
    private readonly int _sampleRate;
    private readonly int _stepFrames;
    private readonly float[] _spareLeft;
    private readonly float[] _spareRight;
    private readonly PianoVoice[] _filtering;
    private int _spareFrames;
    private long _started;

    public PianoRenderer(PianoZoneTable zones, int sampleRate, int polyphony, int stepFrames)
    {
        _zones = zones;
        _sampleRate = sampleRate;
        _stepFrames = stepFrames;
        _voices = new PianoVoice[polyphony];
        for (var i = 0; i < polyphony; i++)
        {
            _voices[i] = new PianoVoice(stepFrames);
        }
        _spareLeft = new float[stepFrames];
        _spareRight = new float[stepFrames];
        _filtering = new PianoVoice[polyphony];
    }

    public int ActiveVoiceCount
    {
        get
        {
            var count = 0;
            foreach (var voice in _voices)
            {
                count += voice.Active ? 1 : 0;
            }
            return count;
        }
    }

    /// <summary>Voices of a key still held (not let go); for tests.</summary>
    internal int HeldVoices(int channel, int key)
    {
        var count = 0;
        foreach (var voice in _voices)
        {
            count += voice.Active && !voice.Released && voice.Channel == channel && voice.Key == key ? 1 : 0;
        }
        return count;
    }

    public void NoteOn(int channel, int key, int velocity)
    {
        if (velocity <= 0)
        {
            NoteOff(channel, key);
            return;
        }
        for (var z = 0; z < _zones.Count; z++)
        {
            var zone = _zones[z];
            if (zone.Covers(key, velocity))
            {
                FreeVoice().Start(zone, channel, key, velocity, _sampleRate, _started++);
            }
        }
    }

    public void NoteOff(int channel, int key)
    {
        foreach (var voice in _voices)
        {
            if (voice.Active && !voice.Released && voice.Channel == channel && voice.Key == key)
            {
                voice.Release();
            }
        }
    }

    public void NoteOffAll(bool immediate)
    {
        foreach (var voice in _voices)
        {
            if (!voice.Active)
            {
                continue;
            }
            if (immediate)
            {
                voice.Stop();
            }
            else
            {
                voice.Release();
            }
        }
    }

    public void Reset()
    {
        NoteOffAll(immediate: true);
        _spareFrames = 0;
    }

    /// <summary>
    /// Renders whole steps straight into the buffers. A step that would run past their end is rendered
    /// aside, and the frames it has left over open the next call, so the step grid never moves.
    /// </summary>
    public void Render(Span<float> left, Span<float> right)
    {
        var handed = HandOutSpare(left, right);
        left = left[handed..];
        right = right[handed..];
        while (left.Length >= _stepFrames)
        {
            RenderStep(left[.._stepFrames], right[.._stepFrames]);
            left = left[_stepFrames..];
            right = right[_stepFrames..];
        }
        if (left.Length > 0)
        {
            RenderStep(_spareLeft, _spareRight);
            _spareFrames = _stepFrames;
            HandOutSpare(left, right);
        }
    }

    /// <summary>Copies as many of the set-aside step's unplayed frames (its last <see cref="_spareFrames"/>) as fit; returns how many.</summary>
    private int HandOutSpare(Span<float> left, Span<float> right)
    {
        var count = Math.Min(_spareFrames, left.Length);
        var from = _stepFrames - _spareFrames;
        _spareLeft.AsSpan(from, count).CopyTo(left);
        _spareRight.AsSpan(from, count).CopyTo(right);
        _spareFrames -= count;
        return count;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RenderStep(Span<float> left, Span<float> right)
    {
        left.Clear();
        right.Clear();
        var wave = _zones.Wave;
        var filtering = 0;
        foreach (var voice in _voices)
        {
            if (voice.Active)
            {
                voice.BeginStep(wave, _stepFrames);
                if (voice.Filter.Active)
                {
                    _filtering[filtering++] = voice;
                }
            }
        }
        var v = 0;
        for (; v + 3 < filtering; v += 4)
        {
            LowPassFilter.ProcessFour(
                _filtering[v].Filter, _filtering[v].Samples, _filtering[v + 1].Filter, _filtering[v + 1].Samples,
                _filtering[v + 2].Filter, _filtering[v + 2].Samples, _filtering[v + 3].Filter, _filtering[v + 3].Samples);
        }
        for (; v + 1 < filtering; v += 2)
        {
            LowPassFilter.ProcessPair(_filtering[v].Filter, _filtering[v].Samples, _filtering[v + 1].Filter, _filtering[v + 1].Samples);
        }
        if (v < filtering)
        {
            _filtering[v].Filter.Process(_filtering[v].Samples);
        }
        foreach (var voice in _voices)
        {
            if (voice.Active)
            {
                voice.FinishStep(left, right);
            }
        }
    }

    /// <summary>
    /// A free voice, or the one that will be missed least: never one just started while an older one
    /// is left, then released before held, the one faded furthest from its peak, the oldest. A new note always gets its voice.
    /// </summary>
    private PianoVoice FreeVoice()
    {
        PianoVoice? best = null;
        foreach (var voice in _voices)
        {
            if (!voice.Active)
            {
                return voice;
            }
            if (best is null || MissedLess(voice, best))
            {
                best = voice;
            }
        }
        best!.Stop();
        return best;
    }

    private static bool MissedLess(PianoVoice a, PianoVoice b)
    {
        // A voice in its first steps has not reached its level yet (one not yet rendered sounds at
        // nothing), so its loudness says nothing: it is taken only when every voice is as new.
        var aNew = a.StepsPlayed < Tuning.NewVoiceSteps;
        var bNew = b.StepsPlayed < Tuning.NewVoiceSteps;
        if (aNew != bNew)
        {
            return bNew;
        }
        if (aNew)
        {
            return a.Started < b.Started;
        }
        if (a.Released != b.Released)
        {
            return a.Released;
        }
        if (a.Fade != b.Fade)
        {
            return a.Fade < b.Fade;
        }
        return a.Started < b.Started;
    }
}
