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
    private readonly float[] _blockLeft;
    private readonly float[] _blockRight;
    private readonly PianoVoice[] _filtering;
    private int _blockRead;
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
        _blockLeft = new float[stepFrames];
        _blockRight = new float[stepFrames];
        _filtering = new PianoVoice[polyphony];
        _blockRead = stepFrames;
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
        _blockRead = _stepFrames;
    }

    public void Render(Span<float> left, Span<float> right)
    {
        var done = 0;
        while (done < left.Length)
        {
            if (_blockRead == _stepFrames)
            {
                RenderStep();
                _blockRead = 0;
            }
            var count = Math.Min(_stepFrames - _blockRead, left.Length - done);
            _blockLeft.AsSpan(_blockRead, count).CopyTo(left.Slice(done, count));
            _blockRight.AsSpan(_blockRead, count).CopyTo(right.Slice(done, count));
            _blockRead += count;
            done += count;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RenderStep()
    {
        var left = _blockLeft.AsSpan();
        var right = _blockRight.AsSpan();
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

    /// <summary>A free voice, or the one that will be missed least: released before held, then the quietest, then the oldest.</summary>
    private PianoVoice FreeVoice()
    {
        PianoVoice? best = null;
        foreach (var voice in _voices)
        {
            if (!voice.Active)
            {
                return voice;
            }
            if (best is null || Quieter(voice, best))
            {
                best = voice;
            }
        }
        best!.Stop();
        return best;
    }

    private static bool Quieter(PianoVoice a, PianoVoice b)
    {
        if (a.Released != b.Released)
        {
            return a.Released;
        }
        if (a.Loudness != b.Loudness)
        {
            return a.Loudness < b.Loudness;
        }
        return a.Started < b.Started;
    }
}
