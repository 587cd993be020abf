namespace Pelloria.Engine.Audio;

/// <summary>
/// The audio thread's side of one voice. Every field but the published ones is touched only by the
/// audio thread; the published ones are written there and read by the main thread.
/// </summary>
internal sealed class VoiceRenderer
{
    public const int MaxOneShots = 8;

    private readonly OneShot[] _oneShots = new OneShot[MaxOneShots];
    private long _oneShotCounter;
    private long _publishedPositionBits;
    private long _publishedSerial;
    private int _finishedPlayId;

    public VoiceRenderer(AudioVoice owner) => Owner = owner;

    public AudioVoice Owner { get; }

    /// <summary>Index in the mixer's voice table; audio thread only.</summary>
    public int TableIndex { get; set; } = -1;

    public AudioClip? Clip;
    public IAudioFilter? Filter;
    public VoicePlayState State;
    public double Position;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool Loop;
    public int PlayId;
    public long AppliedSerial;
    private int _activeOneShots;

    /// <summary>Playback position in seconds at the end of the last rendered block.</summary>
    public double PublishedSeconds => BitConverter.Int64BitsToDouble(Volatile.Read(ref _publishedPositionBits));

    /// <summary>The last command of this voice that the published position reflects.</summary>
    public long PublishedSerial => Volatile.Read(ref _publishedSerial);

    /// <summary>The play that ended by reaching the clip's end.</summary>
    public int FinishedPlayId => Volatile.Read(ref _finishedPlayId);

    public void Publish()
    {
        var seconds = Clip is null ? 0d : Position / Clip.Frequency;
        // Position before serial: a reader that sees the serial also sees a position at least this new.
        Volatile.Write(ref _publishedPositionBits, BitConverter.DoubleToInt64Bits(seconds));
        Volatile.Write(ref _publishedSerial, AppliedSerial);
    }

    public void StartOneShot(AudioClip clip, float gain)
    {
        var slot = 0;
        var oldest = long.MaxValue;
        for (var i = 0; i < _oneShots.Length; i++)
        {
            if (_oneShots[i].Clip is null)
            {
                slot = i;
                break;
            }
            if (_oneShots[i].Started < oldest)
            {
                // All busy: the sound started longest ago gives way.
                oldest = _oneShots[i].Started;
                slot = i;
            }
        }
        if (_oneShots[slot].Clip is null)
        {
            _activeOneShots++;
        }
        _oneShots[slot] = new OneShot { Clip = clip, Position = 0d, Gain = gain, Started = ++_oneShotCounter };
    }

    public void ClearOneShots()
    {
        Array.Clear(_oneShots);
        _activeOneShots = 0;
    }

    private void Finish()
    {
        State = VoicePlayState.Stopped;
        Position = 0d;
        Volatile.Write(ref _finishedPlayId, PlayId);
    }

    /// <summary>
    /// Renders this voice's block into <paramref name="stereo"/> (2 × frames values). Returns false when
    /// the voice is silent and the block was left untouched. <paramref name="finished"/> tells that the
    /// voice's clip reached its end in this block; <paramref name="filterError"/> carries a filter's failure.
    /// </summary>
    public bool Render(Span<float> stereo, int frames, int outputRate, out bool finished, out Exception? filterError)
    {
        finished = false;
        filterError = null;
        var playing = State == VoicePlayState.Playing && (Clip is not null || Filter is not null);
        var oneShots = _activeOneShots > 0 && State != VoicePlayState.Paused;
        if (!playing && !oneShots)
        {
            return false;
        }
        var block = stereo[..(frames * 2)];
        block.Clear();
        if (playing && Clip is not null)
        {
            var step = Clip.Frequency / (double)outputRate * Pitch;
            if (!ClipReader.Add(Clip, ref Position, step, Loop, Volume, block, frames))
            {
                Finish();
                finished = true;
            }
        }
        if (oneShots)
        {
            RenderOneShots(block, frames, outputRate);
        }
        if (Filter is not null)
        {
            try
            {
                Filter.OnAudioFilterRead(block, 2);
            }
            catch (Exception e)
            {
                Filter = null;
                filterError = e;
            }
        }
        return true;
    }

    private void RenderOneShots(Span<float> block, int frames, int outputRate)
    {
        for (var i = 0; i < _oneShots.Length; i++)
        {
            ref var shot = ref _oneShots[i];
            if (shot.Clip is null)
            {
                continue;
            }
            var step = shot.Clip.Frequency / (double)outputRate * Pitch;
            if (!ClipReader.Add(shot.Clip, ref shot.Position, step, false, Volume * shot.Gain, block, frames))
            {
                shot = default;
                _activeOneShots--;
            }
        }
    }
}
