using System.Diagnostics;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Hosting;

namespace Pelloria.Desktop.Audio;

/// <summary>
/// The game's side of a sound device, the same for every device: renders the game's samples on the audio
/// thread, keeps an exception there from crossing into native code (the output goes silent and the main
/// thread says so once), silences a muted run, and traces each call. No allocation, no lock, no wait.
/// </summary>
internal sealed class GameSoundSource
{
    /// <summary>Names a file for the sound callback's trace as CSV, written when the device closes.</summary>
    public const string TraceVariable = "PELLORIA_AUDIO_TRACE";

    private readonly IGameLoop _game;
    private readonly bool _mute;
    private readonly CallbackTrace _trace = new();
    private Exception? _failure;
    private int _failureReported;

    public GameSoundSource(IGameLoop game, bool mute)
    {
        ArgumentNullException.ThrowIfNull(game);
        _game = game;
        _mute = mute;
    }

    public int SampleRate => _game.SampleRate;

    /// <summary>Audio thread: fills interleaved stereo samples.</summary>
    public void Render(Span<float> samples)
    {
        if (_failure is not null)
        {
            samples.Clear();
            return;
        }
        try
        {
            _game.RenderAudio(samples);
        }
        catch (Exception e)
        {
            Volatile.Write(ref _failure, e);
            samples.Clear();
        }
        if (_mute)
        {
            samples.Clear();
        }
    }

    /// <summary>Audio thread: one call of the device, entered at <paramref name="entered"/>.</summary>
    public void Record(long entered, int frames) => _trace.Record(entered, Stopwatch.GetTimestamp(), frames);

    /// <summary>Main thread, once a frame: logs a failure of the audio thread once.</summary>
    public void ReportFailure()
    {
        var failure = Volatile.Read(ref _failure);
        if (failure is not null && Interlocked.Exchange(ref _failureReported, 1) == 0)
        {
            Log.Error("The game's audio rendering failed; the output is silent from then on: {0}", failure);
        }
    }

    /// <summary>After the device stopped: how its calls kept their deadlines, and the whole trace when asked.</summary>
    public void ReportTrace()
    {
        Log.Info("Sound: {0}", _trace.Summary());
        var path = Environment.GetEnvironmentVariable(TraceVariable);
        if (!string.IsNullOrEmpty(path))
        {
            try
            {
                _trace.Write(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("The sound trace could not be written to {0}: {1}", path, e.Message);
            }
        }
    }
}
