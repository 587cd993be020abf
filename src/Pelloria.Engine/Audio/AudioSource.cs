/*
 * Keeps clip, volume, loop and filter in its own fields and mirrors them to a mixer voice. Voice()
 * creates that voice on first need and copies the fields into it; until then the setters only
 * store their values, and Pause, UnPause and Stop do nothing. While the source is unattached or
 * its world has no audio system, Voice() returns null and Play has no effect. OnDisable stops the
 * voice but keeps it for reuse, while OnDestroy releases it.
 */
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Scene;

namespace Pelloria.Engine.Audio;

/// <summary>
/// Plays clips on a voice of the game's mixer: play, pause (keeps the position), stop, one-shots over
/// what plays, and an optional filter that fills or changes its buffer on the audio thread.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _loop;
    private IAudioFilter? _filter;

    [NotCopied]
    private AudioVoice? _voice;

    public bool playOnAwake;

    public AudioClip? clip
    {
        get => _clip;
        set
        {
            _clip = value;
            if (_voice is not null)
            {
                // Even assigning the same clip stops the voice and returns it to position 0, so
                // Play must be called again.
                _voice.Clip = value;
            }
        }
    }

    public float volume
    {
        get => _volume;
        set
        {
            // Clamped before storing, so 1.5 reads back as 1 even when no voice exists yet.
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice is not null)
            {
                _voice.Volume = _volume;
            }
        }
    }

    public bool loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice is not null)
            {
                _voice.Loop = value;
            }
        }
    }

    /// <summary>Called on the audio thread for every buffer while the source sounds.</summary>
    public IAudioFilter? filter
    {
        get => _filter;
        set
        {
            _filter = value;
            if (_voice is not null)
            {
                _voice.Filter = value;
            }
        }
    }

    /// <summary>
    /// One-shots do not count: this stays false while only a one-shot sounds.
    /// </summary>
    public bool isPlaying => _voice?.IsPlaying ?? false;

    /// <summary>Playback position in seconds, as heard.</summary>
    public float time
    {
        get => _voice?.Time ?? 0f;
        set
        {
            // Seeking can create the voice, which limits the value to the clip's length and
            // rejects it when there is no clip.
            if (Voice() is { } v)
            {
                v.Time = value;
            }
        }
    }

    public void Play()
    {
        if (Voice() is { } v)
        {
            v.Play();
        }
    }

    public void Pause() => _voice?.Pause();

    public void UnPause() => _voice?.UnPause();

    public void Stop() => _voice?.Stop();

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null)
        {
            Log.Warning("PlayOneShot on {0} was given no clip.", name);
            return;
        }
        Voice()?.PlayOneShot(oneShot, volumeScale);
    }

    protected override void Awake()
    {
        Voice();
        if (playOnAwake && _clip is not null)
        {
            _voice?.Play();
        }
    }

    /// <summary>
    /// Stopping also ends the one-shots and loses the position, so a later Play starts from 0.
    /// </summary>
    protected override void OnDisable() => _voice?.Stop();

    protected override void OnDestroy()
    {
        _voice?.Dispose();
        _voice = null;
    }

    private AudioVoice? Voice()
    {
        if (_voice is not null)
        {
            return _voice;
        }
        var system = IsAttached ? sceneObject.World?.GetSystem<AudioSystem>() : null;
        if (system is null)
        {
            return null;
        }
        _voice = system.Mixer.CreateVoice();
        _voice.Clip = _clip;
        _voice.Volume = _volume;
        _voice.Loop = _loop;
        _voice.Filter = _filter;
        return _voice;
    }
}
