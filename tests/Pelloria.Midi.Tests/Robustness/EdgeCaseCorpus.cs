/*
 * Builds a list of small MIDI files, each with a name and the number of note-ons a reader must
 * find in it, or null where it must refuse the file. The bytes are put together with the Smf
 * helpers, mostly around one shared note, so that a case differs from a plain file in the thing
 * its name tells. Build runs once, when the class is initialised, and All hands the same list to
 * every test. Tests look cases up by name, so names must be unique and a renamed case must be
 * renamed where it is used.
 */
using static Pelloria.Midi.Tests.Robustness.Smf;

namespace Pelloria.Midi.Tests.Robustness;

/// <summary>
/// Files at the edges of the Standard MIDI File format, built byte by byte. The valid ones also seed
/// the mutation fuzzer.
/// </summary>
internal static class EdgeCaseCorpus
{
    /// <summary>
    /// Key 60 struck at tick 0 with velocity 100 and ended 0x60 = 96 ticks later, which is one
    /// quarter note at the division of 96 that most cases use. It has no end-of-track, so a case
    /// can put events before or after it, or leave the end out.
    /// </summary>
    private static readonly byte[] OneNote = [0, 0x90, 60, 100, 0x60, 0x80, 60, 0];

    /// <summary>
    /// Static initialisers run in the order they are written, and Build reads OneNote, so this
    /// property must stay below that field; above it, Build would find null there.
    /// </summary>
    public static IReadOnlyList<EdgeCaseFile> All { get; } = Build();

    /// <summary>The files that must read: starting points for mutations.</summary>
    public static IEnumerable<byte[]> Seeds => All.Where(f => f.NoteOns > 0).Select(f => f.Bytes);

    /// <summary>
    /// Makes a file with the app's own SequenceWriter instead of by hand, so the corpus also holds
    /// what the writer gives out. ReaderNotesTests keeps a fingerprint of this song, so changing
    /// the pattern of keys, starts or lengths changes the value expected there.
    /// </summary>
    private static byte[] SongBookSong(int notes)
    {
        var writer = new SequenceWriter(240, 1, 120) { SequenceName = "Twinkle" };
        for (var i = 0; i < notes; i++)
        {
            // Notes start every 60 ticks and last 40, 60 or 80 in turn, so they leave a gap, meet
            // the next one or overlap it by 20. Keys stay within 48 to 83: i = 5 gives 48 + 35 =
            // 83 and i = 6 gives 48 + 6 = 54. As 7 and 36 share no factor, a key returns only
            // after 36 notes, so no note overlaps another of its own key.
            writer.AddNoteOn(1, i * 60, 1, 48 + (i * 7 % 36), 100, 40 + (i % 3) * 20);
        }
        return writer.Encode();
    }

    /// <summary>
    /// The number after the bytes is the expected count of note-ons. Zero and null differ: zero is
    /// a file that reads but has no notes, such as a header of no tracks, while null is a file that
    /// must be refused. Only cases with a count above zero become seeds for mutations.
    /// </summary>
    private static List<EdgeCaseFile> Build()
    {
        // A complete, valid track, shared by the cases whose oddity lies in the header, the chunks
        // or the number of tracks.
        var oneNoteTrack = Track([.. OneNote, .. EndOfTrack]);
        // Delta times hold seven bits a byte: 0x83 0x60 is 3 * 128 + 96 = 480 ticks, and 0x81 0x40
        // is 128 + 64 = 192. In an SMPTE division the high byte is a negative frame rate: 0xE728
        // is -25 and 40, so 1000 ticks a second. A number after a chunk's bytes is the length it
        // claims: 5 ends the track just before the note-off's status byte. The track-limit cases
        // are built from MaxTracks and so follow it.
        return
        [
            new("type 0, one track", Concat(Header(0, 1, 96), oneNoteTrack), 1),
            new("type 1, tempo track and two note tracks", Concat(
                Header(1, 3, 480),
                Track([.. Tempo(0, 600000), 0x00, 0xFF, 0x58, 4, 4, 2, 24, 8, .. EndOfTrack]),
                Track([0, 0xC0, 0, .. OneNote, 0, 0x90, 64, 90, 0x83, 0x60, 64, 0, .. EndOfTrack]),
                Track([0, 0x91, 67, 80, 0, 0xB1, 7, 100, 0x81, 0x40, 0x81, 67, 64, 0, 0xE1, 0, 0x40, .. EndOfTrack])), 3),
            new("type 2, two independent tracks", Concat(Header(2, 2, 96), oneNoteTrack, Track([.. Tempo(0, 400000), .. OneNote, .. EndOfTrack])), 2),
            new("running status carried across meta events", Concat(Header(0, 1, 96), Track(
                0, 0x90, 60, 100, 0, 0xFF, 0x01, 2, (byte)'h', (byte)'i', 0x60, 60, 0, 0, 0xFF, 0x7F, 0, 0x30, 62, 90, 0x30, 62, 0, 0, 0xFF, 0x2F, 0)), 2),
            new("velocity-0 note-offs under running status", Concat(Header(0, 1, 96), Track([
                0, 0x90, 60, 100, 0, 64, 100, 0x60, 60, 0, 0, 64, 0, 0, 67, 1, 0x60, 67, 0, .. EndOfTrack])), 3),
            new("tempo changes on three tracks", Concat(
                Header(1, 3, 96),
                Track([.. Tempo(0, 500000), .. Tempo(192, 250000), .. EndOfTrack]),
                Track([.. OneNote, 0x81, 0x40, 0x90, 62, 100, 0x60, 62, 0, .. EndOfTrack]),
                Track([.. Tempo(96, 1000000), .. Tempo(192, 2000000), .. EndOfTrack])), 2),
            new("empty file", [], null),
            new("one byte", [0x4D], null),
            new("fourteen bytes: a header of no tracks", Header(1, 0, 96), 0),
            new("fourteen bytes: a header whose track is missing", Header(0, 1, 96), null),
            new("header length 0", Concat([.. "MThd"u8, 0, 0, 0, 0], oneNoteTrack), null),
            new("header length negative when read signed", Concat([.. "MThd"u8, 0xFF, 0xFF, 0xFF, 0xFA, 0, 0, 0, 1, 0, 96], oneNoteTrack), null),
            new("header longer than 6 bytes", Concat([.. "MThd"u8, 0, 0, 0, 8, 0, 0, 0, 1, 0, 96, 0xAA, 0xBB], oneNoteTrack), 1),
            new("track length beyond the file", Concat(Header(0, 1, 96), Chunk("MTrk", [.. OneNote, .. EndOfTrack], 0x00010000)), null),
            new("track length shorter than its events", Concat(Header(0, 1, 96), Chunk("MTrk", [.. OneNote, .. EndOfTrack], 5)), null),
            new("track length negative when read signed", Concat(Header(0, 1, 96), Chunk("MTrk", [.. OneNote, .. EndOfTrack], 0xFFFFFFF0)), null),
            new("track length 0x7FFFFFFF", Concat(Header(0, 1, 96), Chunk("MTrk", [.. OneNote, .. EndOfTrack], 0x7FFFFFFF)), null),
            new("missing end-of-track", Concat(Header(0, 1, 96), Track(OneNote)), 1),
            new("events after end-of-track", Concat(Header(0, 1, 96), Track([.. EndOfTrack, .. OneNote])), 0),
            new("end-of-track with a data byte", Concat(Header(0, 1, 96), Track([.. OneNote, 0, 0xFF, 0x2F, 1, 0])), 1),
            new("largest 4-byte delta time, twice", Concat(Header(0, 1, 96), Track([
                0xFF, 0xFF, 0xFF, 0x7F, 0x90, 60, 100, 0xFF, 0xFF, 0xFF, 0x7F, 60, 0, .. EndOfTrack])), 1),
            new("5-byte delta time", Concat(Header(0, 1, 96), Track([0xFF, 0xFF, 0xFF, 0xFF, 0x7F, 0x90, 60, 100, .. EndOfTrack])), null),
            new("5-byte meta length", Concat(Header(0, 1, 96), Track([.. OneNote, 0, 0xFF, 0x01, 0x81, 0x80, 0x80, 0x80, 0x00, .. EndOfTrack])), null),
            new("meta length of 256 MB in a tiny file", Concat(Header(0, 1, 96), Track([.. OneNote, 0, 0xFF, 0x01, 0xFF, 0xFF, 0xFF, 0x7F, (byte)'x', .. EndOfTrack])), null),
            new("unknown meta type with its length", Concat(Header(0, 1, 96), Track([0, 0xFF, 0x60, 3, 1, 2, 3, .. OneNote, .. EndOfTrack])), 1),
            new("tempo event of two bytes", Concat(Header(0, 1, 96), Track([0, 0xFF, 0x51, 2, 0x07, 0xA1, .. OneNote, .. EndOfTrack])), 1),
            new("tempo of zero microseconds", Concat(Header(0, 1, 96), Track([.. Tempo(0, 0), .. OneNote, .. EndOfTrack])), 1),
            new("SMPTE division, 25 frames of 40 ticks", Concat(Header(0, 1, 0xE728), oneNoteTrack), 1),
            new("SMPTE division, 29.97 frames of 80 ticks", Concat(Header(1, 1, 0xE350), oneNoteTrack), 1),
            new("division of zero ticks", Concat(Header(0, 1, 0), oneNoteTrack), null),
            new("sysex with its length and F7", Concat(Header(0, 1, 96), Track([0, 0xF0, 5, 0x7E, 0x7F, 0x09, 0x01, 0xF7, .. OneNote, .. EndOfTrack])), 1),
            new("sysex split into packets", Concat(Header(0, 1, 96), Track([0, 0xF0, 3, 0x43, 0x12, 0x00, 0, 0xF7, 3, 0x43, 0x10, 0xF7, .. OneNote, .. EndOfTrack])), 1),
            new("escape event with a song-select message", Concat(Header(0, 1, 96), Track([0, 0xF7, 2, 0xF3, 0x01, .. OneNote, .. EndOfTrack])), 1),
            new("sysex length beyond the track", Concat(Header(0, 1, 96), Track([.. OneNote, 0, 0xF0, 0x40, 0x7E, .. EndOfTrack])), null),
            new("unknown chunk between tracks", Concat(Header(1, 2, 96), oneNoteTrack, Chunk("XFIH", [1, 2, 3, 4, 5]), Track([.. OneNote, .. EndOfTrack])), 2),
            new("unknown chunk whose length runs past the file", Concat(Header(1, 2, 96), oneNoteTrack, Chunk("XFIH", [1, 2], 4096)), null),
            new("header claims more tracks than the file holds", Concat(Header(1, 5, 96), oneNoteTrack, oneNoteTrack), null),
            new("track claims more events than its bytes hold", Concat(Header(0, 1, 96), Track(0, 0x90, 60, 100, 0x60, 0x80, 60)), null),
            new("running status before any status", Concat(Header(0, 1, 96), Track([0, 60, 100, .. OneNote, .. EndOfTrack])), null),
            new("status byte where a data byte belongs", Concat(Header(0, 1, 96), Track([0, 0x90, 60, 0x90, 61, 100, .. EndOfTrack])), null),
            new("undefined system status F4", Concat(Header(0, 1, 96), Track([.. OneNote, 0, 0xF4, .. EndOfTrack])), 1),
            new("time code quarter frame F1 with its data byte", Concat(Header(0, 1, 96), Track([0, 0xF1, 0x23, .. OneNote, .. EndOfTrack])), 1),
            new("song position F2 with its two data bytes", Concat(Header(0, 1, 96), Track([0, 0xF2, 0x10, 0x20, .. OneNote, .. EndOfTrack])), 1),
            new("song select F3 with its data byte between notes", Concat(Header(0, 1, 96), Track([.. OneNote, 0, 0xF3, 0x05, .. OneNote, .. EndOfTrack])), 2),
            new("more tracks than a song may have", Concat([Header(1, MidiFileReader.MaxTracks + 1, 96), .. Enumerable.Repeat(oneNoteTrack, MidiFileReader.MaxTracks + 1)]), null, OverLimit: true),
            new("as many tracks as a song may have", Concat([Header(1, MidiFileReader.MaxTracks, 96), .. Enumerable.Repeat(oneNoteTrack, MidiFileReader.MaxTracks)]), MidiFileReader.MaxTracks),
            new("file format 3", Concat(Header(3, 1, 96), oneNoteTrack), null),
            new("note-off without a note-on", Concat(Header(0, 1, 96), Track([0, 0x80, 60, 0, .. OneNote, .. EndOfTrack])), 1),
            new("a note never ended", Concat(Header(0, 1, 96), Track([0, 0x90, 60, 100, 0x83, 0x00, 0xFF, 0x2F, 0])), 1),
            new("trailing bytes after the last track", Concat(Header(0, 1, 96), oneNoteTrack, [0, 1, 2, 3]), 1),
            new("a song as the song book writes it", SongBookSong(200), 200),
        ];
    }
}
