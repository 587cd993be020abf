namespace Pelloria.Engine.Diagnostics;

/// <summary>One line written to the log.</summary>
public readonly record struct LogLine(LogLevel Level, string Text)
{
    public override string ToString() => $"[{Level}] {Text}";

    /// <summary>"[Info] ", "[Warning] " or "[Error] ": how every sink starts a line, so that tests read them all alike.</summary>
    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Info => "[Info] ",
        LogLevel.Warning => "[Warning] ",
        LogLevel.Error => "[Error] ",
        _ => "[" + level + "] ",
    };
}
