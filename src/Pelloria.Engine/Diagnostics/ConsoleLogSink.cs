namespace Pelloria.Engine.Diagnostics;

/// <summary>
/// Writes log lines to standard error, so that standard output stays free for tools; control characters
/// in a line (a file name's escape sequences) are shown escaped, never sent to the terminal.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly Lock _gate = new();
    private char[] _escaped = [];

    /// <param name="minimumLevel">Lines below this level are left out (a terminal shows warnings and errors only).</param>
    public ConsoleLogSink(LogLevel minimumLevel = LogLevel.Info) => MinimumLevel = minimumLevel;

    public LogLevel MinimumLevel { get; }

    public void Write(in LogLine line)
    {
        if (line.Level < MinimumLevel)
        {
            return;
        }
        // Written in pieces rather than as one new string: some scenes log in their frames.
        lock (_gate)
        {
#pragma warning disable RS0030 // This is the console sink: the one writer of log lines to the terminal.
            var error = Console.Error;
#pragma warning restore RS0030
            error.Write(LogLine.Prefix(line.Level));
            if (LogText.NeedsEscaping(line.Text))
            {
                var longest = LogText.MaxEscapedLength(line.Text.Length);
                if (_escaped.Length < longest)
                {
                    _escaped = new char[longest];
                }
                error.WriteLine(_escaped, 0, LogText.Escape(line.Text, _escaped));
            }
            else
            {
                error.WriteLine(line.Text);
            }
        }
    }
}
