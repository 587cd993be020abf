namespace Pelloria.Engine.Diagnostics;

/// <summary>Keeps every line in memory, for tests and for the headless host.</summary>
public sealed class MemoryLogSink : ILogSink
{
    // Sized for the lines of a long session, so that a game writing a line per frame does not make the
    // list grow (and allocate) in its frames; past that it doubles as any list.
    private readonly List<LogLine> _lines = new(4096);
    private readonly Lock _gate = new();

    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_gate)
            {
                return _lines.ToArray();
            }
        }
    }

    public void Write(in LogLine line)
    {
        lock (_gate)
        {
            _lines.Add(line);
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _lines.Clear();
        }
    }

    public bool Contains(LogLevel level, string text)
    {
        lock (_gate)
        {
            foreach (var line in _lines)
            {
                if (line.Level == level && line.Text == text)
                {
                    return true;
                }
            }
            return false;
        }
    }
}
