namespace Pelloria.Engine.Diagnostics;

/// <summary>Writes log lines to standard error, so that standard output stays free for tools.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object _gate = new();

    public void Write(in LogLine line)
    {
        lock (_gate)
        {
            Console.Error.WriteLine(line.ToString());
        }
    }
}
