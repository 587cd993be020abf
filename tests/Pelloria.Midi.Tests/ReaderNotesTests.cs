/*
 * Pins down what MidiFileReader makes of a set of named fixtures, and that this does not depend on
 * how the notes are reached. Fixture turns a name into file bytes, and Fixtures pairs each name
 * with its number of note-ons and a fingerprint of their fields. One test compares every row,
 * another builds a schedule from the reader and from its events and expects the same result, and
 * the last repeats the comparison on parallel threads. A change in any fingerprinted field, or in
 * the order of the notes, shows up as a different fingerprint.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Pelloria.Midi.Tests.Robustness;
using static Pelloria.Midi.Tests.Robustness.Smf;

namespace Pelloria.Midi.Tests;

/// <summary>
/// The notes the reader gives for the shelf's songs, the edge-case files and a few note-dense shapes,
/// field by field: a fingerprint of every note-on (tick, channel, key, velocity, start and length in
/// milliseconds and ticks, track) as the reader gave them when it still kept a note as two events.
/// </summary>
public sealed class ReaderNotesTests
{
    // Three tracks that interleave in time and meet at the same ticks, a note held over another of its
    // key, a stray note-off, and a note never ended: the tracks must be merged by tick, track order
    // within a tick.
    private static byte[] Interleaved() => Concat(
        Header(1, 3, 96),
        Track([.. Tempo(0, 600000), .. Tempo(96, 300000), .. EndOfTrack]),
        Track([0, 0x90, 60, 100, 0x30, 0x90, 60, 90, 0x30, 60, 0, 0, 64, 70, 0x30, 60, 0, 0, 0x80, 50, 0, 0x30, 64, 0, 0, 0x90, 67, 1, .. EndOfTrack]),
        Track([0, 0x91, 62, 80, 0x30, 65, 81, 0, 62, 0, 0x30, 0x81, 65, 0, 0, 0x99, 36, 127, 0x10, 36, 0, .. EndOfTrack]));

    /// <summary>
    /// Strikes all notes at tick 0 and ends them all at tick 96, cycling through the 25 keys 48 to
    /// 72. With 3000 notes each key is struck 120 times before its first end, so the reader has to
    /// pair many open notes of one key with their ends.
    /// </summary>
    private static byte[] ChordOfRepeats(int notes)
    {
        var events = new List<byte>();
        for (var i = 0; i < notes; i++)
        {
            // Only the first event carries the status byte 0x90; the others rely on running
            // status, three bytes each.
            events.AddRange(i == 0 ? [0, 0x90, (byte)(48 + (i % 25)), 100] : [0, (byte)(48 + (i % 25)), 100]);
        }
        for (var i = 0; i < notes; i++)
        {
            // Velocity 0 ends a note, still under the running status of the strikes. Only the
            // first end has a delta time, 0x60 or 96 ticks, so the rest fall on the same tick.
            events.AddRange([(byte)(i == 0 ? 0x60 : 0), (byte)(48 + (i % 25)), 0]);
        }
        return Concat(Header(0, 1, 96), Track([.. events, .. EndOfTrack]));
    }

    /// <summary>
    /// The prefix picks the source: a song file on disk, the edge-case corpus, or a shape built
    /// here. An unknown name throws instead of giving empty bytes.
    /// </summary>
    private static byte[] Fixture(string name)
    {
        if (name.StartsWith("shelf: ", StringComparison.Ordinal))
        {
            return File.ReadAllBytes(Path.Combine(TestFiles.RepositoryRoot, "assets", "Shelf", name["shelf: ".Length..] + ".mid"));
        }
        if (name.StartsWith("edge: ", StringComparison.Ordinal))
        {
            // Single throws when no case or more than one has the name, so renaming a case in the
            // corpus means renaming its row here too.
            return EdgeCaseCorpus.All.Single(f => f.Name == name["edge: ".Length..]).Bytes;
        }
        return name switch
        {
            "interleaved tracks" => Interleaved(),
            "a 3 000-note chord struck twice" => ChordOfRepeats(3_000),
            _ => throw new ArgumentException(name),
        };
    }

    /// <summary>
    /// Joins the fields of all notes in list order and keeps the first 16 hex digits, 8 bytes, of
    /// the SHA-256 of that text. Order counts: two notes of one tick that swap places give another
    /// fingerprint.
    /// </summary>
    private static string Fingerprint(List<NoteEvent> ons)
    {
        var text = new StringBuilder();
        foreach (var e in ons)
        {
            // The invariant culture keeps the decimal point the same on every machine, and R
            // writes the start time so that it reads back as the same double, so even a tiny
            // timing change is caught.
            text.Append(CultureInfo.InvariantCulture, $"{e.Tick} {e.Channel} {e.Note} {e.Velocity} {e.RealTimeMs:R} {e.DurationMs} {e.LengthTicks} {e.Track};");
        }
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())))[..16];
    }

    /// <summary>
    /// Each row is a fixture's name, its number of note-ons and its fingerprint. Only notes are
    /// fingerprinted, so files that differ in other events share a value, as the many one-note edge
    /// cases do. Refused files and files without notes have no row. The 1024 is the track limit
    /// written out, so a change of MidiFileReader.MaxTracks also changes that row.
    /// </summary>
    public static TheoryData<string, int, string> Fixtures() => new()
    {
            { "shelf: Are You Sleeping", 32, "898AC0B78AE9E5D4" },
            { "shelf: Happy Birthday", 25, "814FE8F4C16B97B6" },
            { "shelf: Hot Cross Buns", 17, "4555F6693FD59169" },
            { "shelf: Itsy Bitsy Spider", 47, "7F5CA4A009514BEB" },
            { "shelf: Jingle Bells", 51, "F4EB1456BBDBDE41" },
            { "shelf: London Bridge", 24, "A3A6FA5BE3D5E864" },
            { "shelf: Mary Had a Little Lamb", 26, "2698D2F02D6FCA66" },
            { "shelf: Ode to Joy", 62, "04FD8EBFB990A738" },
            { "shelf: Old MacDonald", 59, "A6C0399C84F495A1" },
            { "shelf: Row Row Row Your Boat", 27, "8A6A36B56223F093" },
            { "shelf: The Starlight Song", 46, "A60734C1CAC3D9F6" },
            { "shelf: This Old Man", 32, "DC4F0DCABD8A2048" },
            { "shelf: Twinkle Twinkle Little Star", 42, "1372BAFA4F49CA9B" },
            { "edge: type 0, one track", 1, "3D1F4F81FAB56158" },
            { "edge: type 1, tempo track and two note tracks", 3, "AE3B3912320E56EF" },
            { "edge: type 2, two independent tracks", 2, "A175DEED2E40F234" },
            { "edge: running status carried across meta events", 2, "0DC1F39FEDB980A1" },
            { "edge: velocity-0 note-offs under running status", 3, "83C1CC82F77FC0AF" },
            { "edge: tempo changes on three tracks", 2, "451AE1ADB7CEE5FF" },
            { "edge: header longer than 6 bytes", 1, "3D1F4F81FAB56158" },
            { "edge: missing end-of-track", 1, "3D1F4F81FAB56158" },
            { "edge: end-of-track with a data byte", 1, "3D1F4F81FAB56158" },
            { "edge: largest 4-byte delta time, twice", 1, "6AD5C500EE2CAE61" },
            { "edge: unknown meta type with its length", 1, "3D1F4F81FAB56158" },
            { "edge: tempo event of two bytes", 1, "3D1F4F81FAB56158" },
            { "edge: tempo of zero microseconds", 1, "3D1F4F81FAB56158" },
            { "edge: SMPTE division, 25 frames of 40 ticks", 1, "D6949BF8E6924C23" },
            { "edge: SMPTE division, 29.97 frames of 80 ticks", 1, "1956228E21A9FC30" },
            { "edge: sysex with its length and F7", 1, "3D1F4F81FAB56158" },
            { "edge: sysex split into packets", 1, "3D1F4F81FAB56158" },
            { "edge: escape event with a song-select message", 1, "3D1F4F81FAB56158" },
            { "edge: unknown chunk between tracks", 2, "BC960F8437B8F951" },
            { "edge: undefined system status F4", 1, "3D1F4F81FAB56158" },
            { "edge: time code quarter frame F1 with its data byte", 1, "3D1F4F81FAB56158" },
            { "edge: song position F2 with its two data bytes", 1, "3D1F4F81FAB56158" },
            { "edge: song select F3 with its data byte between notes", 2, "05D1DC2705DB04BB" },
            { "edge: as many tracks as a song may have", 1024, "4066782EA4AD6B56" },
            { "edge: note-off without a note-on", 1, "3D1F4F81FAB56158" },
            { "edge: a note never ended", 1, "E23CAF78CD4A6153" },
            { "edge: trailing bytes after the last track", 1, "3D1F4F81FAB56158" },
            { "edge: a song as the song book writes it", 200, "A06E870FB0D5806E" },
            { "interleaved tracks", 7, "A61BEB0FD1FE0675" },
            { "a 3 000-note chord struck twice", 3000, "50BFEB5E31FDEB8D" },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Every_note_of_a_fixture_comes_out_as_it_always_has(string fixture, int noteOns, string fingerprint)
    {
        var reader = MidiFileReader.TryLoad(Fixture(fixture), fixture);

        Assert.NotNull(reader);
        var ons = reader.GetEvents(0, long.MaxValue).Where(e => e.IsNoteOn).ToList();
        Assert.Equal((noteOns, fingerprint), (ons.Count, Fingerprint(ons)));
    }

    /// <summary>
    /// Taken from the rows above, so that a new fixture is also checked for its schedule.
    /// </summary>
    public static TheoryData<string> FixtureNames() => [.. Fixtures().Select(row => (string)row[0])];

    [Theory]
    [MemberData(nameof(FixtureNames))]
    public void A_file_is_scheduled_from_its_notes_as_from_its_events(string fixture)
    {
        var reader = MidiFileReader.TryLoad(Fixture(fixture), fixture)!;

        var fromNotes = SongSchedule.FromReader(reader, 48_000, fixture);
        var fromEvents = SongSchedule.FromEvents(reader.GetEvents(0, long.MaxValue), 48_000, fixture, reader.TempoMap);

        // Arrays are compared element by element, so the two schedules must agree in order as well
        // as in content.
        Assert.Equal(fromEvents.Events.ToArray(), fromNotes.Events.ToArray());
        Assert.Equal(fromEvents.LengthSamples, fromNotes.LengthSamples);
    }

    [Fact]
    public void Files_read_at_once_on_many_threads_each_keep_their_own_notes()
    {
        var rows = Fixtures().Select(row => ((string)row[0], (int)row[1], (string)row[2])).ToArray();
        // All bytes are loaded before the threads start, so the parallel part only parses, with
        // several reads sharing one input array.
        var files = rows.Select(r => Fixture(r.Item1)).ToArray();
        var wrong = new System.Collections.Concurrent.ConcurrentBag<string>();

        // Each row comes up eight times, since i and i + rows.Length pick the same file, and up to
        // eight reads run at once.
        Parallel.For(0, rows.Length * 8, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
        {
            var (name, noteOns, fingerprint) = rows[i % rows.Length];
            // The events are not filtered by IsNoteOn here, so the count matches only if GetEvents
            // gives nothing but note-ons.
            var ons = MidiFileReader.TryLoad(files[i % rows.Length], name)!.GetEvents(0, long.MaxValue);
            if ((ons.Count, Fingerprint(ons)) != (noteOns, fingerprint))
            {
                // Threads may add at the same moment, hence the concurrent bag; a name can appear
                // once for each read that went wrong.
                wrong.Add(name);
            }
        });

        Assert.Empty(wrong);
    }
}
