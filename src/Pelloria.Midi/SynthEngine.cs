using System.Runtime.CompilerServices;
using Pelloria.Engine.Threading;
using MeltySynth;
using Pelloria.Engine.Diagnostics;
using Pelloria.Midi.Voices;

namespace Pelloria.Midi;

/// <summary>
/// The live synthesizer. Main-thread methods only queue work; <see cref="Render"/> runs on the audio
/// thread, owns the synthesizer, and neither allocates nor locks.
/// </summary>
/// <remarks>
/// Live notes and song notes sound on two synthesizers of their own, so that a song that stops, ends
/// or is replaced never silences a key a child still holds, nor a live release a song note on the same
/// key. Each key has at most one live note: playing a key again supersedes the earlier event, whose
/// later stop is then ignored.
/// </remarks>
public sealed class SynthEngine : Pelloria.Engine.Audio.IAudioGenerator
{
    public const int MaxBlockFrames = 1024;
    public const int CommandCapacity = 1024;

    /// <summary>Voices sounding at once; the oldest quiet ones are taken over beyond that.</summary>
    internal const int Polyphony = 64;

    /// <summary>
    /// Frames the synthesizer renders per step. Its work per step (envelopes, pitch, filter coefficients)
    /// was a sixth of a dense song's rendering at its default of 64 frames; 128 halves that and keeps a
    /// song note, or a live note when the device period is not a multiple of it, at most 2.7 ms (at 48 kHz)
    /// from its time. With the usual 256-frame periods a note queued before a period starts on its first frame.
    /// </summary>
    internal const int StepFrames = 128;

    // Measured with the piano SoundFont before its keys were evened: middle C at velocity 100 peaked near
    // 0.28 full scale at 3.0. Evened, it peaks near 0.22 and the keyboard's keys sound on the whole as loud
    // as they did; a chord of ten keys stays under the mixer's full scale.
    internal const float DefaultGain = 3.0f * EvenedPianoGain;

    /// <summary>
    /// The samples of the shipped piano were scaled down when its keys were evened, so that no recording
    /// is made louder than full scale (tools/SoundFontExtract --even-keys); this gives back the 3.26 dB the
    /// keyboard's 25 keys lost on the whole.
    /// </summary>
    internal const float EvenedPianoGain = 1.4549f;
    private const int KeyCount = 16 * 128;

    // The last choice of synthesizer told to the log, so that each engine made (an export makes one) does not repeat it.
    private static string? _pathLogged;

    private readonly IVoiceBank? _synth;
    private readonly IVoiceBank? _songSynth;
    private readonly SpscQueue<SynthCommand> _commands = new(CommandCapacity);
    private readonly SpscQueue<SongNotification> _notifications = new(64);
    private readonly float[] _left = new float[MaxBlockFrames];
    private readonly float[] _right = new float[MaxBlockFrames];
    private readonly float[] _songLeft = new float[MaxBlockFrames];
    private readonly float[] _songRight = new float[MaxBlockFrames];

    // Main thread only.
    private readonly NoteEvent?[] _liveByKey = new NoteEvent?[KeyCount];

    // Audio thread only.
    private readonly int[] _songHeld = new int[KeyCount];
    private bool _liveMaySound;
    private ScheduleRequest? _seenRequest;
    private SongSchedule? _song;
    private int _songIndex;
    private long _songPosition;

    // The song taken last, kept once it ends or stops, when _songPosition stays where it ended.
    private SongSchedule? _lastSong;

    // Written by the main thread with one volatile write, read by the audio thread.
    private ScheduleRequest? _scheduleRequest;

    // Written by the audio thread after each render, read by the main thread: the song rendered last (kept
    // after it ends, at its end) and how far. The version is odd while the pair is being written.
    private int _renderedVersion;
    private SongSchedule? _renderedSong;
    private long _renderedSamples;

    public SynthEngine(string soundFontPath, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
        try
        {
            using var stream = File.OpenRead(soundFontPath);
            (_synth, _songSynth) = CreateSynthesizers(new SoundFont(stream), sampleRate);
            Gain = SongSounds.GainFor(soundFontPath);
        }
        catch (Exception ex)
        {
            Log.Warning("The SoundFont {0} could not be loaded, so the synthesizer stays silent: {1}", soundFontPath, ex.Message);
        }
    }

    public SynthEngine(Stream soundFont, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(soundFont);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
        try
        {
            (_synth, _songSynth) = CreateSynthesizers(new SoundFont(soundFont), sampleRate);
        }
        catch (Exception ex)
        {
            Log.Warning("The SoundFont could not be loaded, so the synthesizer stays silent: {0}", ex.Message);
        }
    }

    /// <summary>An engine on a font parsed before (see <see cref="SoundFontCache"/>), shared with other engines.</summary>
    internal SynthEngine(ParsedSoundFont soundFont, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(soundFont);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
        (_synth, _songSynth) = CreateSynthesizers(soundFont, sampleRate);
    }

    private SynthEngine(int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    /// <summary>An engine without a SoundFont, for when the file could not be read and that was already said.</summary>
    internal static SynthEngine Silent(int sampleRate) => new(sampleRate);

    /// <summary>False when the SoundFont could not be read; the engine then renders silence.</summary>
    public bool HasSoundFont => _synth is not null;

    /// <summary>Linear gain applied to the synthesizer's output.</summary>
    public float Gain { get; set; } = DefaultGain;

    /// <summary>True when the font's sound plays on our own voices rather than the general synthesizer.</summary>
    internal bool UsesOwnVoices => _synth is PianoRenderer;

    internal int ActiveVoiceCount => (_synth?.ActiveVoiceCount ?? 0) + (_songSynth?.ActiveVoiceCount ?? 0);

    /// <summary>Voices of live notes only, release tails included; for tests.</summary>
    internal int LiveVoiceCount => _synth?.ActiveVoiceCount ?? 0;

    /// <summary>Live notes started and not stopped. Main thread.</summary>
    internal int HeldNoteCount
    {
        get
        {
            var count = 0;
            foreach (var note in _liveByKey)
            {
                count += note is null ? 0 : 1;
            }
            return count;
        }
    }

    internal long CommandsProcessed { get; private set; }

    internal int PendingCommands => _commands.Count;

    /// <summary>Song positions (in samples) at which scheduled events were sent to the synthesizer; for tests.</summary>
    internal long[]? DispatchLog { get; set; }

    internal int DispatchLogCount { get; private set; }

    /// <summary>Starts a note until <see cref="StopNote"/> gets the same event. Main thread.</summary>
    public void PlayNote(NoteEvent note)
    {
        ArgumentNullException.ThrowIfNull(note);
        if (!TryKeyIndex(note, out var index))
        {
            return;
        }
        var velocity = (byte)Math.Clamp(note.Velocity, 1, 127);
        if (Enqueue(new SynthCommand(SynthCommandKind.LiveNoteOn, (byte)(note.Channel - 1), (byte)note.Note, velocity)))
        {
            _liveByKey[index] = note;
        }
    }

    /// <summary>Stops a note started by <see cref="PlayNote"/>; a second stop, or a stop of a superseded event, does nothing. Main thread.</summary>
    public void StopNote(NoteEvent note)
    {
        ArgumentNullException.ThrowIfNull(note);
        if (!TryKeyIndex(note, out var index) || !ReferenceEquals(_liveByKey[index], note))
        {
            return;
        }
        if (Enqueue(new SynthCommand(SynthCommandKind.LiveNoteOff, (byte)(note.Channel - 1), (byte)note.Note, 0)))
        {
            _liveByKey[index] = null;
        }
    }

    /// <summary>Releases every sounding note, live and song; immediate cuts them without their release. Main thread.</summary>
    public void AllNotesOff(bool immediate)
    {
        Array.Clear(_liveByKey);
        Enqueue(new SynthCommand(immediate ? SynthCommandKind.AllNotesOffImmediate : SynthCommandKind.AllNotesOff, 0, 0, 0));
    }

    /// <summary>Releases the song's notes only; live notes sound on. Immediate cuts them without their release. Main thread.</summary>
    public void SongNotesOff(bool immediate) =>
        Enqueue(new SynthCommand(immediate ? SynthCommandKind.SongNotesOffImmediate : SynthCommandKind.SongNotesOff, 0, 0, 0));

    /// <summary>Plays a song from its start, replacing a song that plays. Main thread.</summary>
    public void PlaySchedule(SongSchedule schedule)
    {
        ArgumentNullException.ThrowIfNull(schedule);
        if (schedule.SampleRate != SampleRate)
        {
            Log.Warning("The song {0} was timed for {1} Hz but the synthesizer runs at {2} Hz; it is not played.", schedule.Name, schedule.SampleRate, SampleRate);
            return;
        }
        Volatile.Write(ref _scheduleRequest, new ScheduleRequest(schedule));
    }

    /// <summary>Stops the song that plays; its notes are released. Main thread.</summary>
    public void StopSchedule() => Volatile.Write(ref _scheduleRequest, new ScheduleRequest(null));

    /// <summary>Hands the song start and end notifications from the audio thread to handler. Main thread.</summary>
    public void DrainNotifications(Action<SongNotification> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        while (_notifications.TryDequeue(out var notification))
        {
            handler(notification);
        }
    }

    /// <summary>Renders a few blocks so the audio path is compiled before the device starts. Call before the first <see cref="Render"/> from the audio thread.</summary>
    public void WarmUp()
    {
        Span<float> block = stackalloc float[512];
        for (var i = 0; i < 4; i++)
        {
            Render(block);
        }
        if (_synth is null)
        {
            return;
        }
        _synth.NoteOn(0, 60, 100);
        _songSynth!.NoteOn(0, 60, 100);
        Render(block);
        Render(block);
        _synth.NoteOffAll(immediate: true);
        _songSynth.NoteOffAll(immediate: true);
        Render(block);
        _synth.Reset();
        _songSynth.Reset();
    }

    /// <summary>
    /// How far a song has been rendered, in samples from its start: what has gone to the sound device, so
    /// what the listener hears now within a device period. False until the song's first samples are
    /// rendered, or once another song has replaced it. Main thread; never waits for the audio thread.
    /// </summary>
    public bool TryGetRenderedPosition(SongSchedule schedule, out long samples)
    {
        ArgumentNullException.ThrowIfNull(schedule);
        while (true)
        {
            var before = Volatile.Read(ref _renderedVersion);
            var song = Volatile.Read(ref _renderedSong);
            var position = Volatile.Read(ref _renderedSamples);
            Interlocked.MemoryBarrier();
            if ((before & 1) == 0 && before == Volatile.Read(ref _renderedVersion))
            {
                samples = ReferenceEquals(song, schedule) ? position : 0;
                return ReferenceEquals(song, schedule);
            }
            Thread.SpinWait(1);
        }
    }

    /// <summary>Fills interleaved stereo frames. Audio thread; allocates nothing and takes no lock.</summary>
    public void Render(Span<float> interleavedStereo)
    {
        RenderBlocks(interleavedStereo);
        if (_lastSong is not null)
        {
            PublishRendered();
        }
    }

    private void RenderBlocks(Span<float> interleavedStereo)
    {
        DrainCommands();
        TakeScheduleRequest();

        var frames = interleavedStereo.Length / 2;
        if ((interleavedStereo.Length & 1) != 0)
        {
            interleavedStereo[^1] = 0;
        }
        var done = 0;
        while (done < frames)
        {
            var count = Math.Min(frames - done, MaxBlockFrames);
            if (_song is not null)
            {
                count = DispatchDueEvents(count);
            }
            RenderFrames(interleavedStereo.Slice(done * 2, count * 2), count);
            done += count;
            if (_song is not null)
            {
                _songPosition += count;
                if (_songIndex >= _song.Count && _songPosition >= _song.LengthSamples)
                {
                    EndSong(SongEndReason.Finished);
                }
            }
        }
    }

    /// <summary>
    /// Our own voices when the font's sound (its piano, or its only preset) asks for nothing more than
    /// they do, which is several times cheaper a voice; the general synthesizer otherwise.
    /// </summary>
    private static (IVoiceBank Live, IVoiceBank Song) CreateSynthesizers(SoundFont soundFont, int sampleRate)
    {
        var zones = PianoZoneTable.TryBuild(soundFont, out var reason);
        return CreateSynthesizers(new ParsedSoundFont(soundFont, zones, reason), sampleRate);
    }

    private static (IVoiceBank Live, IVoiceBank Song) CreateSynthesizers(ParsedSoundFont parsed, int sampleRate)
    {
        var (soundFont, zones, reason) = parsed;
        var piano = soundFont.Presets.Any(p => p.BankNumber == 0 && p.PatchNumber == 0) || soundFont.Presets.Count == 0;
        var sound = piano ? "piano" : soundFont.Presets[0].Name.Trim();
        var choice = zones is not null
            ? $"The {sound} plays on its own voices ({zones.Count} zones)."
            : $"The {sound} plays on the general synthesizer, as its SoundFont asks for more than our own voices do: {reason}.";
        if (Interlocked.Exchange(ref _pathLogged, choice) != choice)
        {
            Log.Info(choice);
        }
        if (zones is not null)
        {
            return (new PianoRenderer(zones, sampleRate, Polyphony, StepFrames), new PianoRenderer(zones, sampleRate, Polyphony, StepFrames));
        }
        return (new MeltySynthVoices(soundFont, sampleRate, Polyphony, StepFrames), new MeltySynthVoices(soundFont, sampleRate, Polyphony, StepFrames));
    }

    private static bool TryKeyIndex(NoteEvent note, out int index)
    {
        if (note.Channel is < 1 or > 16 || note.Note is < 0 or > 127)
        {
            Log.Warning("A note needs channel 1 to 16 and note 0 to 127, but was channel {0} note {1}.", note.Channel, note.Note);
            index = -1;
            return false;
        }
        index = ((note.Channel - 1) << 7) | note.Note;
        return true;
    }

    private bool Enqueue(in SynthCommand command)
    {
        if (_commands.TryEnqueue(command))
        {
            return true;
        }
        Log.Warning("The synthesizer's command queue is full; a {0} was dropped.", command.Kind);
        return false;
    }

    private void DrainCommands()
    {
        while (_commands.TryDequeue(out var command))
        {
            CommandsProcessed++;
            switch (command.Kind)
            {
                case SynthCommandKind.LiveNoteOn:
                    _liveMaySound = true;
                    _synth?.NoteOn(command.Channel, command.Key, command.Velocity);
                    break;
                case SynthCommandKind.LiveNoteOff:
                    _synth?.NoteOff(command.Channel, command.Key);
                    break;
                case SynthCommandKind.AllNotesOff:
                case SynthCommandKind.AllNotesOffImmediate:
                    _synth?.NoteOffAll(command.Kind == SynthCommandKind.AllNotesOffImmediate);
                    Array.Clear(_songHeld);
                    _songSynth?.NoteOffAll(command.Kind == SynthCommandKind.AllNotesOffImmediate);
                    break;
                case SynthCommandKind.SongNotesOff:
                case SynthCommandKind.SongNotesOffImmediate:
                    Array.Clear(_songHeld);
                    _songSynth?.NoteOffAll(command.Kind == SynthCommandKind.SongNotesOffImmediate);
                    break;
            }
        }
    }

    private void TakeScheduleRequest()
    {
        var request = Volatile.Read(ref _scheduleRequest);
        if (ReferenceEquals(request, _seenRequest))
        {
            return;
        }
        _seenRequest = request;
        if (_song is not null)
        {
            EndSong(request?.Schedule is null ? SongEndReason.Stopped : SongEndReason.Replaced);
        }
        if (request?.Schedule is { } schedule)
        {
            // A song's steps are counted from its first sample, as its sound file counts them, so it sounds
            // the same to the sample whenever play was pressed. Only a silent synthesizer starts afresh:
            // tails of a song it replaces ring on where they are.
            if (_songSynth is { ActiveVoiceCount: 0 })
            {
                _songSynth.Reset();
            }
            _song = schedule;
            _lastSong = schedule;
            _songIndex = 0;
            _songPosition = 0;
            DispatchLogCount = 0;
            _notifications.TryEnqueue(new SongNotification(SongNotificationKind.Started, schedule.Name, SongEndReason.Finished));
        }
    }

    /// <summary>Sends the events due now and returns how many frames may render before the next one.</summary>
    private int DispatchDueEvents(int maxFrames)
    {
        var events = _song!.Events;
        while (_songIndex < events.Length && events[_songIndex].SampleTime <= _songPosition)
        {
            Dispatch(events[_songIndex]);
            _songIndex++;
        }
        if (_songIndex < events.Length)
        {
            var untilNext = events[_songIndex].SampleTime - _songPosition;
            return (int)Math.Min(maxFrames, untilNext);
        }
        return maxFrames;
    }

    private void Dispatch(in ScheduledEvent e)
    {
        var log = DispatchLog;
        if (log is not null && DispatchLogCount < log.Length)
        {
            log[DispatchLogCount++] = _songPosition;
        }
        var index = (e.Channel << 7) | e.Key;
        if (e.IsNoteOn)
        {
            _songHeld[index]++;
            _songSynth?.NoteOn(e.Channel, e.Key, e.Velocity);
            return;
        }
        if (_songHeld[index] == 0)
        {
            return; // released already by an all-notes-off
        }
        _songHeld[index]--;
        if (_songHeld[index] == 0)
        {
            _songSynth?.NoteOff(e.Channel, e.Key);
        }
    }

    // Audio thread. The first increment is a full fence, so the pair is never seen half written as whole.
    private void PublishRendered()
    {
        Interlocked.Increment(ref _renderedVersion);
        Volatile.Write(ref _renderedSong, _lastSong);
        Volatile.Write(ref _renderedSamples, _songPosition);
        Volatile.Write(ref _renderedVersion, _renderedVersion + 1);
    }

    private void EndSong(SongEndReason reason)
    {
        var song = _song!;
        _song = null;
        for (var index = 0; index < KeyCount; index++)
        {
            if (_songHeld[index] == 0)
            {
                continue;
            }
            _songHeld[index] = 0;
            _songSynth?.NoteOff(index >> 7, index & 127);
        }
        _notifications.TryEnqueue(new SongNotification(SongNotificationKind.Ended, song.Name, reason));
    }

    // The render path and the voices' loops are compiled optimised, for this machine's vector instructions,
    // at their first call: started unoptimised (or from the baseline code compiled ahead in the published
    // program) they ran a fresh program's first song and first export at half speed for seconds.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RenderFrames(Span<float> interleaved, int frames)
    {
        if (_synth is null)
        {
            interleaved.Clear();
            return;
        }
        var left = _left.AsSpan(0, frames);
        var right = _right.AsSpan(0, frames);
        var songLeft = _songLeft.AsSpan(0, frames);
        var songRight = _songRight.AsSpan(0, frames);
        // The live synthesizer is skipped while it has nothing to sound, so a song costs what it did alone.
        if (_liveMaySound)
        {
            _synth.Render(left, right);
            _liveMaySound = _synth.ActiveVoiceCount > 0;
        }
        else
        {
            left.Clear();
            right.Clear();
        }
        _songSynth!.Render(songLeft, songRight);
        var gain = Gain;
        for (var i = 0; i < frames; i++)
        {
            interleaved[2 * i] = (left[i] + songLeft[i]) * gain;
            interleaved[(2 * i) + 1] = (right[i] + songRight[i]) * gain;
        }
    }

    private sealed record ScheduleRequest(SongSchedule? Schedule);
}
