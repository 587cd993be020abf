using System.Globalization;

namespace Pelloria.Engine.Diagnostics;

/// <summary>
/// The engine's log. Lines use composite formatting ({0}, {1}) with the invariant culture, so that a
/// line reads the same on every machine. Sinks are per thread context: each running game (a window or
/// a headless host) installs its own, and lines written outside any go to the process-wide sinks.
/// </summary>
public static class Log
{
    private static readonly List<ILogSink> GlobalSinks = [new ConsoleLogSink()];
    private static readonly Lock Gate = new();

    [ThreadStatic]
    private static ILogSink[]? _contextSinks;

    /// <summary>Sinks of the game that runs on this thread; null falls back to the process-wide sinks.</summary>
    public static ILogSink[]? ContextSinks
    {
        get => _contextSinks;
        set => _contextSinks = value;
    }

    public static void AddGlobalSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (Gate)
        {
            GlobalSinks.Add(sink);
        }
    }

    /// <summary>Puts these sinks in place of the process-wide ones and returns those it replaced.</summary>
    public static ILogSink[] ReplaceGlobalSinks(params ILogSink[] sinks)
    {
        ArgumentNullException.ThrowIfNull(sinks);
        lock (Gate)
        {
            var previous = GlobalSinks.ToArray();
            GlobalSinks.Clear();
            GlobalSinks.AddRange(sinks);
            return previous;
        }
    }

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Info(string format, params object?[] args) => Write(LogLevel.Info, Format(format, args));

    public static void Warning(string format, params object?[] args) => Write(LogLevel.Warning, Format(format, args));

    public static void Error(string format, params object?[] args) => Write(LogLevel.Error, Format(format, args));

    public static void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text ?? string.Empty);
        var sinks = _contextSinks;
        if (sinks is not null)
        {
            foreach (var sink in sinks)
            {
                sink.Write(line);
            }
            return;
        }
        lock (Gate)
        {
            foreach (var sink in GlobalSinks)
            {
                sink.Write(line);
            }
        }
    }

    private static string Format(string format, object?[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            // A bad format string must not take the caller down; keep the text and the values.
            return format + " " + string.Join(", ", args);
        }
    }
}
