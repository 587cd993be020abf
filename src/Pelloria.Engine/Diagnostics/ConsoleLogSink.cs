namespace Pelloria.Engine.Diagnostics;

/// <summary>Writes log lines to standard error, so that standard output stays free for tools.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object _gate = new();

    public void Write(in LogLine line)
    {
        // Written in pieces rather than as one new string: some scenes log in their frames.
        lock (_gate)
        {
            var error = Console.Error;
            error.Write(Prefix(line.Level));
            error.WriteLine(line.Text);
        }
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Info => "[Info] ",
        LogLevel.Warning => "[Warning] ",
        LogLevel.Error => "[Error] ",
        _ => "[" + level + "] ",
    };
}
