/*
 * Checks what SequenceWriter.WriteToFile does when the file system stands in its way: a disk with
 * no room left, names the system refuses, and names near the length limit. The tests save songs
 * built by Song, then look at three things: the returned bool, the warnings caught by LogCapture,
 * and the folder itself, because a failed save must leave neither a temporary file nor a damaged
 * older song. The full-disk test works on a SmallDisk mount, the others in a new temporary folder.
 */
namespace Pelloria.Midi.Tests.Robustness;

public sealed class SaveFaultTests
{
    /// <summary>
    /// Notes start 120 ticks apart (half a quarter at 240) on keys 48 to 83, so the note count
    /// alone sets the size of the file.
    /// </summary>
    private static SequenceWriter Song(int notes)
    {
        var writer = new SequenceWriter(240, 1, 120);
        for (var i = 0; i < notes; i++)
        {
            writer.AddNoteOn(1, i * 120, 1, 48 + (i % 36), 100, 60);
        }
        return writer;
    }

    [FactWhenSmallDiskMounts]
    public void On_a_full_disk_the_save_fails_with_the_reason_and_the_old_song_stays_whole()
    {
        using var disk = SmallDisk.TryMount(out var reason) ?? throw new InvalidOperationException(reason);
        var twinkle = Path.Combine(disk.Folder, "Twinkle.mid");
        Assert.True(Song(20).WriteToFile(twinkle));
        var oldSong = File.ReadAllBytes(twinkle);

        // Fill the disk with other songs until one no longer fits.
        var fillers = 0;
        using (var log = new LogCapture())
        {
            // The loop ends at the first save that fails, so the log holds one warning and fillers
            // counts the songs that did fit. The cap of 100 stops the loop if the size limit is
            // not in force.
            while (Song(2000).WriteToFile(Path.Combine(disk.Folder, $"Filler {fillers}.mid")))
            {
                fillers++;
                Assert.True(fillers < 100, "The disk never filled up.");
            }
            var warning = Assert.Single(log.Warnings);
            Assert.Contains("No space left on device", warning.Text, StringComparison.Ordinal);
        }

        using (var log = new LogCapture())
        {
            Assert.False(Song(2000).WriteToFile(twinkle));

            var warning = Assert.Single(log.Warnings);
            Assert.Contains(twinkle, warning.Text, StringComparison.Ordinal);
            Assert.Contains("No space left on device", warning.Text, StringComparison.Ordinal);
        }
        Assert.Equal(oldSong, File.ReadAllBytes(twinkle));
        Assert.Equal(20, MidiFileReader.TryLoad(twinkle)!.GetEvents(0, long.MaxValue).Count(e => e.IsNoteOn));
        Assert.Empty(Directory.GetFiles(disk.Folder, "*.partial"));
        // The fillers that fitted plus Twinkle; a stub of the refused filler would make one more.
        Assert.Equal(fillers + 1, Directory.GetFiles(disk.Folder).Length);
    }

    public static TheoryData<string, string> RefusedTitles() => new()
    {
        { "300 letters", new string('a', 300) },
        { "240 two-byte letters", new string('é', 240) },
        { "a NUL character", "Twin\0kle" },
        { "a separator into a missing folder", "Twin/kle" },
        { "only blanks", "   " },
    };

    [Theory]
    [MemberData(nameof(RefusedTitles))]
    public void A_title_the_file_system_refuses_gives_false_and_one_warning_and_leaves_nothing(string what, string title)
    {
        using var log = new LogCapture();
        var folder = TestFiles.NewTempFolder();
        // Blanks inside a folder and with ".mid" added would be a legal name, so that title is
        // passed bare as the whole path.
        var path = title.Trim().Length == 0 ? title : Path.Combine(folder, title + ".mid");

        var written = Song(10).WriteToFile(path);

        Assert.False(written, what);
        Assert.Single(log.Warnings);
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    [Theory]
    [InlineData(200, 'a')]
    [InlineData(251, 'a')] // 255 bytes with ".mid": the temporary name must be shorter than the target's
    [InlineData(125, 'é')] // 250 bytes in UTF-8
    public void A_long_title_that_the_file_system_allows_saves_and_lists(int length, char letter)
    {
        var folder = TestFiles.NewTempFolder();
        var path = Path.Combine(folder, new string(letter, length) + ".mid");

        Assert.True(Song(10).WriteToFile(path));

        Assert.Equal([path], Pelloria.Engine.Storage.FileStore.GetFiles(folder, "*.mid"));
        Assert.Equal([path], Directory.GetFiles(folder));
        Assert.NotNull(MidiFileReader.TryLoad(path));
    }
}
