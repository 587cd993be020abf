/*
 * Checks the count-in that runs before a recording: its texts, their fade, its end, and two
 * special settings of CountdownManager. The first test goes through the record button and samples
 * the label frame by frame. The others set up the manager directly, with no fade time or with a
 * display that has no label, and then switch its object on, which is what starts the count.
 */
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;
using Pelloria.Scenes;

namespace Pelloria.Tests.SongBook;

public sealed class CountdownTests
{
    [Fact]
    public void Recording_counts_3_2_1_Start_each_fading_over_ten_frames_then_the_count_in_switches_itself_off()
    {
        using var book = new SongBookHost();
        var countdown = book.Song.countdown!;
        // The count-in is switched off until a recording starts, so the search has to include
        // inactive objects.
        var label = countdown.GetComponentInChildren<TextLabel>(includeInactive: true)!;
        var shown = new List<(string Text, float Alpha)>();

        book.Tap(SongBookPaths.RecordButton);
        // This sample catches the first text before another frame runs.
        shown.Add((label.text, label.color.a));
        // Four texts of ten frames need about 40 frames, so the limit of 60 only ends the loop if
        // the count-in fails to switch itself off.
        for (var frame = 0; frame < 60 && countdown.activeSelf; frame++)
        {
            book.OneFrame();
            shown.Add((label.text, label.color.a));
        }

        Assert.Equal(["3", "2", "1", "Start"], shown.Select(s => s.Text).Distinct());
        // Ten frames of 20 ms per text; the first and last texts also show in the frames around the start and the end.
        Assert.All(shown.GroupBy(s => s.Text), g => Assert.InRange(g.Count(), 10, 12));
        Assert.Equal(0f, shown[^1].Alpha, 3);
        Assert.False(countdown.activeSelf);
        Assert.False(countdown.GetComponent<CountdownManager>()!.CountDown!.activeSelf);
        // The fade changes only the opacity: the ink (2B2840) stays.
        Assert.Equal(Palette(label), (0x2B / 255f, 0x28 / 255f, 0x40 / 255f), new Tolerance());
        Assert.True(book.Song.isRecording);

        // The first tap ends the running recording and the second starts a new one, which must
        // count from 3 again.
        book.Tap(SongBookPaths.RecordButton);
        book.Tap(SongBookPaths.RecordButton);
        Assert.True(countdown.activeSelf);
        Assert.Equal("3", label.text);
    }

    [Fact]
    public void With_no_fade_the_count_in_ends_at_once_at_full_opacity()
    {
        using var book = new SongBookHost();
        var countdown = book.Song.countdown!;
        book.Host.Do(() => countdown.GetComponent<CountdownManager>()!.fadeDuration = 0f);

        book.Host.Do(() => countdown.SetActive(true));
        book.OneFrame();

        Assert.False(countdown.activeSelf);
        var label = countdown.GetComponentInChildren<TextLabel>(includeInactive: true)!;
        // With no time to fade, the count runs through to its last text within one frame, and the
        // opacity stays at 1 instead of ending at 0.
        Assert.Equal(("Start", 1f), (label.text, label.color.a));
    }

    [Fact]
    public void A_display_without_a_label_logs_an_error_and_counts_nothing()
    {
        using var book = new SongBookHost();
        SceneObject? display = null;

        book.Host.Do(() =>
        {
            display = new SceneObject("Display");
            display.SetActive(false);
            var counter = new SceneObject("Counter");
            // The counter is off while the component is added, so the count begins only at
            // SetActive(true), with CountDown already assigned.
            counter.SetActive(false);
            counter.AddComponent(new CountdownManager { CountDown = display });
            counter.SetActive(true);
        });
        book.OneFrame();

        Assert.Contains(book.Host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("No rich-text label", StringComparison.Ordinal));
        Assert.False(display!.activeSelf);
    }

    private static (float, float, float) Palette(TextLabel label) => (label.color.r, label.color.g, label.color.b);

    /// <summary>
    /// Compares colours channel by channel, with slack for rounding: one step of an 8-bit channel
    /// is about 0.004, below the limit of 0.01.
    /// </summary>
    private sealed class Tolerance : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) x, (float, float, float) y) =>
            MathF.Abs(x.Item1 - y.Item1) < 0.01f && MathF.Abs(x.Item2 - y.Item2) < 0.01f && MathF.Abs(x.Item3 - y.Item3) < 0.01f;

        /// <summary>
        /// Two colours within the tolerance must not get different hashes, so all share one and
        /// Equals alone decides.
        /// </summary>
        public int GetHashCode((float, float, float) obj) => 0;
    }
}
