using Pelloria.Engine.Diagnostics;

namespace Pelloria.Midi.Tests;

/// <summary>Collects the log lines written on this thread while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly ILogSink[]? _previous;

    public LogCapture()
    {
        _previous = Log.ContextSinks;
        Log.ContextSinks = [Sink];
    }

    public MemoryLogSink Sink { get; } = new();

    public IReadOnlyList<LogLine> Warnings => Sink.Lines.Where(l => l.Level == LogLevel.Warning).ToList();

    public void Dispose() => Log.ContextSinks = _previous;
}
