using Pelloria.Engine.Diagnostics;

namespace Pelloria.Desktop;

/// <summary>
/// Where the program's log lines go while it runs: every line to "pelloria.log" in the data folder
/// (rotated at 1 MB, the older half kept as "pelloria.log.1"), and to the terminal only the warnings
/// and errors, or every line with --verbose. Put in place for the program's thread and for the threads
/// it starts; disposing puts the earlier sinks back.
/// </summary>
public sealed class DesktopLog : IDisposable
{
    public const string FileName = "pelloria.log";

    private readonly RotatingFileLogSink? _file;
    private readonly ILogSink[] _previousGlobal;
    private readonly ILogSink[]? _previousContext;

    private DesktopLog(ILogSink[] sinks, RotatingFileLogSink? file)
    {
        Sinks = sinks;
        _file = file;
        _previousGlobal = Log.ReplaceGlobalSinks(sinks);
        _previousContext = Log.ContextSinks;
        Log.ContextSinks = sinks;
    }

    /// <summary>The sinks a game started in the program writes to.</summary>
    public ILogSink[] Sinks { get; }

    /// <summary>The log file, or null when it could not be opened (the terminal then shows every line).</summary>
    public string? FilePath => _file?.Path;

    public static DesktopLog Open(string dataDirectory, bool verbose)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        var file = RotatingFileLogSink.TryOpen(Path.Combine(dataDirectory, FileName), out var error);
        // Without the file nothing would keep the information lines, so the terminal shows them.
        var console = new ConsoleLogSink(verbose || file is null ? LogLevel.Info : LogLevel.Warning);
        var log = new DesktopLog(file is null ? [console] : [console, file], file);
        if (file is null)
        {
            Log.Warning("The log file could not be opened in {0} ({1}); every line goes to the terminal.", dataDirectory, error);
        }
        return log;
    }

    public void Dispose()
    {
        Log.ContextSinks = _previousContext;
        Log.ReplaceGlobalSinks(_previousGlobal);
        _file?.Dispose();
    }
}
