namespace Pelloria.Midi;

/// <summary>
/// Reads the notes and tempo changes of a Standard MIDI File, checking every chunk and event against
/// the bytes there are. A damaged file is refused with the reason rather than read around: a reader
/// that resynchronises after a bad event turns the damaged bytes into notes. Chunks of other kinds
/// are skipped, sysex (whole or in packets) and escape events are stepped over by their lengths, and
/// running status carries across meta and sysex events, as common writers expect. A track ends at
/// its End of Track event whatever its chunk length says; the tracks of a type 2 file follow each
/// other in time. The system messages 0xF1 to 0xF6 belong to a wire, not a file: each is skipped with
/// the data bytes the standard gives it (0xF1 and 0xF3 one, 0xF2 two, the rest none) and counted.
/// </summary>
internal static class StandardMidiFileParser
{
    private const int HeaderLength = 6;
    private const byte Meta = 0xFF;
    private const byte SetTempo = 0x51;
    private const byte EndOfTrack = 0x2F;

    /// <summary>The most notes a song may have: twice the song the roll is measured with, laid out within a frame's budget.</summary>
    public const int MaxNotes = 200_000;

    /// <summary>
    /// The most tracks a song may have. Songs from other programs keep one instrument or part a track,
    /// a few dozen at most; every track costs the load a pass of its own however little it holds.
    /// </summary>
    public const int MaxTracks = 1024;

    /// <summary>The file's contents, or null with the reason in <paramref name="error"/>.</summary>
    public static ParsedMidiFile? TryParse(ReadOnlySpan<byte> file, out string? error) => TryParse(file, out error, out _);

    /// <summary>
    /// As <see cref="TryParse(ReadOnlySpan{byte}, out string?)"/>; <paramref name="overLimit"/> tells a
    /// sound song that is only too big for the song book (too many notes or tracks) from a damaged one.
    /// </summary>
    public static ParsedMidiFile? TryParse(ReadOnlySpan<byte> file, out string? error, out bool overLimit)
    {
        overLimit = false;
        var at = 0;
        if (!TryChunk(file, ref at, out var id, out var header, out error))
        {
            return null;
        }
        if (id != "MThd")
        {
            error = $"The first chunk must be 'MThd', but was '{id}'.";
            return null;
        }
        if (header.Length < HeaderLength)
        {
            error = $"The header chunk must hold at least {HeaderLength} bytes, but holds {header.Length}.";
            return null;
        }
        var format = (header[0] << 8) | header[1];
        var trackCount = (header[2] << 8) | header[3];
        var division = (header[4] << 8) | header[5];
        if (format > 2)
        {
            error = $"The file type must be 0, 1 or 2, but was {format}.";
            return null;
        }
        if (trackCount > MaxTracks)
        {
            overLimit = true;
            error = $"It has {trackCount} tracks, more than the {MaxTracks} a song here may have.";
            return null;
        }

        // A note takes at least three bytes of a track, so the file bounds the room its notes need.
        using var notes = new NoteCollector(Math.Min(file.Length / 3, MaxNotes));
        var tracksRead = 0;
        var tempos = new List<(long, int)>();
        long lengthTicks = 0;
        var noteOns = 0;
        var noteMessages = 0;
        var skipped = 0;
        (long Tick, int Program) firstProgram = (long.MaxValue, -1);
        while (tracksRead < trackCount)
        {
            if (at >= file.Length)
            {
                error = $"The header declares {trackCount} tracks, but the file holds {tracksRead}.";
                return null;
            }
            if (!TryChunk(file, ref at, out id, out var body, out error))
            {
                return null;
            }
            if (id != "MTrk")
            {
                continue; // chunks of other kinds are for other programs
            }
            // A type 2 file's tracks are patterns played one after another: each starts where the
            // one before it ended, at the default tempo until it sets its own.
            var start = format == 2 ? lengthTicks : 0;
            if (format == 2 && tracksRead > 0)
            {
                tempos.Add((start, TempoMap.DefaultMicrosecondsPerQuarter));
            }
            notes.BeginTrack();
            var track = new TrackReading(tracksRead, start, notes, tempos) { NoteOns = noteOns, NoteMessages = noteMessages };
            if (!TryReadTrack(body, ref track, out error))
            {
                overLimit = track.OverLimit;
                return null;
            }
            lengthTicks = Math.Max(lengthTicks, track.EndTick);
            if (track.ProgramTick < firstProgram.Tick)
            {
                firstProgram = (track.ProgramTick, track.Program);
            }
            skipped += track.Skipped;
            noteOns = track.NoteOns;
            noteMessages = track.NoteMessages;
            // A note a pattern of a type 2 file never ends sounds to the end of its pattern, not of the song.
            notes.EndTrack(format == 2 ? track.EndTick : null);
            tracksRead++;
        }
        return new ParsedMidiFile(format, division, tracksRead, notes.ToSortedArray(lengthTicks), tempos, lengthTicks, skipped)
        {
            Program = firstProgram.Program >= 0 ? firstProgram.Program : null,
        };
    }

    private static bool TryChunk(ReadOnlySpan<byte> file, ref int at, out string id, out ReadOnlySpan<byte> body, out string? error)
    {
        body = default;
        id = string.Empty;
        if (file.Length - at < 8)
        {
            error = $"A chunk needs 8 bytes of header at byte {at}, but {file.Length - at} remain.";
            return false;
        }
        id = System.Text.Encoding.Latin1.GetString(file.Slice(at, 4));
        var length = ((uint)file[at + 4] << 24) | ((uint)file[at + 5] << 16) | ((uint)file[at + 6] << 8) | file[at + 7];
        at += 8;
        if (length > (uint)(file.Length - at))
        {
            error = $"The '{id}' chunk at byte {at - 8} declares {length} bytes, but {file.Length - at} remain.";
            return false;
        }
        body = file.Slice(at, (int)length);
        at += (int)length;
        error = null;
        return true;
    }

    // What reading one track carries and gives besides its notes.
    private struct TrackReading(int index, long startTick, NoteCollector notes, List<(long, int)> tempos)
    {
        public readonly int Index = index;
        public readonly NoteCollector Notes = notes;
        public readonly List<(long, int)> Tempos = tempos;
        public long Tick = startTick;
        public long EndTick = startTick;
        /// <summary>Note-ons of the song so far, this track's included.</summary>
        public int NoteOns;
        /// <summary>Note-ons and note-offs of the song so far.</summary>
        public int NoteMessages;
        public int Skipped;
        public bool OverLimit;
        /// <summary>The first program change of a melodic channel (not the drums' tenth), and its tick.</summary>
        public long ProgramTick = long.MaxValue;
        public int Program = -1;
        /// <summary>Where this track's tempo changes begin in <see cref="Tempos"/>.</summary>
        public int TemposFrom = tempos.Count;
    }

    private static bool TryReadTrack(ReadOnlySpan<byte> track, ref TrackReading reading, out string? error)
    {
        var at = 0;
        var index = reading.Index;
        var notes = reading.Notes;
        var tick = reading.Tick;
        byte running = 0;
        while (at < track.Length)
        {
            var eventStart = at;
            if (!TryVlq(track, ref at, out var delta))
            {
                error = Where(index, eventStart, "its delta time is not a variable-length quantity of at most 4 bytes");
                return false;
            }
            tick += delta;
            reading.EndTick = Math.Max(reading.EndTick, tick);
            if (at >= track.Length)
            {
                error = Where(index, eventStart, "the track ends after a delta time");
                return false;
            }
            var status = track[at];
            if (status < 0x80)
            {
                if (running == 0)
                {
                    error = Where(index, at, "a data byte comes before any status byte");
                    return false;
                }
                status = running;
            }
            else
            {
                at++;
            }

            if (status < 0xF0)
            {
                running = status;
                var dataBytes = (status & 0xE0) == 0xC0 ? 1 : 2; // program change and channel pressure carry one
                if (track.Length - at < dataBytes)
                {
                    error = Where(index, at, "a channel message is cut off by the end of the track");
                    return false;
                }
                for (var i = 0; i < dataBytes; i++)
                {
                    if (track[at + i] >= 0x80)
                    {
                        error = Where(index, at + i, $"a data byte was expected, but 0x{track[at + i]:X2} was found");
                        return false;
                    }
                }
                var kind = status & 0xF0;
                if (kind is 0x80 or 0x90)
                {
                    var velocity = track[at + 1];
                    var on = kind == 0x90 && velocity > 0;
                    // A note is an on and an off: millions of stray offs count against the limit too.
                    if ((on && ++reading.NoteOns > MaxNotes) || ++reading.NoteMessages > 2 * MaxNotes)
                    {
                        // Counted as read: a giant is refused before it fills memory.
                        reading.OverLimit = true;
                        error = $"It holds more than {MaxNotes} notes, more than a song here may have.";
                        return false;
                    }
                    var channel = (status & 0x0F) + 1;
                    if (on)
                    {
                        notes.NoteOn(tick, channel, track[at], velocity, index);
                    }
                    else
                    {
                        notes.NoteOff(tick, channel, track[at]);
                    }
                }
                else if (kind == 0xC0 && (status & 0x0F) != 9 && tick < reading.ProgramTick)
                {
                    reading.ProgramTick = tick;
                    reading.Program = track[at];
                }
                at += dataBytes;
                continue;
            }

            if (status is 0xF0 or 0xF7 or Meta)
            {
                var type = (byte)0;
                if (status == Meta)
                {
                    if (at >= track.Length)
                    {
                        error = Where(index, at, "a meta event is cut off by the end of the track");
                        return false;
                    }
                    type = track[at++];
                }
                var lengthAt = at;
                if (!TryVlq(track, ref at, out var length) || length > track.Length - at)
                {
                    error = Where(index, lengthAt, "an event's length is malformed or runs past the end of the track");
                    return false;
                }
                if (status == Meta && type == SetTempo && length == 3)
                {
                    AddTempo(ref reading, tick, (track[at] << 16) | (track[at + 1] << 8) | track[at + 2], track.Length - at);
                }
                if (status == Meta && type == EndOfTrack)
                {
                    break; // bytes after it are not the track's, whatever the chunk length says
                }
                at += length;
                continue;
            }
            if (status < 0xF8)
            {
                // 0xF1 to 0xF6 belong to the wire, not to a file, and carry no length: their data bytes
                // are those the standard gives them, stepped over only where data bytes follow.
                var dataBytes = status switch { 0xF1 or 0xF3 => 1, 0xF2 => 2, _ => 0 };
                for (var i = 0; i < dataBytes && at < track.Length && track[at] < 0x80; i++)
                {
                    at++;
                }
                reading.Skipped++;
                continue;
            }
            // Real-time bytes (0xF8 to 0xFE) carry no data and mean nothing in a file.
        }
        reading.Tick = tick;
        error = null;
        return true;
    }

    // Of tempos set at one tick in one track only the last counts: a file of nothing but tempo changes
    // at one moment keeps one, not millions. A tempo change takes at least 7 bytes, so the rest of the
    // track bounds how many more it can hold: room is made for those at once rather than by doubling,
    // which would cost up to four times what a file of tempo changes needs.
    private static void AddTempo(ref TrackReading reading, long tick, int microsecondsPerQuarter, int bytesLeft)
    {
        var tempos = reading.Tempos;
        if (reading.TemposFrom < tempos.Count && tempos[^1].Item1 == tick)
        {
            tempos[^1] = (tick, microsecondsPerQuarter);
            return;
        }
        if (tempos.Count == tempos.Capacity)
        {
            tempos.Capacity = Math.Max(tempos.Count + (bytesLeft / 7) + 1, Math.Min(2 * tempos.Count, tempos.Count + 1024));
        }
        tempos.Add((tick, microsecondsPerQuarter));
    }

    private static bool TryVlq(ReadOnlySpan<byte> bytes, ref int at, out int value)
    {
        value = 0;
        for (var n = 0; n < 4 && at < bytes.Length; n++)
        {
            var b = bytes[at++];
            value = (value << 7) | (b & 0x7F);
            if (b < 0x80)
            {
                return true;
            }
        }
        return false;
    }

    private static string Where(int track, int offset, string what) => $"Track {track + 1}, byte {offset}: {what}.";
}
