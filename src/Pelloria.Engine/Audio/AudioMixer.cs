/*
 * Mixes sound on the audio thread while the main thread steers it without sharing locks.
 * Main-thread calls end in Send, which queues a command; Render applies the queued commands, mixes
 * voices and then generators block by block, applies the master gain and limits the result.
 * Finished voices and failures travel back through a second queue that Update empties. Each thread
 * has its own fields: the main thread counts voices and generators itself, so it can allocate
 * larger tables and send them ahead of the entries that need them.
 */
using Pelloria.Engine.Threading;
using Pelloria.Engine.Diagnostics;

namespace Pelloria.Engine.Audio;

/// <summary>
/// Mixes voices and generators into interleaved stereo at <see cref="SampleRate"/>.
/// <para>
/// Main thread (one thread only): <see cref="CreateVoice"/>, the voices' members, <see cref="SetFloat"/>,
/// <see cref="GetFloat"/>, <see cref="AddGenerator"/>, <see cref="RemoveGenerator"/>, and
/// <see cref="Update"/> once at the start of each frame. Audio thread: <see cref="Render"/>, which
/// never allocates, locks or waits. Changes travel as commands through a fixed ring; what cannot wait
/// in the ring waits on the main thread and follows in order.
/// </para>
/// </summary>
public sealed class AudioMixer
{
    /// <summary>The exposed parameter, in decibels, that sets the master gain.</summary>
    public const string SceneVolume = "SceneVolume";

    public const int OutputChannels = 2;

    /// <summary>Longest stretch mixed in one go; filters and generators see blocks of at most this many frames.</summary>
    public const int MaxBlockFrames = 1024;

    // 256 frames (about 5 ms at 48 kHz) is short enough to follow a slider and long enough not to click.
    private const int GainRampFrames = 256;

    private readonly SpscQueue<AudioCommand> _commands;
    /// <summary>
    /// Overflow for a full ring, touched by the main thread only. While it holds anything, new
    /// commands must line up behind it.
    /// </summary>
    private readonly Queue<AudioCommand> _waiting = new();
    private readonly SpscQueue<AudioNotification> _notifications;
    private readonly Dictionary<string, float> _parameters = new(StringComparer.Ordinal) { [SceneVolume] = 0f };
    private readonly List<IAudioGenerator> _generators = [];
    private int _voiceCount;
    private int _voiceTableCapacity;
    private int _generatorTableCapacity;
    private int _nextPlayId;
    /// <summary>
    /// The drop count at the last warning, so that Update logs only what was added since.
    /// </summary>
    private int _reportedDrops;

    // Audio thread from here on.
    private readonly float[] _voiceScratch = new float[MaxBlockFrames * OutputChannels];
    private readonly float[] _generatorScratch = new float[MaxBlockFrames * OutputChannels];
    /// <summary>
    /// Slots 0 to _activeVoices - 1 are filled without gaps; a removal moves the last voice into
    /// the hole, so the order is not fixed.
    /// </summary>
    private VoiceRenderer?[] _voices;
    private int _activeVoices;
    private IAudioGenerator?[] _generatorTable;
    private int _activeGenerators;
    private float _gain = 1f;
    private float _targetGain = 1f;
    /// <summary>
    /// Gain change per frame during a ramp; going from 1 to 0.5 it is -0.5 / 256, about -0.002.
    /// </summary>
    private float _gainStep;
    private int _droppedNotifications;

    /// <summary>Creates a mixer for an output of <paramref name="sampleRate"/> frames per second.</summary>
    public AudioMixer(int sampleRate = 48000, int commandCapacity = 4096, int notificationCapacity = 1024)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        SampleRate = sampleRate;
        _commands = new SpscQueue<AudioCommand>(commandCapacity);
        _notifications = new SpscQueue<AudioNotification>(notificationCapacity);
        // The capacities mirror the lengths of the audio thread's tables, so the main thread can
        // tell when they are full without reading them.
        _voiceTableCapacity = 64;
        _voices = new VoiceRenderer?[_voiceTableCapacity];
        _generatorTableCapacity = 8;
        _generatorTable = new IAudioGenerator?[_generatorTableCapacity];
    }

    /// <summary>Output sample rate in frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Voices created and not yet released.</summary>
    public int VoiceCount => _voiceCount;

    /// <summary>Commands sent and not yet taken by the audio thread, in the ring or waiting for room; for tests.</summary>
    internal int QueuedCommands => _waiting.Count + _commands.Count;

    /// <summary>Creates a stopped voice with no clip.</summary>
    public AudioVoice CreateVoice()
    {
        // The 65th voice doubles the table from 64 to 128 slots. It is allocated here because
        // Render must not allocate, and sent before the voice so that a slot exists when the voice
        // is attached.
        if (_voiceCount == _voiceTableCapacity)
        {
            _voiceTableCapacity *= 2;
            Send(new AudioCommand { Kind = AudioCommandKind.GrowVoiceTable, VoiceTable = new VoiceRenderer?[_voiceTableCapacity] });
        }
        var voice = new AudioVoice(this);
        _voiceCount++;
        Send(new AudioCommand { Kind = AudioCommandKind.AttachVoice, Voice = voice.Renderer, Serial = voice.NextSerial() });
        return voice;
    }

    /// <summary>Sets an exposed parameter in decibels; false (with a warning) for an unknown name or NaN.</summary>
    public bool SetFloat(string name, float db)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_parameters.TryGetValue(name, out var current))
        {
            Log.Warning("The audio mixer has no exposed parameter '{0}'.", name);
            return false;
        }
        // A NaN gain would stay for good: the step away from it is NaN too, so no later target
        // could be reached.
        if (float.IsNaN(db))
        {
            Log.Warning("Audio mixer parameter '{0}' cannot be set to NaN; it stays at {1} dB.", name, current);
            return false;
        }
        // GetFloat returns this value at once, while the audible gain moves only after the audio
        // thread has taken the command and begun its ramp.
        _parameters[name] = db;
        if (name == SceneVolume)
        {
            Send(new AudioCommand { Kind = AudioCommandKind.SetMasterGain, Value = Decibels.ToGain(db) });
        }
        return true;
    }

    /// <summary>Reads an exposed parameter in decibels; false for an unknown name.</summary>
    public bool GetFloat(string name, out float db)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _parameters.TryGetValue(name, out db);
    }

    /// <summary>Adds a generator rendered into every block from the next one on.</summary>
    public void AddGenerator(IAudioGenerator generator)
    {
        ArgumentNullException.ThrowIfNull(generator);
        if (_generators.Contains(generator))
        {
            Log.Warning("Audio generator {0} is already in the mix.", generator);
            return;
        }
        // Growth works as for voices: the ninth generator doubles the table to 16, and the larger
        // table goes ahead of the generator.
        if (_generators.Count == _generatorTableCapacity)
        {
            _generatorTableCapacity *= 2;
            Send(new AudioCommand { Kind = AudioCommandKind.GrowGeneratorTable, GeneratorTable = new IAudioGenerator?[_generatorTableCapacity] });
        }
        _generators.Add(generator);
        Send(new AudioCommand { Kind = AudioCommandKind.AddGenerator, Generator = generator });
    }

    /// <summary>
    /// Returns false for a generator not in the list, such as one Update dropped after a failure.
    /// After true, the audio thread may still render the generator until it takes the command, so
    /// the generator must stay usable for a while.
    /// </summary>
    public bool RemoveGenerator(IAudioGenerator generator)
    {
        ArgumentNullException.ThrowIfNull(generator);
        if (!_generators.Remove(generator))
        {
            return false;
        }
        Send(new AudioCommand { Kind = AudioCommandKind.RemoveGenerator, Generator = generator });
        return true;
    }

    /// <summary>
    /// Main thread, once at the start of each frame: passes on commands that waited for room and
    /// handles what the audio thread reported (finished voices, failed filters and generators).
    /// </summary>
    public void Update()
    {
        // Send flushes too, but this keeps waiting commands moving in frames that send nothing
        // new.
        FlushWaiting();
        while (_notifications.TryDequeue(out var note))
        {
            switch (note.Kind)
            {
                case AudioNotificationKind.VoiceFinished:
                    // The play id goes along because this note may arrive after the voice has been
                    // started again.
                    note.Voice?.OnFinished(note.PlayId);
                    break;
                case AudioNotificationKind.FilterFailed:
                    Log.Error("Audio filter {0} failed and was taken off its voice: {1}", note.Filter, note.Error?.Message);
                    if (note.Filter is not null)
                    {
                        note.Voice?.OnFilterFailed(note.Filter);
                    }
                    break;
                case AudioNotificationKind.GeneratorFailed:
                    Log.Error("Audio generator {0} failed and was taken out of the mix: {1}", note.Generator, note.Error?.Message);
                    if (note.Generator is not null)
                    {
                        // The audio thread has already taken it out of its own table, so only this
                        // list needs correcting and no command is sent.
                        _generators.Remove(note.Generator);
                    }
                    break;
            }
        }
        var drops = Volatile.Read(ref _droppedNotifications);
        if (drops != _reportedDrops)
        {
            Log.Warning("The audio thread dropped {0} notifications; the frame loop did not drain them in time.", drops - _reportedDrops);
            _reportedDrops = drops;
        }
    }

    /// <summary>
    /// Audio thread: mixes the next <c>interleavedStereo.Length / 2</c> frames. Takes pending commands
    /// first; afterwards every voice's <see cref="AudioVoice.Time"/> is the end of this stretch.
    /// </summary>
    public void Render(Span<float> interleavedStereo)
    {
        ApplyCommands();
        var frames = interleavedStereo.Length / OutputChannels;
        // An odd length leaves one value that belongs to no whole frame: of 9 values, 4 frames are
        // mixed and the last value is set to 0.
        interleavedStereo[(frames * OutputChannels)..].Clear();
        for (var offset = 0; offset < frames; offset += MaxBlockFrames)
        {
            // A request for 2500 frames becomes blocks of 1024, 1024 and 452, so the scratch
            // buffers are large enough for each.
            var count = Math.Min(MaxBlockFrames, frames - offset);
            RenderBlock(interleavedStereo.Slice(offset * OutputChannels, count * OutputChannels), count);
        }
        for (var i = 0; i < _activeVoices; i++)
        {
            _voices[i]!.Publish();
        }
    }

    /// <summary>
    /// Counts up before returning, so the first id is 1 and differs from the field's default of 0.
    /// A plain increment is enough because only the main thread calls it.
    /// </summary>
    internal int NextPlayId() => ++_nextPlayId;


    internal void Send(in AudioCommand command)
    {
        FlushWaiting();
        // If the flush left anything waiting, the ring is not tried even if a slot has just come
        // free. Otherwise an AttachVoice could overtake its GrowVoiceTable and write past the
        // table's end.
        if (_waiting.Count > 0 || !_commands.TryEnqueue(command))
        {
            _waiting.Enqueue(command);
        }
    }

    internal void Release(AudioVoice voice)
    {
        // The count falls before the audio thread frees the slot. That holds because commands keep
        // their order: a later AttachVoice is applied after this release.
        _voiceCount--;
        Send(new AudioCommand { Kind = AudioCommandKind.ReleaseVoice, Voice = voice.Renderer });
    }

    private void FlushWaiting()
    {
        // Peeks first and removes only what the ring has accepted, so a full ring loses nothing.
        while (_waiting.Count > 0 && _commands.TryEnqueue(_waiting.Peek()))
        {
            _waiting.Dequeue();
        }
    }

    private void RenderBlock(Span<float> mix, int frames)
    {
        mix.Clear();
        var voiceBlock = _voiceScratch.AsSpan(0, frames * OutputChannels);
        for (var i = 0; i < _activeVoices; i++)
        {
            var voice = _voices[i]!;
            // Read before rendering, so a failure note names the filter that was in place when the
            // block began.
            var filter = voice.Filter;
            // False means the voice adds nothing to this block. On true the whole scratch block is
            // mixed, and it is not cleared here, so the voice must have written all of it or the
            // previous voice would be heard twice.
            if (!voice.Render(voiceBlock, frames, SampleRate, out var finished, out var error))
            {
                continue;
            }
            MixMath.Add(mix, voiceBlock);
            if (finished)
            {
                Notify(new AudioNotification { Kind = AudioNotificationKind.VoiceFinished, Voice = voice.Owner, PlayId = voice.PlayId });
            }
            if (error is not null)
            {
                Notify(new AudioNotification { Kind = AudioNotificationKind.FilterFailed, Voice = voice.Owner, Filter = filter, Error = error });
            }
        }
        var generatorBlock = _generatorScratch.AsSpan(0, frames * OutputChannels);
        for (var i = 0; i < _activeGenerators; i++)
        {
            var generator = _generatorTable[i]!;
            // Generators share this block; clearing it keeps one from passing on samples that the
            // one before it left.
            generatorBlock.Clear();
            try
            {
                generator.Render(generatorBlock);
            }
            catch (Exception e)
            {
                // The last generator moves into slot i, so the index steps back to render it in
                // this same block: if the first of three fails, the third is next. The failed
                // one's partial output is not mixed.
                RemoveGeneratorAt(i);
                i--;
                Notify(new AudioNotification { Kind = AudioNotificationKind.GeneratorFailed, Generator = generator, Error = e });
                continue;
            }
            MixMath.Add(mix, generatorBlock);
        }
        // Gain comes before the limiter, so the limiter works on the level that is actually sent
        // out.
        ApplyGain(mix, frames);
        SoftLimiter.Process(mix);
    }

    /// <summary>
    /// The ramp lives in fields, so it carries on across blocks: with 100-frame blocks, a 256-frame
    /// ramp ends in the third.
    /// </summary>
    private void ApplyGain(Span<float> mix, int frames)
    {
        var f = 0;
        for (; f < frames && _gain != _targetGain; f++)
        {
            _gain += _gainStep;
            // Rounding can make the sum miss the target, so passing it counts as arrival and the
            // exact value is stored, which ends the loop. A step too small to be anything but 0
            // jumps straight there.
            if ((_gainStep > 0f && _gain > _targetGain) || (_gainStep < 0f && _gain < _targetGain) || _gainStep == 0f)
            {
                _gain = _targetGain;
            }
            mix[2 * f] *= _gain;
            mix[(2 * f) + 1] *= _gain;
        }
        if (_gain == 1f)
        {
            return;
        }
        var gain = _gain;
        // Starts where the ramp stopped, so no sample is scaled twice; a ramp that filled the
        // block leaves nothing to do.
        for (var i = 2 * f; i < 2 * frames; i++)
        {
            mix[i] *= gain;
        }
    }

    private void Notify(in AudioNotification notification)
    {
        if (!_notifications.TryEnqueue(notification))
        {
            // The audio thread is the only writer, so adding without an interlocked call loses no
            // count; the volatile write lets Update see it.
            Volatile.Write(ref _droppedNotifications, _droppedNotifications + 1);
        }
    }

    private void ApplyCommands()
    {
        while (_commands.TryDequeue(out var command))
        {
            Apply(in command);
        }
    }

    /// <summary>
    /// Voice cases that break go on to record the serial below. Cases without a voice must return
    /// instead, since the last line would dereference null.
    /// </summary>
    private void Apply(in AudioCommand c)
    {
        var voice = c.Voice;
        switch (c.Kind)
        {
            case AudioCommandKind.GrowVoiceTable:
                Array.Copy(_voices, c.VoiceTable!, _activeVoices);
                _voices = c.VoiceTable!;
                return;
            case AudioCommandKind.AttachVoice:
                voice!.TableIndex = _activeVoices;
                _voices[_activeVoices++] = voice;
                break;
            case AudioCommandKind.ReleaseVoice:
                RemoveVoice(voice!);
                return;
            case AudioCommandKind.SetClip:
                // Position counts frames of the clip, so it is reset along with the clip it
                // belonged to.
                voice!.Clip = c.Clip;
                voice.State = VoicePlayState.Stopped;
                voice.Position = 0d;
                break;
            case AudioCommandKind.Play:
                voice!.State = VoicePlayState.Playing;
                voice.PlayId = c.PlayId;
                // Seconds become frames at the clip's own rate, not the mixer's: 1.5 seconds at
                // 44100 Hz is frame 66150.
                voice.Position = voice.Clip is null ? 0d : c.Seconds * voice.Clip.Frequency;
                break;
            case AudioCommandKind.Pause:
                if (voice!.State == VoicePlayState.Playing)
                {
                    voice.State = VoicePlayState.Paused;
                }
                break;
            case AudioCommandKind.UnPause:
                // Only a paused voice resumes, so UnPause cannot start one that was stopped.
                if (voice!.State == VoicePlayState.Paused)
                {
                    voice.State = VoicePlayState.Playing;
                }
                break;
            case AudioCommandKind.Stop:
                voice!.State = VoicePlayState.Stopped;
                voice.Position = 0d;
                voice.ClearOneShots();
                break;
            case AudioCommandKind.Seek:
                voice!.Position = voice.Clip is null ? 0d : c.Seconds * voice.Clip.Frequency;
                break;
            case AudioCommandKind.SetVolume:
                voice!.Volume = c.Value;
                break;
            case AudioCommandKind.SetPitch:
                voice!.Pitch = c.Value;
                break;
            case AudioCommandKind.SetLoop:
                voice!.Loop = c.Flag;
                break;
            case AudioCommandKind.SetFilter:
                voice!.Filter = c.Filter;
                break;
            case AudioCommandKind.PlayOneShot:
                voice!.StartOneShot(c.Clip!, c.Value);
                break;
            case AudioCommandKind.SetMasterGain:
                _targetGain = c.Value;
                // The ramp starts from the current gain, so a new target in the middle of a ramp
                // bends its course without a jump and again takes about 256 frames.
                _gainStep = (_targetGain - _gain) / GainRampFrames;
                return;
            case AudioCommandKind.GrowGeneratorTable:
                Array.Copy(_generatorTable, c.GeneratorTable!, _activeGenerators);
                _generatorTable = c.GeneratorTable!;
                return;
            case AudioCommandKind.AddGenerator:
                _generatorTable[_activeGenerators++] = c.Generator;
                return;
            case AudioCommandKind.RemoveGenerator:
                for (var i = 0; i < _activeGenerators; i++)
                {
                    // Finding no match is normal: the generator may have been removed after a
                    // failure before this command arrived.
                    if (ReferenceEquals(_generatorTable[i], c.Generator))
                    {
                        RemoveGeneratorAt(i);
                        break;
                    }
                }
                return;
            default:
                return;
        }
        voice.AppliedSerial = c.Serial;
    }

    private void RemoveVoice(VoiceRenderer voice)
    {
        var index = voice.TableIndex;
        // A voice that is not in the table, or whose slot holds another, is ignored, so a repeated
        // release leaves the table as it is.
        if (index < 0 || index >= _activeVoices || !ReferenceEquals(_voices[index], voice))
        {
            return;
        }
        // Fills the hole with the last voice instead of shifting the rest. When the voice is
        // itself the last, both names mean one object, so its index must be set to -1 after
        // last.TableIndex is written.
        var last = _voices[--_activeVoices]!;
        _voices[index] = last;
        last.TableIndex = index;
        _voices[_activeVoices] = null;
        voice.TableIndex = -1;
    }

    private void RemoveGeneratorAt(int index)
    {
        // The same swap as for voices; clearing the freed slot lets go of the reference, also when
        // the removed generator was the last.
        _generatorTable[index] = _generatorTable[--_activeGenerators];
        _generatorTable[_activeGenerators] = null;
    }
}
