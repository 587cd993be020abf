/*
 * Validates a MIDI file held in memory and builds a simplified copy, or stops at the first error
 * with a message that says where it is. Normalize checks the header and then takes chunks one at a
 * time through TryChunk, passing each track body to NormalizeTrack, which copies it event by
 * event. The readers share a position passed by reference that moves forward as bytes are
 * consumed, so each check against the remaining length must come before the read it covers.
 * Nothing is returned until all declared tracks have passed.
 */
namespace Pelloria.Midi;

/// <summary>
/// Checks the chunk and event framing of a Standard MIDI File and rewrites it into the plain form
/// that NAudio reads without guessing: a 6-byte header, only the declared track chunks (foreign chunks
/// skipped), every channel message with its own status byte, and every sysex, escape or meta event
/// the reader does not use replaced by an empty sequencer-specific event at the same time. NAudio
/// itself resynchronises on bad events (reading notes out of damaged bytes), allocates whatever length
/// a meta event declares, and cannot read escape events or split sysex; so nothing reaches it unchecked.
/// </summary>
internal static class MidiFileFraming
{
    private const int HeaderLength = 6;
    private const byte Meta = 0xFF;
    private const byte SetTempo = 0x51;
    private const byte EndOfTrack = 0x2F;
    /// <summary>
    /// A meta event of length zero.
    /// </summary>
    private static readonly byte[] Placeholder = [Meta, 0x7F, 0];

    /// <summary>The file in plain form, or null with the reason in <paramref name="error"/>.</summary>
    public static byte[]? Normalize(ReadOnlySpan<byte> file, out string? error)
    {
        error = null;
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
        // A longer header is accepted, but only its first six bytes are copied, to match the
        // length of 6 written in the output.
        if (header.Length < HeaderLength)
        {
            error = $"The header chunk must hold at least {HeaderLength} bytes, but holds {header.Length}.";
            return null;
        }
        // Numbers are stored with the high byte first: bytes 01 02 would give 258.
        var format = (header[0] << 8) | header[1];
        var tracks = (header[2] << 8) | header[3];
        if (format > 2)
        {
            error = $"The file type must be 0, 1 or 2, but was {format}.";
            return null;
        }

        // The capacity is only a starting size. Writing out omitted status bytes can make the
        // result longer than the input.
        using var output = new MemoryStream(file.Length + 64);
        output.Write("MThd"u8);
        output.Write([0, 0, 0, HeaderLength]);
        output.Write(header[..HeaderLength]);
        var found = 0;
        // Only track chunks count towards the declared number, and whatever follows the last
        // declared track is not read.
        while (found < tracks)
        {
            // Tested apart from TryChunk so that a file ending neatly after too few tracks gets a
            // message about the count, not about a broken chunk header.
            if (at >= file.Length)
            {
                error = $"The header declares {tracks} tracks, but the file holds {found}.";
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
            var track = NormalizeTrack(body, found, out error);
            if (track is null)
            {
                return null;
            }
            output.Write("MTrk"u8);
            // The length is taken from the rewritten track, which can differ in size from the
            // chunk that was read.
            WriteUInt32(output, (uint)track.Length);
            output.Write(track);
            found++;
        }
        return output.ToArray();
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
        // Latin-1 turns each byte into exactly one character, so even a damaged id can be compared
        // and shown in a message.
        id = System.Text.Encoding.Latin1.GetString(file.Slice(at, 4));
        var length = ((uint)file[at + 4] << 24) | ((uint)file[at + 5] << 16) | ((uint)file[at + 6] << 8) | file[at + 7];
        at += 8;
        // Compared unsigned, so a length with its top bit set counts as huge and not as negative.
        // Past this test the length fits an int.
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

    /// <summary>
    /// Copies each delta time as it stands and then writes exactly one event for it, so the ticks
    /// of later events do not shift even where an event is replaced. Returns null on the first
    /// malformed event.
    /// </summary>
    private static byte[]? NormalizeTrack(ReadOnlySpan<byte> track, int index, out string? error)
    {
        using var output = new MemoryStream(track.Length + 16);
        var at = 0;
        // Zero means no channel status has been seen yet; real status bytes start at 0x80.
        byte running = 0;
        while (at < track.Length)
        {
            var eventStart = at;
            if (!TryVlq(track, ref at, out _))
            {
                error = Where(index, eventStart, "its delta time is not a variable-length quantity of at most 4 bytes");
                return null;
            }
            output.Write(track[eventStart..at]);
            if (at >= track.Length)
            {
                error = Where(index, eventStart, "the track ends after a delta time");
                return null;
            }
            var status = track[at];
            // A byte below 0x80 is already the first data byte of a message that reuses the last
            // channel status, so the position stays on it. After 90 3C 40, the bytes 3E 40 are
            // written as 90 3E 40.
            if (status < 0x80)
            {
                if (running == 0)
                {
                    error = Where(index, at, "a data byte comes before any status byte");
                    return null;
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
                // The mask joins 0xC0-0xCF and 0xD0-0xDF: 0xC5 and 0xD5 both give 0xC0, while 0x95
                // gives 0x80 and so two data bytes.
                var dataBytes = (status & 0xE0) == 0xC0 ? 1 : 2; // program change and channel pressure carry one
                if (track.Length - at < dataBytes)
                {
                    error = Where(index, at, "a channel message is cut off by the end of the track");
                    return null;
                }
                for (var i = 0; i < dataBytes; i++)
                {
                    if (track[at + i] >= 0x80)
                    {
                        error = Where(index, at + i, $"a data byte was expected, but 0x{track[at + i]:X2} was found");
                        return null;
                    }
                }
                output.WriteByte(status);
                output.Write(track.Slice(at, dataBytes));
                at += dataBytes;
                continue;
            }

            // Running status carries across meta and sysex events, as common writers expect.
            if (status is 0xF0 or 0xF7 or Meta)
            {
                var type = (byte)0;
                // Only meta events have a type byte between status and length; sysex and escape
                // events go straight to the length.
                if (status == Meta)
                {
                    if (at >= track.Length)
                    {
                        error = Where(index, at, "a meta event is cut off by the end of the track");
                        return null;
                    }
                    type = track[at++];
                }
                var lengthAt = at;
                // TryVlq moves the position past the length field first, so the comparison sees
                // only the bytes left for the event's data.
                if (!TryVlq(track, ref at, out var length) || length > track.Length - at)
                {
                    error = Where(index, lengthAt, "an event's length is malformed or runs past the end of the track");
                    return null;
                }
                // A tempo or end-of-track event of any other length is replaced like an unused
                // one.
                if (status == Meta && ((type == SetTempo && length == 3) || (type == EndOfTrack && length == 0)))
                {
                    output.WriteByte(Meta);
                    output.WriteByte(type);
                    // The length is 0 or 3 here, so a single byte encodes it.
                    output.WriteByte((byte)length);
                    output.Write(track.Slice(at, length));
                }
                else
                {
                    output.Write(Placeholder);
                }
                at += length;
                continue;
            }
            // 0xFF was handled above as a meta event, which leaves 0xF8 to 0xFE.
            if (status >= 0xF8)
            {
                output.Write(Placeholder); // real-time bytes carry no data and mean nothing in a file
                continue;
            }
            // Reached for 0xF1 to 0xF6. The position is already past the status byte, hence the
            // step back.
            error = Where(index, at - 1, $"the status 0x{status:X2} is not allowed in a file");
            return null;
        }
        error = null;
        return output.ToArray();
    }

    private static bool TryVlq(ReadOnlySpan<byte> bytes, ref int at, out int value)
    {
        value = 0;
        // Each byte adds seven bits, and a set high bit means another follows: 81 48 gives 128 +
        // 72 = 200. Four bytes hold at most 28 bits, so the value cannot overflow or turn
        // negative. Fails if the input ends early or the fourth byte still asks for more.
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

    /// <summary>
    /// Tracks are numbered from 1, while the offset counts from 0 within the track's body, not
    /// within the file.
    /// </summary>
    private static string Where(int track, int offset, string what) => $"Track {track + 1}, byte {offset}: {what}.";

    /// <summary>
    /// Writes the high byte first, as TryChunk reads it: 258 becomes 00 00 01 02.
    /// </summary>
    private static void WriteUInt32(Stream stream, uint value) =>
        stream.Write([(byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value]);
}
