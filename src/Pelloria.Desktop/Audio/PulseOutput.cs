using System.Diagnostics;
using Pelloria.Engine.Diagnostics;

namespace Pelloria.Desktop.Audio;

/// <summary>
/// Sound straight to a PulseAudio-speaking server through libpulse: a writer thread of our own, at
/// real-time priority, renders a short chunk and hands it to the server, which blocks it until there is
/// room. Nothing stands between the game's renderer and the server but libpulse's own I/O thread, raised
/// as well, where SDL's path has its device thread and stream between them.
/// </summary>
internal sealed unsafe class PulseOutput : ISoundOutput
{
    /// <summary>Frames rendered and written at once: 2.67 ms at 48 kHz, a key's wait for its next chunk.</summary>
    public const int ChunkFrames = 128;

    /// <summary>
    /// The whole latency asked of the server, its own share included: 10.67 ms at 48 kHz, as SDL's driver
    /// asks for its 512 frames, so that the two paths compare alike. What a note waits behind, and the
    /// slack a late request for more has before the server runs dry.
    /// </summary>
    public const int TargetFrames = AudioOutput.RequestedPeriodFrames;

    private const int FrameBytes = 2 * sizeof(float);

    private readonly PulseSimple _pulse;
    private readonly GameSoundSource _source;
    private readonly float[] _buffer = GC.AllocateArray<float>(ChunkFrames * 2, pinned: true);
    private readonly ManualResetEventSlim _stopped = new();
    private readonly Thread _writer;
    private nint _stream;
    private volatile bool _stopping;
    private int _writeError;
    private int _writeErrorReported;

    private PulseOutput(PulseSimple pulse, nint stream, GameSoundSource source)
    {
        _pulse = pulse;
        _stream = stream;
        _source = source;
        _writer = new Thread(Write) { Name = "PelloriaSound", IsBackground = true };
    }

    public string DriverName => "libpulse";

    public int PeriodFrames => ChunkFrames;

    public int DeviceSampleRate => _source.SampleRate;

    /// <summary>
    /// A stream on <paramref name="server"/> (null: the one PULSE_SERVER names), or null with the reason
    /// when libpulse or the server refuses it; nothing is left open then.
    /// </summary>
    public static PulseOutput? TryOpen(PulseSimple pulse, string? server, GameSoundSource source, out string? reason)
    {
        ArgumentNullException.ThrowIfNull(pulse);
        ArgumentNullException.ThrowIfNull(source);
        var spec = new PulseSimple.SampleSpec { Format = PulseSimple.Float32LittleEndian, Rate = (uint)source.SampleRate, Channels = 2 };
        var attributes = new PulseSimple.BufferAttributes
        {
            MaxLength = uint.MaxValue,
            TargetLength = TargetFrames * FrameBytes,
            PreBuffer = uint.MaxValue,
            MinimumRequest = uint.MaxValue,
            FragmentSize = uint.MaxValue,
        };
        var stream = pulse.Open(server, "Pelloria", "Music", spec, attributes, out var error);
        if (stream == 0)
        {
            reason = pulse.Describe(error);
            return null;
        }
        reason = null;
        var output = new PulseOutput(pulse, stream, source);
        output._writer.Start();
        var (raised, found) = AudioThreadPriority.Raise();
        Log.Info("Sound: driver {0}, {1} Hz, {2} frames a period, real-time scheduling for {3} of {4} sound threads.", output.DriverName, output.DeviceSampleRate, ChunkFrames, raised, found);
        return output;
    }

    public void ReportFailure()
    {
        _source.ReportFailure();
        var error = Volatile.Read(ref _writeError);
        if (error != 0 && Interlocked.Exchange(ref _writeErrorReported, 1) == 0)
        {
            Log.Warning("The sound server stopped taking sound ({0}), so Pelloria plays on without it.", _pulse.Describe(error));
        }
    }

    public void Dispose()
    {
        if (_stream == 0)
        {
            return;
        }
        _stopping = true;
        _stopped.Set();
        // A write returns within a chunk while the server plays; one stuck in a hung server keeps the
        // stream, which is left open rather than freed under the thread still using it.
        if (_writer.Join(TimeSpan.FromSeconds(2)))
        {
            _pulse.Close(_stream);
            _stopped.Dispose();
        }
        else
        {
            // The stream and the event stay with the thread, which ends when its write returns.
            Log.Warning("The sound server did not take the last sound within 2 s; its stream is left to close with the program.");
        }
        _stream = 0;
        _source.ReportTrace();
    }

    /// <summary>The writer thread: render a chunk, hand it over, again, until disposed.</summary>
    private void Write()
    {
        AudioThreadPriority.RaiseCurrent();
        var stream = _stream;
        var chunkMilliseconds = (int)Math.Max(1, ChunkFrames * 1000L / _source.SampleRate);
        fixed (float* buffer = _buffer)
        {
            while (!_stopping)
            {
                var entered = Stopwatch.GetTimestamp();
                _source.Render(_buffer);
                _source.Record(entered, ChunkFrames);
                if (_writeError == 0)
                {
                    var error = _pulse.Write(stream, buffer, ChunkFrames * FrameBytes);
                    if (error != 0)
                    {
                        Volatile.Write(ref _writeError, error);
                    }
                }
                else
                {
                    // Without a server the game's sound still moves on in real time: notes end, narration
                    // finishes its page.
                    _stopped.Wait(chunkMilliseconds);
                }
            }
        }
    }
}
