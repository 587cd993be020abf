using Pelloria.Engine.Audio;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Listeners;
using Pelloria.Engine.Scene;

namespace Pelloria.Midi;

/// <summary>
/// Plays a recorded sequence or a loaded song file through the scene's live synthesizer, scheduled
/// to the sample on the audio thread, and tells its listeners on the main thread when the song starts
/// and ends.
/// </summary>
public sealed class SongFilePlayer : Behaviour
{
    private string _songName = string.Empty;

    [NotCopied]
    private MidiFileReader? _loaded;

    [NotCopied]
    private LiveSynth? _synth;

    [NotCopied]
    private string? _playingName;

    [NotCopied]
    private SongSchedule? _started;

    /// <summary>Raised with the song's name when it starts.</summary>
    public UIEvent<string> OnEventStartPlayMidi = new();

    /// <summary>Raised with the song's name and the reason when it ends.</summary>
    public UIEvent<string, SongEndReason> OnEventEndPlayMidi = new();

    public string SongName
    {
        get => _songName;
        set => _songName = value ?? string.Empty;
    }

    public bool IsPlaying => _playingName is not null;

    public MidiFileReader? LoadedFile => _loaded;

    /// <summary>Loads a song file; gives its reader, or null (with a warning) when it cannot be read.</summary>
    public MidiFileReader? Load(string path)
    {
        _loaded = MidiFileReader.TryLoad(path);
        return _loaded;
    }

    /// <summary>Takes a song file read elsewhere (on a worker, so the frame never waits for it) as the one loaded.</summary>
    public MidiFileReader? Use(MidiFileReader? reader)
    {
        _loaded = reader;
        return _loaded;
    }

    /// <summary>Plays a writer's whole sequence from its beginning under <see cref="SongName"/> or the sequence's name.</summary>
    public void Play(SequenceWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        var name = string.IsNullOrEmpty(writer.SequenceName) ? _songName : writer.SequenceName;
        Start(SongSchedule.FromSequence(writer, SampleRate(), name));
    }

    /// <summary>Plays the file loaded last.</summary>
    public void PlayLoaded()
    {
        if (_loaded is null)
        {
            Log.Warning("No song file is loaded in {0}; nothing plays.", name);
            return;
        }
        Start(SongSchedule.FromReader(_loaded, SampleRate(), _songName));
    }

    /// <summary>Stops the song and every sound it still had ringing; notes a child still holds sound on.</summary>
    public void Stop()
    {
        var synth = Synth();
        if (synth?.Engine is null)
        {
            return;
        }
        synth.Engine.StopSchedule();
        synth.Engine.SongNotesOff(immediate: true);
    }

    /// <summary>
    /// How far the song started last has sounded, in milliseconds from its start, taken from the sound
    /// rendered rather than from the frames; false until its first samples are rendered, or once
    /// another song has replaced it. It stays at the end once the song has ended or been stopped.
    /// </summary>
    public bool TryGetSoundedMs(out double timeMs)
    {
        timeMs = 0;
        var engine = Synth()?.Engine;
        if (_started is null || engine is null || !engine.TryGetRenderedPosition(_started, out var samples))
        {
            return false;
        }
        timeMs = samples * 1000.0 / engine.SampleRate;
        return true;
    }

    private void Start(SongSchedule schedule)
    {
        var synth = Synth();
        if (synth?.Engine is null)
        {
            Log.Warning("{0} found no live synthesizer in the scene; the song cannot play.", name);
            return;
        }
        _started = schedule;
        synth.Engine.PlaySchedule(schedule);
    }

    private LiveSynth? Synth()
    {
        if (_synth is { IsDestroyed: false })
        {
            return _synth;
        }
        if (_synth is not null)
        {
            _synth.SongNotified -= OnSongNotified;
        }
        _synth = GetComponent<LiveSynth>() ?? FindObjectOfType<LiveSynth>();
        if (_synth is not null)
        {
            _synth.SongNotified += OnSongNotified;
        }
        return _synth;
    }

    private static int SampleRate() => AudioSettings.outputSampleRate;

    private void OnSongNotified(SongNotification notification)
    {
        switch (notification.Kind)
        {
            case SongNotificationKind.Started:
                _playingName = notification.Name;
                OnEventStartPlayMidi.Invoke(notification.Name);
                break;
            case SongNotificationKind.Ended:
                _playingName = null;
                OnEventEndPlayMidi.Invoke(notification.Name, notification.Reason);
                break;
        }
    }

    protected override void Start() => Synth();

    protected override void OnDestroy()
    {
        if (_synth is not null)
        {
            _synth.SongNotified -= OnSongNotified;
        }
    }
}
