/*
 * Checks the bar grid behind the song book's roll: how many bars it starts with, how they look,
 * how it grows and how a reset cuts it back. Bars stand 192 units apart, and each fourth one,
 * counted from the first, is marked. Most tests let a SongBookHost run briefly so that the grid
 * has its starting bars, change the grid inside Host.Do, and run a frame before reading it. Growth
 * draws on a reserve counted by ReadyBars, and a reset refills it. The last test builds a small
 * scene of its own to check how StaffContent sizes itself.
 */
using System.Numerics;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;
using Pelloria.Scenes;

namespace Pelloria.Tests.SongBook;

public sealed class BeatGridTests
{
    /// <summary>
    /// A width of 1000 holds 5 whole bars of 192, and one more covers the rest, giving 6. At 100
    /// the formula in the last assertion gives 1, yet the grid holds 2 bars, so the bar count and
    /// startingBars are separate expectations.
    /// </summary>
    [Theory]
    [InlineData(1920f, 11)]
    [InlineData(1000f, 6)]
    [InlineData(100f, 2)]
    public void The_grid_starts_with_enough_bars_to_fill_the_view(float viewport, int bars)
    {
        using var book = new SongBookHost(start: false);
        var roll = book.Rect(SongBookPaths.Roll);
        // Moving the right edge by the surplus leaves the roll exactly as wide as the case asks:
        // from 1920 to 1000 it moves 920 to the left. This comes before the frames run, because
        // the grid takes its starting count from the width.
        book.Host.Do(() => roll.offsetMax = new Vector2(roll.offsetMax.X - (roll.Size.X - viewport), roll.offsetMax.Y));

        book.Host.RunFor(0.1f);

        Assert.Equal(bars, book.Grid.Bars.Count);
        Assert.Equal(bars, book.Grid.transform.childCount);
        Assert.Equal(Math.Max(1, (int)(viewport / 192f) + 1), book.Grid.startingBars);
    }

    [Fact]
    public void Bars_alternate_one_marked_and_three_plain_and_plain_lines_are_clear()
    {
        using var book = new SongBookHost();
        book.Host.RunFor(0.1f);
        var bars = book.Grid.Bars;
        var marked = bars[0].GetComponentInChildren<Image>()!.color;
        var plain = bars[1].GetComponentInChildren<Image>()!.color;

        // A plain bar still exists and takes its place in the count; only its line is fully
        // transparent.
        Assert.Equal(0f, plain.a);
        Assert.True(marked.a > 0f);
        for (var i = 0; i < bars.Count; i++)
        {
            Assert.Equal(i % 4 == 0 ? marked : plain, bars[i].GetComponentInChildren<Image>()!.color);
            Assert.Equal(192f * i, ((RectTransform)bars[i].transform).anchoredPosition.X, 2);
        }
    }

    /// <summary>
    /// The second case shows that the cut goes to eleven and not to startingBars: 20 bars with a
    /// start of 15 still end at 11. In the third, 10 bars are more than the start of 5 but fewer
    /// than eleven, so none go.
    /// </summary>
    [Theory]
    [InlineData(11, 20, 11)]
    [InlineData(15, 20, 11)]
    [InlineData(5, 10, 10)]
    [InlineData(11, 11, 11)]
    public void A_reset_cuts_the_grid_back_to_eleven_bars_when_it_holds_more_than_it_started_with(int startingBars, int bars, int left)
    {
        using var book = new SongBookHost();
        book.Host.RunFor(0.1f);
        var grid = book.Grid;
        book.Host.Do(() =>
        {
            grid.startingBars = startingBars;
            // The loop can only add bars, so a case must not ask for fewer than the grid already
            // holds.
            while (grid.Bars.Count < bars)
            {
                grid.AddBar();
            }
        });

        book.Host.Do(book.Roll.ResetScroll);
        book.OneFrame();

        Assert.Equal(left, grid.Bars.Count);
        Assert.Equal(left, grid.transform.childCount);
    }

    [Fact]
    public void A_grid_grown_again_after_a_reset_shows_the_same_bars_in_the_same_places()
    {
        using var book = new SongBookHost();
        book.Host.RunFor(0.1f);
        var grid = book.Grid;
        // With a start of 11, the 23 bars reached below count as grown, so the reset has something
        // to cut.
        book.Host.Do(() => grid.startingBars = 11);
        // The second round grows a grid that has already been cut back, which would reveal a bar
        // returning with the wrong colour, place, order or active state.
        for (var round = 0; round < 2; round++)
        {
            book.Host.Do(() =>
            {
                while (grid.Bars.Count < 23)
                {
                    grid.AddBar();
                }
            });
            book.OneFrame();

            var bars = grid.Bars;
            var marked = bars[0].GetComponentInChildren<Image>()!.color;
            var plain = bars[1].GetComponentInChildren<Image>()!.color;
            Assert.Equal(23, grid.transform.childCount);
            for (var i = 0; i < bars.Count; i++)
            {
                // The order of the children must match the order of the list, bar for bar.
                Assert.Same(grid.transform.GetChild(i).sceneObject, bars[i]);
                Assert.True(bars[i].activeSelf);
                Assert.Equal(i % 4 == 0 ? marked : plain, bars[i].GetComponentInChildren<Image>()!.color);
                Assert.Equal(192f * i, ((RectTransform)bars[i].transform).anchoredPosition.X, 2);
            }

            book.Host.Do(book.Roll.ResetScroll);
            book.OneFrame();
            Assert.Equal(11, grid.transform.childCount);
        }
    }

    [Fact]
    public void A_recording_grows_the_grid_from_ready_bars_that_a_still_roll_leaves_alone_and_a_reset_gives_back()
    {
        using var book = new SongBookHost();
        book.Host.RunFor(0.2f);
        var grid = book.Grid;
        var ready = grid.ReadyBars;
        var bars = grid.Bars.Count;
        // The roll runs at 192 units a second, so one bar is one second, and ten minutes take 600
        // bars, counting those already on the grid.
        Assert.True(ready >= 600 - bars, $"{ready} ready bars for ten minutes of grid");

        // Setting the flag directly starts the recording without the count-in that the record
        // button would run first.
        book.Host.Do(() => book.Song.isRecording = true);
        book.Host.Input.KeyDown(Pelloria.Engine.Input.Key.A);
        book.Host.RunFor(20f, 0.05f);
        book.Host.Input.KeyUp(Pelloria.Engine.Input.Key.A);
        book.Host.Do(() => book.Song.ToggleReset(false));
        book.OneFrame();
        var grown = grid.Bars.Count - bars;
        Assert.True(grown >= 10, $"the grid grew by {grown}");
        // Each added bar must come out of the reserve, one for one, so growth during a recording
        // creates none.
        Assert.Equal(ready - grown, grid.ReadyBars);

        // Standing still, the roll makes no bars: the reserve is filled again at the next reset, not in a frame.
        book.Host.RunFor(6f, 0.05f);
        Assert.Equal(bars + grown, grid.Bars.Count);
        Assert.Equal(ready - grown, grid.ReadyBars);

        book.Host.Do(book.Roll.ResetScroll);
        book.OneFrame();
        Assert.Equal(11, grid.transform.childCount);
        // The reserve is at least as large as before the recording. As the grid has only 11
        // children at this point, the ready bars must be kept outside it.
        Assert.True(grid.ReadyBars >= ready);
        Assert.All(grid.Bars, bar => Assert.Same(grid.transform, bar.transform.parent));
    }

    [Fact]
    public void The_content_takes_the_size_of_its_child_in_its_own_space()
    {
        using var host = new HeadlessHost(new HostOptions { StartScene = "T" }, world => world.Scenes.Register("T", _ =>
        {
            var canvas = new SceneObject("Canvas", new RectTransform(), null);
            canvas.AddComponent<Canvas>();
            var content = new SceneObject("Content", new RectTransform(), canvas.transform);
            var rt = (RectTransform)content.transform;
            // With both anchors and the pivot at zero, the size of the content is simply its
            // sizeDelta, so the starting 10 by 10 must visibly become the child's 2300 by 900.
            rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
            rt.sizeDelta = new Vector2(10, 10);
            var child = new SceneObject("Child", new RectTransform(), content.transform);
            var c = (RectTransform)child.transform;
            c.anchorMin = c.anchorMax = Vector2.Zero;
            c.sizeDelta = new Vector2(2300, 900);
            content.AddComponent<StaffContent>();
            // A content without children has nothing to measure and brings out the warning checked
            // at the end.
            var empty = new SceneObject("Empty", new RectTransform(), canvas.transform);
            empty.AddComponent<StaffContent>();
        }));

        host.Step(0.02f);

        Assert.Equal(new Vector2(2300, 900), ((RectTransform)host.FindObject("Canvas/Content")!.transform).Size);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text == "Specific child is not assigned.");
    }
}
