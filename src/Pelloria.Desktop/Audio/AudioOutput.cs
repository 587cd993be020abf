using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Hosting;
using SDL;

namespace Pelloria.Desktop.Audio;

/// <summary>
/// The sound device: SDL pulls interleaved stereo floats through a callback on its audio thread, which
/// asks the game to render them into a buffer allocated once. No allocation, no lock, no wait there.
/// </summary>
internal sealed unsafe class AudioOutput : ISoundOutput
{
    /// <summary>
    /// Device period asked for: 512 frames, of which a sound server grants about three quarters (8 ms at
    /// 48 kHz). Measured through a real server on a busy machine: at 256 (4 ms granted) even the server's
    /// own playback tool ran dry many times a second, at 512 the program did a few times a minute.
    /// </summary>
    public const int RequestedPeriodFrames = 512;

    private const int ChunkFrames = 4096;

    private readonly GameSoundSource _source;
    private readonly float[] _buffer = GC.AllocateArray<float>(ChunkFrames * 2, pinned: true);
    private GCHandle _self;
    private SDL_AudioStream* _stream;

    private AudioOutput(GameSoundSource source)
    {
        _source = source;
        _self = GCHandle.Alloc(this);
    }

    /// <summary>Name of the SDL audio driver in use.</summary>
    public string DriverName { get; private set; } = string.Empty;

    /// <summary>Sample frames the device takes per period, as the device reports it.</summary>
    public int PeriodFrames { get; private set; }

    /// <summary>Device sample rate in Hz.</summary>
    public int DeviceSampleRate { get; private set; }

    /// <summary>
    /// Opens the default playback device. Without a usable device (no sound server) it falls back to SDL's
    /// silent dummy driver with one warning, which keeps pulling audio in real time; null only when even
    /// that fails.
    /// </summary>
    public static AudioOutput? Open(IGameLoop game, bool mute) => Open(new GameSoundSource(game, mute), mute);

    /// <inheritdoc cref="Open(IGameLoop, bool)"/>
    public static AudioOutput? Open(GameSoundSource source, bool mute)
    {
        ArgumentNullException.ThrowIfNull(source);
        SDL3.SDL_SetHint(SDL3.SDL_HINT_AUDIO_DEVICE_SAMPLE_FRAMES, RequestedPeriodFrames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // A fallback to the dummy driver in an earlier run of this process must not stick.
        SDL3.SDL_ResetHint(SDL3.SDL_HINT_AUDIO_DRIVER);
        var output = new AudioOutput(source);
        if (SDL3.SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO) && output.TryOpenStream())
        {
            return output;
        }
        // Muted, nobody wanted sound, so the missing device is worth a line in the log file only; otherwise one
        // plain sentence for the parent at the terminal, and the driver's own words in the file.
        Log.Info("The sound device could not be opened: {0}", SDL3.SDL_GetError());
        if (!mute)
        {
            Log.Warning("No sound device was found, so Pelloria plays without sound.");
        }
        SDL3.SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        // Above the environment's own SDL_AUDIO_DRIVER, which would otherwise keep naming the driver that failed.
        SDL3.SDL_SetHintWithPriority(SDL3.SDL_HINT_AUDIO_DRIVER, "dummy", SDL_HintPriority.SDL_HINT_OVERRIDE);
        if (SDL3.SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO) && output.TryOpenStream())
        {
            return output;
        }
        Log.Error("Even the silent audio driver failed ({0}); sound is rendered with the frames instead.", SDL3.SDL_GetError());
        output.Dispose();
        return null;
    }

    /// <summary>Main thread, once a frame: logs a failure of the audio thread once.</summary>
    public void ReportFailure() => _source.ReportFailure();

    public void Dispose()
    {
        if (_stream != null)
        {
            // Destroying the stream stops the callback before it returns.
            SDL3.SDL_DestroyAudioStream(_stream);
            _stream = null;
            _source.ReportTrace();
        }
        if (_self.IsAllocated)
        {
            _self.Free();
        }
    }

    private bool TryOpenStream()
    {
        var spec = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = 2, freq = _source.SampleRate };
        _stream = SDL3.SDL_OpenAudioDeviceStream(SDL3.SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &spec, &Pull, GCHandle.ToIntPtr(_self));
        if (_stream == null)
        {
            return false;
        }
        DriverName = SDL3.SDL_GetCurrentAudioDriver() ?? string.Empty;
        SDL_AudioSpec deviceSpec;
        int frames;
        if (SDL3.SDL_GetAudioDeviceFormat(SDL3.SDL_GetAudioStreamDevice(_stream), &deviceSpec, &frames))
        {
            PeriodFrames = frames;
            DeviceSampleRate = deviceSpec.freq;
        }
        if (!SDL3.SDL_ResumeAudioStreamDevice(_stream))
        {
            Log.Warning("The sound device did not start: {0}", SDL3.SDL_GetError());
        }
        var (raised, found) = AudioThreadPriority.Raise();
        Log.Info("Sound: driver {0}, {1} Hz, {2} frames a period, real-time scheduling for {3} of {4} sound threads.", DriverName, DeviceSampleRate, PeriodFrames, raised, found);
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Pull(nint userdata, SDL_AudioStream* stream, int additionalBytes, int totalBytes)
    {
        if (GCHandle.FromIntPtr(userdata).Target is AudioOutput output)
        {
            output.Fill(stream, additionalBytes);
        }
    }

    private void Fill(SDL_AudioStream* stream, int additionalBytes)
    {
        var entered = Stopwatch.GetTimestamp();
        var frameBytes = 2 * sizeof(float);
        var framesWanted = (additionalBytes + frameBytes - 1) / frameBytes;
        var asked = framesWanted;
        fixed (float* buffer = _buffer)
        {
            while (framesWanted > 0)
            {
                var frames = Math.Min(framesWanted, ChunkFrames);
                var samples = _buffer.AsSpan(0, frames * 2);
                _source.Render(samples);
                SDL3.SDL_PutAudioStreamData(stream, (nint)buffer, frames * frameBytes);
                framesWanted -= frames;
            }
        }
        _source.Record(entered, asked);
    }
}
