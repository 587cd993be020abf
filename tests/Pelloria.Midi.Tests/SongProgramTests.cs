namespace Pelloria.Midi.Tests;

/// <summary>A song's sound: the program change written at a take's start, read back, and which of our sounds plays it.</summary>
public sealed class SongProgramTests
{
    private static SequenceWriter Take(int? program)
    {
        var writer = new SequenceWriter(240, 1, 120) { Program = program };
        writer.AddNoteOn(1, 0, 1, 60, 100, 240);
        writer.AddNoteOn(1, 240, 1, 67, 100, 240);
        return writer;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(73)]
    public void A_take_reads_back_with_its_program(int program)
    {
        var reader = MidiFileReader.TryLoad(Take(program).Encode());

        Assert.NotNull(reader);
        Assert.Equal(program, reader.Program);
        Assert.Equal(2, reader.GetEvents(0, long.MaxValue).Count(e => e.IsNoteOn));
    }

    [Fact]
    public void A_take_without_a_program_reads_back_without_one() =>
        Assert.Null(MidiFileReader.TryLoad(Take(null).Encode())!.Program);

    // Bytes as another program writes them: the drums' kit on the tenth channel, then the melody's
    // sound on a later track at tick 0, then a change of sound halfway through. The melody's start wins.
    [Fact]
    public void The_song_program_is_the_earliest_of_a_melodic_channel()
    {
        byte[] header = [(byte)'M', (byte)'T', (byte)'h', (byte)'d', 0, 0, 0, 6, 0, 1, 0, 2, 0, 96];
        byte[] drums = [0x00, 0xC9, 0x05, 0x00, 0x99, 36, 100, 0x60, 0x89, 36, 0, 0x00, 0xFF, 0x2F, 0x00];
        byte[] melody = [0x00, 0xC2, 0x0C, 0x00, 0x92, 60, 100, 0x60, 0x82, 60, 0, 0x00, 0xC2, 0x49, 0x00, 0xFF, 0x2F, 0x00];
        static byte[] Track(byte[] body) => [(byte)'M', (byte)'T', (byte)'r', (byte)'k', 0, 0, 0, (byte)body.Length, .. body];

        var reader = MidiFileReader.TryLoad([.. header, .. Track(drums), .. Track(melody)]);

        Assert.NotNull(reader);
        Assert.Equal(12, reader.Program);
    }

    [Theory]
    [InlineData(null, "piano")]
    [InlineData(0, "piano")]
    [InlineData(4, "piano")]
    [InlineData(8, "music-box")]
    [InlineData(10, "music-box")]
    [InlineData(11, "marimba")]
    [InlineData(12, "marimba")]
    [InlineData(15, "marimba")]
    [InlineData(16, "piano")]
    [InlineData(64, "flute")]
    [InlineData(73, "flute")]
    [InlineData(79, "flute")]
    [InlineData(80, "piano")]
    [InlineData(127, "piano")]
    public void A_song_plays_with_the_nearest_of_our_sounds(int? program, string sound) =>
        Assert.Equal(sound, SongSounds.ForProgram(program).Id);

    // Another reader sees the sound: midicsv prints the program change before the first note.
    [RequiresFact(program: "midicsv")]
    public void Midicsv_reads_the_program_change_before_the_first_note()
    {
        var path = Path.Combine(TestFiles.NewTempFolder(), "Box.mid");
        Assert.True(Take(SongSounds.MusicBox.Program).WriteToFile(path));

        var (exit, csv, error) = TestFiles.Run("midicsv", path);

        Assert.True(exit == 0, error);
        var rows = csv.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => string.Join(",", l.Split(',').Select(f => f.Trim())))
            .ToList();
        var program = rows.FindIndex(r => r.EndsWith(",0,Program_c,0,10", StringComparison.Ordinal));
        var firstNote = rows.FindIndex(r => r.Contains("Note_on_c", StringComparison.Ordinal));
        Assert.True(program >= 0 && program < firstNote, string.Join("\n", rows));
    }
}
