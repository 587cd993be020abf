using Pelloria.Engine.Diagnostics;

namespace Pelloria.Engine.Audio;

/// <summary>
/// One playing sound of the mixer: a clip with volume, pitch and loop, one-shots laid over it and an
/// optional filter that sees (or makes) its samples. All members belong to the main thread; changes
/// reach the audio thread as commands, and what the audio thread has heard comes back through
/// <see cref="Time"/>, <see cref="IsPlaying"/> and <see cref="Finished"/>.
/// </summary>
public sealed class AudioVoice : IDisposable
{
    private readonly AudioMixer _mixer;
    private AudioClip? _clip;
    private IAudioFilter? _filter;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private VoicePlayState _state;
    private int _playId;
    private long _serial;
    private long _positionSerial;
    private float _positionSeconds;
    private float _startSeconds;
    private bool _disposed;

    internal AudioVoice(AudioMixer mixer)
    {
        _mixer = mixer;
        Renderer = new VoiceRenderer(this);
    }

    /// <summary>Raised by <see cref="AudioMixer.Update"/> when the clip has played to its end (not for Stop).</summary>
    public event Action<AudioVoice>? Finished;

    internal VoiceRenderer Renderer { get; }

    /// <summary>The clip. Assigning one stops the voice and puts its position back to 0.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (IsUnusable())
            {
                return;
            }
            _clip = value;
            _state = VoicePlayState.Stopped;
            _startSeconds = 0f;
            _positionSeconds = 0f;
            _positionSerial = Send(new AudioCommand { Kind = AudioCommandKind.SetClip, Clip = value });
        }
    }

    /// <summary>Gain of the clip and the one-shots, 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            if (IsUnusable() || !IsNumber(value, nameof(Volume)))
            {
                return;
            }
            _volume = Math.Clamp(value, 0f, 1f);
            Send(new AudioCommand { Kind = AudioCommandKind.SetVolume, Value = _volume });
        }
    }

    /// <summary>Playback speed (and so pitch) factor, 0 to 3; 1 plays the clip as recorded.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            if (IsUnusable() || !IsNumber(value, nameof(Pitch)))
            {
                return;
            }
            _pitch = Math.Clamp(value, 0f, 3f);
            Send(new AudioCommand { Kind = AudioCommandKind.SetPitch, Value = _pitch });
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            if (IsUnusable())
            {
                return;
            }
            _loop = value;
            Send(new AudioCommand { Kind = AudioCommandKind.SetLoop, Flag = value });
        }
    }

    /// <summary>The per-buffer callback, run on the audio thread while the voice sounds.</summary>
    public IAudioFilter? Filter
    {
        get => _filter;
        set
        {
            if (IsUnusable())
            {
                return;
            }
            _filter = value;
            Send(new AudioCommand { Kind = AudioCommandKind.SetFilter, Filter = value });
        }
    }

    /// <summary>True from <see cref="Play"/> until Pause, Stop or the clip's end (one-shots do not count).</summary>
    public bool IsPlaying
    {
        get
        {
            SyncFinished();
            return _state == VoicePlayState.Playing;
        }
    }

    public bool IsPaused
    {
        get
        {
            SyncFinished();
            return _state == VoicePlayState.Paused;
        }
    }

    /// <summary>
    /// Playback position in seconds as heard: the end of the last block the audio thread rendered, or
    /// the position just asked for (play, stop, seek, new clip) until the audio thread has taken it.
    /// </summary>
    public float Time
    {
        get
        {
            SyncFinished();
            return Renderer.PublishedSerial >= _positionSerial ? (float)Renderer.PublishedSeconds : _positionSeconds;
        }
        set
        {
            if (IsUnusable() || !IsNumber(value, nameof(Time)))
            {
                return;
            }
            if (_clip is null)
            {
                Log.Warning("Cannot seek audio voice: it has no clip.");
                return;
            }
            var seconds = Math.Clamp(value, 0f, _clip.Length);
            SyncFinished();
            if (_state == VoicePlayState.Stopped)
            {
                _startSeconds = seconds;
            }
            _positionSeconds = seconds;
            _positionSerial = Send(new AudioCommand { Kind = AudioCommandKind.Seek, Seconds = seconds });
        }
    }

    /// <summary>Resumes a paused voice; otherwise plays from the start (or from a position set while stopped).</summary>
    public void Play()
    {
        if (IsUnusable())
        {
            return;
        }
        SyncFinished();
        if (_state == VoicePlayState.Paused)
        {
            UnPause();
            return;
        }
        var start = _state == VoicePlayState.Stopped ? _startSeconds : 0f;
        _playId = _mixer.NextPlayId();
        _state = VoicePlayState.Playing;
        _startSeconds = 0f;
        _positionSeconds = start;
        _positionSerial = Send(new AudioCommand { Kind = AudioCommandKind.Play, PlayId = _playId, Seconds = start });
    }

    /// <summary>Holds the clip and its one-shots where they are; the position is kept.</summary>
    public void Pause()
    {
        if (IsUnusable())
        {
            return;
        }
        SyncFinished();
        if (_state != VoicePlayState.Playing)
        {
            return;
        }
        _state = VoicePlayState.Paused;
        Send(new AudioCommand { Kind = AudioCommandKind.Pause });
    }

    public void UnPause()
    {
        if (IsUnusable())
        {
            return;
        }
        SyncFinished();
        if (_state != VoicePlayState.Paused)
        {
            return;
        }
        _state = VoicePlayState.Playing;
        Send(new AudioCommand { Kind = AudioCommandKind.UnPause });
    }

    /// <summary>Stops the clip and every one-shot; the position goes back to 0.</summary>
    public void Stop()
    {
        if (IsUnusable())
        {
            return;
        }
        _state = VoicePlayState.Stopped;
        _startSeconds = 0f;
        _positionSeconds = 0f;
        _positionSerial = Send(new AudioCommand { Kind = AudioCommandKind.Stop });
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever the voice plays, leaving its clip and position alone.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (IsUnusable())
        {
            return;
        }
        if (clip is null)
        {
            Log.Warning("PlayOneShot was called without a clip; nothing plays.");
            return;
        }
        if (!IsNumber(volumeScale, "volumeScale"))
        {
            return;
        }
        Send(new AudioCommand { Kind = AudioCommandKind.PlayOneShot, Clip = clip, Value = Math.Max(0f, volumeScale) });
    }

    /// <summary>Takes the voice out of the mix; later calls are ignored with a warning.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _mixer.Release(this);
        _disposed = true;
    }

    internal void OnFinished(int playId)
    {
        if (_disposed || playId != _playId)
        {
            return;
        }
        SyncFinished();
        Finished?.Invoke(this);
    }

    internal void OnFilterFailed(IAudioFilter filter)
    {
        if (ReferenceEquals(_filter, filter))
        {
            _filter = null;
        }
    }

    internal long NextSerial() => ++_serial;

    private long Send(AudioCommand command)
    {
        command.Voice = Renderer;
        command.Serial = NextSerial();
        _mixer.Send(command);
        return command.Serial;
    }

    private void SyncFinished()
    {
        if (_state != VoicePlayState.Stopped && _playId != 0 && Renderer.FinishedPlayId == _playId)
        {
            _state = VoicePlayState.Stopped;
            _startSeconds = 0f;
        }
    }

    private bool IsUnusable()
    {
        if (_disposed)
        {
            Log.Warning("An audio voice was used after it was released; the call is ignored.");
        }
        return _disposed;
    }

    private static bool IsNumber(float value, string what)
    {
        if (float.IsFinite(value))
        {
            return true;
        }
        Log.Warning("Audio voice {0} cannot be set to {1}; it keeps its value.", what, value);
        return false;
    }
}
