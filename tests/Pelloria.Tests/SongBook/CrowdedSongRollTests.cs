using Pelloria.Engine.Diagnostics;
using Pelloria.Scenes;

namespace Pelloria.Tests.SongBook;

/// <summary>
/// Songs whose notes crowd one place of the roll (huge chords, notes held over each other, a key struck
/// thousands of times a second), loaded from the song list: the roll draws what can be seen, in bars a
/// frame can make, while the song itself keeps every note.
/// </summary>
public sealed class CrowdedSongRollTests
{
    public static TheoryData<string, int, int, string?> Shapes => new()
    {
        // what, notes, bars on the roll, the line that says the roll was thinned (null: none)
        { "a chord of 5 000 notes on the 25 keys", 5_000, 25, "The roll draws 4975 notes that lie over others of their key within those: 25 bars for 5000 notes." },
        { "20 000 notes held over each other on one key", 20_000, 1, "The roll draws 19999 notes that lie over others of their key within those: 1 bars for 20000 notes." },
        { "20 000 short notes 4 ms apart on one key", 20_000, 1, "The roll draws notes of one key less than 5 ms apart as one bar, 20000 notes as 1 bars, so that the song shows at once." },
        { "40 notes one after another on one key, each ending as the next begins", 40, 40, null },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_crowded_song_is_drawn_in_as_many_bars_as_can_be_seen_and_keeps_every_note(string what, int notes, int bars, string? line)
    {
        using var book = new SongBookHost(start: false);
        book.WriteOverlappingSong("Crowded.mid", Song(what, notes));
        book.Start();

        book.Tap(SongBookPaths.OpenButton);
        book.Tap(SongBookPaths.SongRowTitle("Crowded.mid"));
        book.Tap(SongBookPaths.LoadButton);
        book.UntilSongLoaded();
        book.OneFrame();

        Assert.Equal(bars, book.Roll.DisplayedNotes.Count);
        Assert.Equal(notes, book.Song.MidiFileWriter!.Events.Count);
        var thinned = book.Host.Log.Lines.Where(l => l.Text.StartsWith("The roll draws", StringComparison.Ordinal)).Select(l => l.Text);
        Assert.Equal(line is null ? [] : [line], thinned);
        Assert.DoesNotContain(book.Host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_bars_of_a_chord_span_its_notes_from_the_first_start_to_the_last_end()
    {
        using var book = new SongBookHost(start: false);
        // Middle C three times over, ending at 500, 1000 and 750 ms, and again after a rest.
        book.WriteOverlappingSong("Stack.mid", (60, 0, 500), (60, 100, 900), (60, 200, 550), (60, 1500, 250));
        book.Start();

        book.Tap(SongBookPaths.OpenButton);
        book.Tap(SongBookPaths.SongRowTitle("Stack.mid"));
        book.Tap(SongBookPaths.LoadButton);
        book.UntilSongLoaded();

        var spans = Enumerable.Range(0, book.Roll.DisplayedNotes.Count).Select(i => book.Host.Do(() => book.Roll.DisplayedNotes[i]))
            .Select(bar => (MathF.Round(bar.anchoredPosition.X), MathF.Round(bar.rect.width))).ToList();
        Assert.Equal([(0f, 192f), (288f, 48f)], spans); // 0 to 1000 ms, and 1500 to 1750 ms, at 192 units a second
    }

    private static (int Note, int StartMs, int LengthMs)[] Song(string what, int notes) => what switch
    {
        _ when what.StartsWith("a chord", StringComparison.Ordinal) => [.. Enumerable.Range(0, notes).Select(i => (60 + (i % 25), 0, 500))],
        _ when what.Contains("held over", StringComparison.Ordinal) => [.. Enumerable.Range(0, notes).Select(i => (60, i * 10, (notes * 10) - (i * 10)))],
        _ when what.Contains("4 ms apart", StringComparison.Ordinal) => [.. Enumerable.Range(0, notes).Select(i => (60, i * 4, 2))],
        _ => [.. Enumerable.Range(0, notes).Select(i => (60, i * 250, 250))],
    };
}
