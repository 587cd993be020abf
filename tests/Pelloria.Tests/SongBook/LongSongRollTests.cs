using Pelloria.Engine.UI;
using Pelloria.Midi;
using Pelloria.Scenes;

namespace Pelloria.Tests.SongBook;

/// <summary>A long loaded song on the roll: bars exist near the view only, and the view always shows every note it covers.</summary>
public sealed class LongSongRollTests
{
    private const int Notes = 1200;
    /// <summary>
    /// Roll units per millisecond: a note at 1500 ms starts at 288 and one lasting 500 ms is 96
    /// wide.
    /// </summary>
    private const float Units = 192f / 1000f;

    public enum Order
    {
        Forward,
        Backward,
        Shuffled,
    }

    [Theory]
    [InlineData(Order.Forward)]
    [InlineData(Order.Backward)]
    [InlineData(Order.Shuffled)]
    public void Wherever_the_view_is_it_shows_exactly_the_notes_it_covers(Order order)
    {
        using var book = new SongBookHost();
        var song = Song(order);
        book.Host.Do(() => book.Roll.DisplayLoadedNotes(song));
        book.OneFrame(); // the load has made the staff as long as the song
        var scrollRect = book.Roll.scrollRect!;

        foreach (var position in (float[])[0f, 0.37f, 0.38f, 0.9f, 0.02f, 1f, 0.41f])
        {
            book.Host.Do(() => scrollRect.horizontalNormalizedPosition = position);
            book.OneFrame();

            var left = -book.Roll.content!.anchoredPosition.X;
            var right = left + scrollRect.viewRect.rect.width;
            var shown = ShownBars(book);
            var covered = song.Where(e => e.RealTimeMs * Units <= right && (e.RealTimeMs + e.DurationMs) * Units >= left).ToList();
            Assert.NotEmpty(covered);
            foreach (var e in covered)
            {
                var x = (float)e.RealTimeMs * Units;
                var colour = RowName(e.Note).StartsWith("Sharps", StringComparison.Ordinal) ? (Engine.Mathematics.Color?)null : book.Host.Do(() => book.Roll.GetColorForMidiNote(e.Note));
                Assert.True(
                    shown.Any(b => b.Row == RowName(e.Note) && MathF.Abs(b.X - x) < 0.01f && MathF.Abs(b.Width - (e.DurationMs * Units)) < 0.01f && (colour is null || b.Colours.All(c => c == colour))),
                    $"at {position}: the note {e.Note} at {e.RealTimeMs} ms has no bar of its colour in view");
            }
            // Bars are made for the view and a margin either side, never for the whole song.
            Assert.InRange(shown.Count, covered.Count, (covered.Count * 3) + 10);
        }
        Assert.Equal(Notes + 2, book.Roll.DisplayedNotes.Count);
    }

    [Fact]
    public void A_bar_read_from_the_list_stays_while_the_view_moves_and_goes_with_a_reset()
    {
        using var book = new SongBookHost();
        book.Host.Do(() => book.Roll.DisplayLoadedNotes(Song(Order.Forward)));
        book.OneFrame(); // the load has made the staff as long as the song
        var far = book.Host.Do(() => book.Roll.DisplayedNotes[Notes - 1]);
        var near = book.Host.Do(() => book.Roll.DisplayedNotes[1]);
        var scrollRect = book.Roll.scrollRect!;

        foreach (var position in (float[])[1f, 0f, 0.5f])
        {
            book.Host.Do(() => scrollRect.horizontalNormalizedPosition = position);
            book.OneFrame();
            Assert.Same(far, book.Host.Do(() => book.Roll.DisplayedNotes[Notes - 1]));
            Assert.Same(near, book.Host.Do(() => book.Roll.DisplayedNotes[1]));
            Assert.True(far.sceneObject.activeInHierarchy && near.sceneObject.activeInHierarchy);
        }
        Assert.Equal((Notes - 1) * 150 * Units, far.anchoredPosition.X, 2);

        book.Host.Do(() => book.Roll.ResetScroll());
        book.OneFrame();

        Assert.True(far.IsDestroyed);
        Assert.True(near.IsDestroyed);
        Assert.Empty(book.Roll.DisplayedNotes);
        Assert.Empty(ShownBars(book));
    }

    [Fact]
    public void Reading_the_roll_makes_no_bar_and_keeping_one_makes_it_for_good()
    {
        using var book = new SongBookHost();
        book.Host.Do(() => book.Roll.DisplayLoadedNotes(Song(Order.Forward)));
        book.OneFrame(); // the load has made the staff as long as the song
        var bars = book.Roll.FinishedBars;
        var made = bars.MadeCount;
        var shown = ShownBars(book).Count;

        var read = book.Host.Do(() => Enumerable.Range(0, bars.Count).Count(i => bars[i] is not null));

        Assert.Equal(made, read);
        Assert.Equal(made, bars.MadeCount);
        Assert.Equal(shown, ShownBars(book).Count);
        Assert.Null(bars[Notes - 1]);
        Assert.NotNull(bars[1]);

        var far = book.Host.Do(() => bars.Keep(Notes - 1));

        Assert.Same(far, bars[Notes - 1]);
        Assert.Equal(made + 1, bars.MadeCount);
        Assert.True(far.sceneObject.activeInHierarchy);
    }

    [Theory]
    [InlineData(Order.Forward)]
    [InlineData(Order.Shuffled)]
    public void The_view_crossing_a_loaded_song_makes_no_bar_after_the_load(Order order)
    {
        using var book = new SongBookHost();
        // A busy passage in the middle: eight notes for every one of the rest, far from where the view starts.
        var song = Song(order).Concat(Enumerable.Range(0, 400).Select(i => new NoteEvent { Note = 60 + (i % 25), RealTimeMs = 90_000 + (i * 20.0), DurationMs = 60 })).ToList();
        book.Host.Do(() => book.Roll.DisplayLoadedNotes(song));
        book.OneFrame(); // the load has made the staff as long as the song
        var scrollRect = book.Roll.scrollRect!;
        var made = book.Roll.FinishedBars.ViewsMade;
        var most = 0;

        // Across the song a step a frame, then in jumps to its busiest places and ends.
        var positions = Enumerable.Range(0, 200).Select(i => i / 199f).Concat([0f, 0.5f, 0.41f, 1f, 0.02f, 0.5f, 0f]);
        foreach (var position in positions)
        {
            book.Host.Do(() => scrollRect.horizontalNormalizedPosition = position);
            book.OneFrame();
            most = Math.Max(most, book.Roll.FinishedBars.MadeCount);
        }

        Assert.Equal(made, book.Roll.FinishedBars.ViewsMade);
        // Spares are for the view's busiest stretch, not for the song.
        Assert.InRange(made, most, (most * 2) + 10);
    }

    // Notes 150 ms apart over the keyboard, and two long ones: 30 s from the start, 15 s from the first minute.
    private static List<NoteEvent> Song(Order order)
    {
        // The fixed seed gives the same shuffle on each run, so a failure can be repeated.
        var shuffle = new Random(3);
        int[] keys = [60, 61, 62, 64, 66, 67, 69, 70, 71, 72, 75, 77, 79, 82, 84];
        // Lengths cycle from 100 to 340 ms, so some notes overlap the next one. A key returns only
        // after 15 notes, 2250 ms, so bars of one key don't overlap, and 65 and 74 are left out of
        // the keys so that the long notes have rows to themselves.
        var notes = Enumerable.Range(0, Notes)
            .Select(i => new NoteEvent { Note = keys[i % keys.Length], RealTimeMs = i * 150.0, DurationMs = 100 + (i % 7 * 40) })
            .Append(new NoteEvent { Note = 65, RealTimeMs = 0, DurationMs = 30_000 })
            .Append(new NoteEvent { Note = 74, RealTimeMs = 60_000, DurationMs = 15_000 })
            .ToList();
        // Even the forward order is not sorted by start time, because the two long notes, at 0 and
        // 60000 ms, come last in the list.
        return order switch
        {
            Order.Backward => Enumerable.Reverse(notes).ToList(),
            Order.Shuffled => notes.OrderBy(_ => shuffle.Next()).ToList(),
            _ => notes,
        };
    }

    private static string RowName(int note)
    {
        int[] white = [84, 83, 81, 79, 77, 76, 74, 72, 71, 69, 67, 65, 64, 62, 60];
        var sharp = new Dictionary<int, int> { [61] = 13, [63] = 12, [66] = 10, [68] = 9, [70] = 8, [73] = 6, [75] = 5, [78] = 3, [80] = 2, [82] = 1 };
        return sharp.TryGetValue(note, out var r) ? SongBookPaths.InRollContent.SharpRow + r : SongBookPaths.InRollContent.NoteRow + Array.IndexOf(white, note);
    }


    // Every bar the scene draws now, as row, start and length.
    private static List<(string Row, float X, float Width, Engine.Mathematics.Color[] Colours)> ShownBars(SongBookHost book)
    {
        var bars = new List<(string, float, float, Engine.Mathematics.Color[])>();
        foreach (var rows in (string[])[SongBookPaths.Name.Notes, SongBookPaths.Name.Sharps])
        {
            var container = book.Roll.content!.Find(rows)!;
            for (var r = 0; r < container.childCount; r++)
            {
                var row = container.GetChild(r);
                for (var b = 0; b < row.childCount; b++)
                {
                    var bar = (RectTransform)row.GetChild(b);
                    if (bar.sceneObject.activeInHierarchy)
                    {
                        var colours = bar.sceneObject.GetComponentsInChildren<Image>(includeInactive: true).Select(i => i.color).ToArray();
                        bars.Add((rows + "/" + row.sceneObject.name, bar.anchoredPosition.X, bar.Size.X, colours));
                    }
                }
            }
        }
        return bars;
    }
}
