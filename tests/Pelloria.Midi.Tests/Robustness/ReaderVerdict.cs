/*
 * Gives the corpus and fuzz tests one shared judgement of the reader. Judge loads the bytes with
 * its own log sink in place, runs the parser a second time outside TryLoad, and then checks the
 * warnings and, if there is a reader, its events. The first thing found wrong becomes Fault; a
 * null Fault means the outcome is acceptable, whether the file was read or refused.
 */
using Pelloria.Engine.Diagnostics;

namespace Pelloria.Midi.Tests.Robustness;

/// <summary>
/// Loads bytes and judges the outcome: a reader whose events are sane, or no reader and exactly one
/// warning. Anything else (an escaping exception included) is a fault, described in <see cref="Fault"/>.
/// </summary>
internal sealed class ReaderVerdict
{
    private ReaderVerdict(MidiFileReader? reader, IReadOnlyList<LogLine> warnings, string? fault)
    {
        Reader = reader;
        Warnings = warnings;
        Fault = fault;
    }

    public MidiFileReader? Reader { get; }

    public IReadOnlyList<LogLine> Warnings { get; }

    public string? Fault { get; }

    /// <summary>
    /// True only when TryLoad itself let an exception out; a throwing parser or GetEvents sets
    /// Fault alone.
    /// </summary>
    public bool Crashed { get; private init; }

    public static ReaderVerdict Judge(byte[] bytes)
    {
        var previous = Log.ContextSinks;
        var sink = new MemoryLogSink();
        // Replaces the sinks for this one call, so that the warnings counted belong to this case;
        // the finally block puts the old ones back on every way out.
        Log.ContextSinks = [sink];
        try
        {
            MidiFileReader? reader;
            try
            {
                reader = MidiFileReader.TryLoad(bytes, "case");
            }
            catch (Exception ex)
            {
                return new ReaderVerdict(null, WarningsOf(sink), $"TryLoad threw {ex.GetType().Name}: {ex.Message}") { Crashed = true };
            }
            // Taken before the parser runs again, so that nothing the second run logs is counted.
            var warnings = WarningsOf(sink);
            if (ParserThrows(bytes) is { } thrown)
            {
                return new ReaderVerdict(reader, warnings, thrown);
            }
            if (reader is null)
            {
                return new ReaderVerdict(null, warnings, warnings.Count == 1 ? null : $"no reader and {warnings.Count} warnings");
            }
            // A file read around undefined status bytes says so once; any other warning beside a reader is a fault.
            var skipNotes = warnings.Count(w => w.Text.Contains("undefined status byte", StringComparison.Ordinal));
            // No warning, or a single one about undefined status bytes, leads on to the events;
            // two of those, or one of another kind, is a fault at once.
            var fault = warnings.Count == skipNotes && skipNotes <= 1 ? InsaneEvent(reader) : $"a reader and {warnings.Count} warnings";
            return new ReaderVerdict(reader, warnings, fault);
        }
        finally
        {
            Log.ContextSinks = previous;
        }
    }

    /// <summary>TryLoad turns any exception into a warning; the parser itself must refuse without one.</summary>
    private static string? ParserThrows(byte[] bytes)
    {
        try
        {
            StandardMidiFileParser.TryParse(bytes, out _);
            return null;
        }
        catch (Exception ex)
        {
            return $"the parser threw {ex.GetType().Name} (TryLoad's safety net caught it): {ex.Message}";
        }
    }

    private static List<LogLine> WarningsOf(MemoryLogSink sink) => sink.Lines.Where(l => l.Level == LogLevel.Warning).ToList();

    private static string? InsaneEvent(MidiFileReader reader)
    {
        List<NoteEvent> events;
        try
        {
            events = reader.GetEvents(0, long.MaxValue);
        }
        catch (Exception ex)
        {
            return $"GetEvents threw {ex.GetType().Name}: {ex.Message}";
        }
        // Finiteness needs its own test, because NaN < 0 is false.
        if (!double.IsFinite(reader.LengthMs) || reader.LengthMs < 0)
        {
            return $"song length {reader.LengthMs} ms";
        }
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            // Equal ticks pass, as in a chord; only a step back is a fault.
            if (i > 0 && events[i - 1].Tick > e.Tick)
            {
                return $"event {i} at tick {e.Tick} follows tick {events[i - 1].Tick}";
            }
            if (e.Tick < 0 || !double.IsFinite(e.RealTimeMs) || e.RealTimeMs < 0)
            {
                return $"event {i}: {e}";
            }
            // A length of zero passes; only a negative one counts as missing.
            if (e.IsNoteOn && (e.DurationMs < 0 || e.LengthTicks < 0))
            {
                return $"note-on {i} without a length: {e}";
            }
            if (e.Channel is < 1 or > 16 || e.Note is < 0 or > 127 || e.Velocity is < 0 or > 127)
            {
                return $"event {i} out of range: {e}";
            }
        }
        return null;
    }
}
