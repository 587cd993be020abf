using Pelloria.Engine.Audio;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Scene;

namespace Pelloria.Midi;

/// <summary>
/// The scene's live synthesizer: notes played here sound on the next audio buffer and hold until
/// stopped. The event object identifies the sounding note. Song players schedule through it too.
/// </summary>
public sealed class LiveSynth : Behaviour
{
    /// <summary>SoundFont path relative to the assets folder.</summary>
    public string soundFont = "soundfonts/Piano.sf2";

    [NotCopied]
    private SynthEngine? _engine;

    [NotCopied]
    private AudioMixer? _mixer;

    [NotCopied]
    private Action<SongNotification>? _dispatch;

    /// <summary>Raised on the main thread when a scheduled song starts or ends.</summary>
    public event Action<SongNotification>? SongNotified;

    internal SynthEngine? Engine => _engine;

    public bool IsReady => _engine is not null;

    /// <summary>The sound the keys and songs play with.</summary>
    public SongSound Sound { get; private set; } = SongSounds.Piano;

    /// <summary>Notes played and not yet stopped; a diagnostic for stuck notes.</summary>
    public int HeldNotes => _engine?.HeldNoteCount ?? 0;

    /// <summary>Voices the synthesizer rendered last, release tails included; read from the audio thread's last block.</summary>
    public int SoundingVoices => _engine?.ActiveVoiceCount ?? 0;

    public void Play(NoteEvent note)
    {
        ArgumentNullException.ThrowIfNull(note);
        _engine?.PlayNote(note);
    }

    public void Stop(NoteEvent note)
    {
        ArgumentNullException.ThrowIfNull(note);
        _engine?.StopNote(note);
    }

    /// <summary>
    /// Plays on with <paramref name="sound"/>: a synthesizer on its font takes the old one's place in the
    /// mixer, so what sounded is cut and a song playing must be started again. Main thread.
    /// </summary>
    public void UseSound(SongSound sound)
    {
        ArgumentNullException.ThrowIfNull(sound);
        if (sound == Sound)
        {
            return;
        }
        Sound = sound;
        soundFont = sound.SoundFont;
        if (_mixer is null || _engine is null)
        {
            return; // not awake yet, or without an audio system: Awake reads the font
        }
        var old = _engine;
        old.StopSchedule();
        old.AllNotesOff(immediate: true);
        _mixer.RemoveGenerator(old);
        _engine = CreateEngine(sceneObject.World!.Resources.AssetsRoot, _mixer.SampleRate);
        _mixer.AddGenerator(_engine);
    }

    /// <summary>Silences every note at once.</summary>
    public void StopAll() => _engine?.AllNotesOff(immediate: true);

    protected override void Awake()
    {
        _dispatch = notification => SongNotified?.Invoke(notification);
        var system = sceneObject.World?.GetSystem<AudioSystem>();
        if (system is null)
        {
            Log.Warning("LiveSynth on {0} found no audio system; notes stay silent.", name);
            return;
        }
        _engine = CreateEngine(sceneObject.World!.Resources.AssetsRoot, system.SampleRate);
        _mixer = system.Mixer;
        _mixer.AddGenerator(_engine);
    }

    private SynthEngine CreateEngine(string assetsRoot, int sampleRate)
    {
        var path = Path.Combine(assetsRoot, soundFont);
        var font = SoundFontCache.Parse(path);
        // Without a font the cache has said why; an empty stream would add a second, misleading warning.
        var engine = font is null ? SynthEngine.Silent(sampleRate) : new SynthEngine(font, sampleRate) { Gain = SongSounds.GainFor(path) };
        engine.WarmUp();
        return engine;
    }

    protected override void Update() => _engine?.DrainNotifications(_dispatch!);

    protected override void OnDestroy()
    {
        if (_engine is null)
        {
            return;
        }
        _engine.StopSchedule();
        _engine.AllNotesOff(immediate: true);
        _mixer?.RemoveGenerator(_engine);
        _engine = null;
    }
}
