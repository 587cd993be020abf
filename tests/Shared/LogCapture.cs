using Pelloria.Engine.Diagnostics;

namespace Pelloria.TestSupport;

/// <summary>Sends this thread's log lines to memory for the life of a test.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly ILogSink[]? _previous;

    public LogCapture()
    {
        _previous = Log.ContextSinks;
        Log.ContextSinks = [Sink];
    }

    public MemoryLogSink Sink { get; } = new();

    public IReadOnlyList<LogLine> Warnings => Sink.Lines.Where(l => l.Level == LogLevel.Warning).ToArray();

    public void Dispose() => Log.ContextSinks = _previous;
}
