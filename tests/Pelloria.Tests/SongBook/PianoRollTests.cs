/*
 * Checks the piano roll: bars for loaded notes, bars that grow under a held key, and the time
 * marker with the scrolling staff. Loaded notes go through DisplayLoadedNotes, which replaces what
 * was shown. Live notes go through OnMidiKeyPressStart, UpdateNoteSize and OnMidiKeyPressEnd,
 * moving from ActiveNotes to DisplayedNotes at the end. UpdateCurrentTime places the marker and
 * scrolls. Times in milliseconds become staff units at 192 per 1000 ms, while the live calls take
 * values 1000 times the staff unit. Calls into the roll that change it are made inside Host.Do.
 */
using System.Numerics;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.UI;
using Pelloria.Midi;
using Pelloria.Scenes;

namespace Pelloria.Tests.SongBook;

public sealed class PianoRollTests
{

    /// <summary>
    /// White rows are numbered from the highest note down, 84 in Row0 to 60 in Row14. A sharp uses
    /// the number of the white key just above it, so 82 goes to Row1 beside 83. A null colour means
    /// the bar keeps the colour of its template.
    /// </summary>
    [Theory]
    [InlineData(60, "Notes", 14, "FF6161")]
    [InlineData(84, "Notes", 0, "FF6161")]
    [InlineData(71, "Notes", 8, "C87BD4")]
    [InlineData(65, "Notes", 11, "8DD47B")]
    [InlineData(61, "Sharps", 13, null)]
    [InlineData(82, "Sharps", 1, null)]
    public void A_loaded_note_goes_to_its_row_in_its_colour(int note, string rows, int row, string? hex)
    {
        using var book = new SongBookHost();

        book.Host.Do(() => book.Roll.DisplayLoadedNotes([new NoteEvent { Note = note, RealTimeMs = 1500, DurationMs = 500 }]));

        var bar = Assert.Single(book.Roll.DisplayedNotes);
        Assert.Equal(rows, bar.parent!.parent!.sceneObject.name);
        Assert.Equal("Row" + row, bar.parent.sceneObject.name);
        // 1500 ms × 192 / 1000 = 288 for the start, and 500 ms gives a width of 96.
        Assert.Equal(288f, bar.anchoredPosition.X, 3);
        Assert.Equal(96f, bar.Size.X, 3);
        var duration = bar.Find(SongBookPaths.Name.Duration)!.sceneObject.GetComponent<Image>()!.color;
        if (hex is null)
        {
            Assert.Equal(book.Host.FindObject(SongBookPaths.Roll)!.GetComponent<Scroll>()!.sharpTemplate!.transform.Find(SongBookPaths.Name.Duration)!.sceneObject.GetComponent<Image>()!.color, duration);
        }
        else
        {
            // A white key's colour has to reach all four images of the bar; one left out would
            // show the template's colour.
            foreach (var part in (string[])[SongBookPaths.Name.Duration, SongBookPaths.InBar.NoteDuration, SongBookPaths.Name.Image, SongBookPaths.InBar.NoteImage])
            {
                Assert.Equal(Scroll.HexToColor(hex), bar.Find(part)!.sceneObject.GetComponent<Image>()!.color);
            }
        }
        Assert.DoesNotContain(book.Host.Log.Lines, l => l.Level == LogLevel.Warning);
    }

    /// <summary>
    /// The keyboard spans 60 to 84, so 59 lies just below it and 90 above it.
    /// </summary>
    [Theory]
    [InlineData(59)]
    [InlineData(90)]
    public void A_loaded_note_off_the_keyboard_still_becomes_a_white_bar_under_the_rows_with_warnings(int note)
    {
        using var book = new SongBookHost();

        book.Host.Do(() => book.Roll.DisplayLoadedNotes([new NoteEvent { Note = note, RealTimeMs = 0, DurationMs = 100 }]));

        var bar = Assert.Single(book.Roll.DisplayedNotes);
        // With no row to go to, the bar hangs directly under Notes, one level higher than a bar in
        // a row.
        Assert.Equal("Notes", bar.parent!.sceneObject.name);
        Assert.Equal(new Engine.Mathematics.Color(1, 1, 1, 1), bar.Find(SongBookPaths.InBar.NoteImage)!.sceneObject.GetComponent<Image>()!.color);
        var warnings = book.Host.Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();
        Assert.Equal(1, warnings.Count(w => w == $"MIDI note {note} not found in the mapping."));
        // The colour lookup warns four times, as many as the images a bar has to colour, while the
        // row lookup warns once.
        Assert.Equal(4, warnings.Count(w => w == $"MIDI note {note} not found in whiteKeyIds."));
    }

    [Fact]
    public void Loading_skips_note_offs_draws_other_events_and_replaces_what_was_shown()
    {
        using var book = new SongBookHost();
        book.Host.Do(() => book.Roll.DisplayLoadedNotes([new NoteEvent { Note = 60, RealTimeMs = 0, DurationMs = 100 }]));
        // The old bar is fetched before the second load, so that its destruction can be checked
        // afterwards.
        var first = book.Roll.DisplayedNotes[0];

        // Only the note-off is dropped. The other event is drawn though its command is not a
        // note-on: 250 ms gives 48 and 1000 ms gives 192.
        book.Host.Do(() => book.Roll.DisplayLoadedNotes(
        [
            new NoteEvent { Command = NoteEvent.NoteOffCommand, Note = 62, RealTimeMs = 100, DurationMs = 0 },
            new NoteEvent { Command = 176, Note = 64, RealTimeMs = 250, DurationMs = 1000 },
        ]));
        book.OneFrame();

        var bar = Assert.Single(book.Roll.DisplayedNotes);
        Assert.Equal(48f, bar.anchoredPosition.X, 3);
        Assert.Equal(192f, bar.Size.X, 3);
        Assert.True(first.IsDestroyed);
        Assert.Contains(book.Host.Log.Lines, l => l.Text == "ResetScroll() : should reset the Notes and PianoScroll, stop the time, and reset the bars");

        // Loading an empty list still clears the roll.
        book.Host.Do(() => book.Roll.DisplayLoadedNotes([]));
        Assert.Empty(book.Roll.DisplayedNotes);
    }

    /// <summary>
    /// The marker stands at 30 plus the time in staff units, up to half the view: 1000 ms gives 30
    /// + 192 = 222. At 5000 ms it would pass 500 and is held there, and the staff scrolls instead.
    /// The scroll leaves out the 30: (960 - 500) / (2000 - 1000) = 0.46.
    /// </summary>
    [Theory]
    [InlineData(1000f, 0f, 30f, 0f)]
    [InlineData(1000f, 1000f, 222f, 0f)]
    [InlineData(1000f, 5000f, 500f, 0.46f)]
    public void The_marker_runs_to_the_middle_of_the_view_and_then_the_staff_scrolls(float viewport, float timeMs, float markerX, float position)
    {
        using var book = new SongBookHost();
        var roll = book.Rect(SongBookPaths.Roll);
        var width = roll.Size.X;
        book.Host.Do(() => roll.offsetMax = new Vector2(roll.offsetMax.X - (width - viewport), roll.offsetMax.Y));
        book.OneFrame();

        var scrollRect = roll.sceneObject.GetComponent<ScrollRect>()!;
        var (x, normalised) = book.Host.Do(() =>
        {
            // Axis 0 is the width. The staff length is set and the results read within one call,
            // so that no frame changes the length in between.
            book.Roll.content!.SetSizeWithCurrentAnchors(0, 2000f);
            book.Roll.UpdateCurrentTime(timeMs);
            return (book.Roll.timeline!.anchoredPosition.X, scrollRect.horizontalNormalizedPosition);
        });

        Assert.Equal(viewport, scrollRect.viewRect.rect.width, 3);
        Assert.Equal(markerX, x, 3);
        Assert.Equal(position, normalised, 4);
        Assert.Equal(timeMs, book.Roll.CurrentTime);
    }

    [Fact]
    public void A_content_no_wider_than_the_view_is_never_scrolled()
    {
        using var book = new SongBookHost();
        var scrollRect = book.Rect(SongBookPaths.Roll).sceneObject.GetComponent<ScrollRect>()!;

        var (before, after) = book.Host.Do(() =>
        {
            // With staff and view equally wide there is nothing to scroll, and the scroll range is
            // zero. Even a time of one minute, 11520 units, must leave the staff in place.
            book.Roll.content!.SetSizeWithCurrentAnchors(0, scrollRect.viewRect.rect.width);
            var b = book.Roll.content.anchoredPosition;
            book.Roll.UpdateCurrentTime(60_000f);
            return (b, book.Roll.content.anchoredPosition);
        });

        Assert.Equal(before, after);
    }

    [Fact]
    public void A_long_recording_grows_the_staff_and_keeps_the_marker_mid_view()
    {
        using var book = new SongBookHost();
        book.Host.RunFor(0.2f);
        // The count is taken after the first frames, so that only growth during the recording is
        // measured.
        var startBars = book.Grid.Bars.Count;
        book.Host.Do(() => book.Song.isRecording = true);

        book.Host.Input.KeyDown(Pelloria.Engine.Input.Key.A);
        // 20 seconds in steps of 50 ms take the time to about 3840 units, far past the middle of
        // the view.
        book.Host.RunFor(20f, 0.05f);

        var half = book.Roll.scrollRect!.viewRect.rect.width * 0.5f;
        Assert.Equal(half, book.Roll.timeline!.anchoredPosition.X, 3);
        Assert.True(book.Grid.Bars.Count > startBars, "the grid grew");
        // The staff stays longer than the marker's place by at least half a view.
        Assert.True(book.Roll.content!.rect.width >= (book.Song.CurrentTimeMs * 192f / 1000f) + half - 192f);
        // The grid has to grow with the staff, or the bar lines would end before the notes do.
        Assert.Equal(book.Roll.content.rect.width, ((RectTransform)book.Grid.transform).rect.width, 2);
    }

    [Fact]
    public void A_key_pressed_outside_recording_draws_nothing_even_when_recording_starts_while_held()
    {
        using var book = new SongBookHost();

        // A bar is made only at the press. Recording begins after this one, so the later frames
        // and the release have no bar to lengthen or file.
        book.Host.Input.KeyDown(Pelloria.Engine.Input.Key.S);
        book.OneFrame();
        book.Host.Do(() => book.Song.isRecording = true);
        book.Host.RunFor(0.2f);
        book.Host.Input.KeyUp(Pelloria.Engine.Input.Key.S);
        book.OneFrame();

        Assert.Empty(book.Roll.ActiveNotes);
        Assert.Empty(book.Roll.DisplayedNotes);
    }

    [Fact]
    public void A_second_press_of_a_held_note_starts_a_new_bar_and_forgets_the_first()
    {
        using var book = new SongBookHost();
        var roll = book.Roll;

        book.Host.Do(() =>
        {
            roll.isRecording = true;
            roll.OnMidiKeyPressStart(false, 64);
            // 50000 is divided by 1000, which gives a bar 50 wide.
            roll.UpdateNoteSize(64, 0f, 50_000f);
        });
        var first = roll.ActiveNotes[64];
        book.Host.Do(() =>
        {
            // The second press takes the place of the first in ActiveNotes. The release then files
            // only the new bar, and the reset destroys only filed bars, so the first one survives
            // with its width of 50.
            roll.OnMidiKeyPressStart(false, 64);
            roll.OnMidiKeyPressEnd(64, 0f, 10_000f);
            roll.ResetScroll();
        });
        book.OneFrame();

        Assert.False(first.IsDestroyed);
        Assert.Equal(50f, first.Size.X, 3);
        Assert.Empty(roll.DisplayedNotes);
    }

    [Fact]
    public void Resetting_while_a_key_is_held_keeps_its_bar_and_files_it_at_release()
    {
        using var book = new SongBookHost();
        var roll = book.Roll;

        book.Host.Do(() =>
        {
            roll.isRecording = true;
            roll.OnMidiKeyPressStart(true, 66);
            // A reset clears the filed bars but not the held ones, so the release after it still
            // finds its bar and files it at 96 wide.
            roll.ResetScroll();
            roll.OnMidiKeyPressEnd(66, 0f, 96_000f);
            // Note 67 was never pressed: both calls must pass without an error and add no bar.
            roll.UpdateNoteSize(67, 0f, 1f);
            roll.OnMidiKeyPressEnd(67, 0f, 1f);
        });

        var bar = Assert.Single(roll.DisplayedNotes);
        Assert.Equal(96f, bar.Size.X, 3);
        Assert.Equal("Row10", bar.parent!.sceneObject.name);
    }

    [Fact]
    public void Resetting_the_timeline_puts_the_view_and_the_marker_back_at_the_start()
    {
        using var book = new SongBookHost();
        var scrollRect = book.Roll.scrollRect!;
        // The time is set, frames run, and the same time is set again, so the view has certainly
        // left the start before the reset is tried.
        book.Host.Do(() => book.Roll.UpdateCurrentTime(20_000f));
        book.Host.RunFor(0.2f);
        book.Host.Do(() => book.Roll.UpdateCurrentTime(20_000f));
        Assert.True(scrollRect.horizontalNormalizedPosition > 0f);

        book.Host.Do(book.Roll.ResetTimeline);

        Assert.Equal(0f, scrollRect.horizontalNormalizedPosition, 4);
        // The reset puts the marker at 0, not at the 30 that UpdateCurrentTime(0) would give.
        Assert.Equal(Vector2.Zero, book.Roll.timeline!.anchoredPosition);
    }

    [Fact]
    public void Playback_moves_the_marker_every_frame_from_the_roll_s_own_time()
    {
        using var book = new SongBookHost();

        book.Host.Do(() => book.Roll.StartPlayback(1000f));
        book.OneFrame();
        Assert.True(book.Roll.IsPlaying);
        // After a frame the marker still shows exactly 1000 ms, 30 + 192: the frame redraws the
        // stored time and does not add to it.
        Assert.Equal(222f, book.Roll.timeline!.anchoredPosition.X, 3);

        book.Host.Do(book.Roll.StopPlayback);
        book.Host.Do(book.Roll.ResetTimeline);
        // The extra frame shows that playback has ended; if it were still on, the marker would
        // jump back to 222.
        book.OneFrame();
        Assert.Equal(0f, book.Roll.timeline.anchoredPosition.X);
    }
}
