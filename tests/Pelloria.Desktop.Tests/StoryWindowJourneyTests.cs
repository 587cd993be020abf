/*
 * Reads a story from cover to cover in a real window and checks on each page that no text line is
 * cut and that the band over the spoken word is visible. The program calls StoryView.Observe after
 * each frame on its own thread, and the test waits on the values noted there to decide where to
 * tap. A page must be narrating, then paused and at rest, before its band and screenshot are
 * compared. CheckBand judges the pixels alone, so TappedWordWindowTests shares it together with
 * RectInt.
 */
using System.Numerics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

namespace Pelloria.Desktop.Tests;

/// <summary>
/// The whole book in a real window on a private X server, as a child reads it: from the menu, with the
/// buttons alone, narration played on every page, home again from the last. Every page is photographed
/// with the spoken word marked: its lines are whole and the band stands out from the page.
/// </summary>
[Collection(SdlCollection.Name)]
public sealed class StoryWindowJourneyTests : IClassFixture<XvfbFixture>
{
    private readonly XvfbFixture _x;

    public StoryWindowJourneyTests(XvfbFixture x) => _x = x;

    [XvfbFact]
    public void The_whole_book_read_from_the_menu_with_the_buttons_shows_whole_lines_and_a_plain_band_on_every_page()
    {
        var story = new StoryView();
        using var j = new WindowJourney(_x, "medium", mute: true, everyFrame: story.Observe);
        j.WaitForScene("Start");

        j.Tap("the story entry", w => w.FindObject(Scenes.StartPaths.StoryEntry)?.transform);
        // Observe publishes Scene before PageCount, so the scene name alone could let the loop
        // start with a count of zero.
        j.WaitFor(() => story.Scene == "Story" && story.PageCount > 0, "the story");
        var pages = story.PageCount;
        for (var page = 0; page < pages; page++)
        {
            j.Step($"page {page + 1}", () =>
            {
                j.WaitFor(() => story.Page == page, $"page {page + 1}");
                j.Tap(story.Play);
                // Some way into the page, so that the text may have scrolled; then paused, which keeps the mark.
                j.WaitFor(() => story.Narrating && story.ClipSeconds > 1.5f && story.MarkedAtRest, $"the band over a word of page {page + 1}");
                j.Tap(story.Play);
                long paused = 0;
                // The first poll that finds the page paused stores the frame number, and the wait
                // ends more than three frames later: paused at 100, it goes on from 104. That
                // gives the window time to draw the paused state, so the screenshot and the noted
                // band belong together.
                j.WaitFor(() => !story.Narrating && story.MarkedAtRest && (paused == 0 ? (paused = j.Game.Frames) : paused) + 3 < j.Game.Frames, $"page {page + 1} paused with its word marked (narrating {story.Narrating}, marked at rest {story.MarkedAtRest}, clip {story.ClipSeconds}, page {story.Page}, starts {story.Starts})");
                Assert.True(story.LinesWhole, $"page {page + 1} shows a line cut by the text box: {story.CutLine}");
                var (shot, path) = j.Shoot($"page{page + 1}");
                File.Copy(path, Path.Combine(Path.GetTempPath(), $"pelloria-story-journey-page{page + 1}.png"), overwrite: true);
                CheckBand(shot, story.Band, page + 1);
                // A page without a visible next button is left through the end button, which is
                // what brings the menu back after the loop.
                j.Tap(story.NextShown ? story.Next : story.End);
            });
        }
        j.WaitForScene("Start");
    }

    /// <summary>Inside the band, most pixels are the band's colour, and that colour stands out from the page around it.</summary>
    internal static void CheckBand(Screenshot shot, RectInt band, int page)
    {
        var panel = PanelAround(shot, band);
        var yellow = 0;
        var total = 0;
        (int R, int G, int B) sample = (0, 0, 0);
        // Three pixels are left off each side, so that soft or rounded edges don't count against
        // the band. A band of 40 by 20 is judged on 34 by 14, which is 476 pixels.
        for (var y = band.Y + 3; y < band.Y + band.H - 3; y++)
        {
            for (var x = band.X + 3; x < band.X + band.W - 3; x++)
            {
                var c = shot.At(x, y);
                total++;
                // Saturated warm pixels: the band, not the ink drawn over it or the white page.
                if (c.R > 200 && c.B < 140 && c.R - c.B > 100)
                {
                    yellow++;
                    // The last matching pixel stands for the band's colour; it is not an average.
                    sample = c;
                }
            }
        }
        // More than a third must match, because the word's ink covers part of the band: of 476
        // pixels, at least 159. This also stops a run without any match before the black starting
        // sample is compared.
        Assert.True(total > 0 && yellow > total / 3, $"page {page}: {yellow} of {total} pixels of the band are its colour");
        var contrast = Contrast(sample, panel);
        // Colour alone is not enough: pure yellow (255, 255, 0) passes the pixel test, but on
        // white its contrast is about 1.07 and fails here.
        Assert.True(contrast >= 1.5, $"page {page}: the band {sample} on the page {panel} has a contrast of {contrast:F2}");
    }

    /// <summary>The page's own colour beside the band: the commonest colour of the band's rows, the band left out.</summary>
    private static (int R, int G, int B) PanelAround(Screenshot shot, RectInt band)
    {
        var counts = new Dictionary<(int, int, int), int>();
        for (var y = band.Y; y < band.Y + band.H; y += 2)
        {
            // Looks up to 300 pixels to either side, clipped to the screenshot. A band at x 500,
            // 80 wide, gives columns 200 to 879 without 496 to 583; the four extra pixels keep its
            // edges out of the count.
            for (var x = Math.Max(0, band.X - 300); x < Math.Min(shot.Width, band.X + band.W + 300); x++)
            {
                if (x >= band.X - 4 && x < band.X + band.W + 4)
                {
                    continue;
                }
                var c = shot.At(x, y);
                counts[c] = counts.GetValueOrDefault(c) + 1;
            }
        }
        // Exact colours are counted, so the plain page outweighs the many shades of the letters'
        // edges. The band needs at least one row, since MaxBy throws on an empty dictionary.
        return counts.MaxBy(kv => kv.Value).Key;
    }

    /// <summary>
    /// The order of the colours doesn't matter. The 0.05 keeps the divisor above zero, so the
    /// result runs from 1 for equal colours to 21 for black on white.
    /// </summary>
    private static double Contrast((int R, int G, int B) a, (int R, int G, int B) b)
    {
        var la = Luminance(a) + 0.05;
        var lb = Luminance(b) + 0.05;
        return Math.Max(la, lb) / Math.Min(la, lb);
    }

    private static double Luminance((int R, int G, int B) c) => (0.2126 * Linear(c.R)) + (0.7152 * Linear(c.G)) + (0.0722 * Linear(c.B));

    /// <summary>
    /// Undoes the sRGB curve for a channel of 0 to 255. Channel 10 (0.039) takes the straight part
    /// near black, channel 11 (0.043) the power curve.
    /// </summary>
    private static double Linear(int channel)
    {
        var v = channel / 255.0;
        return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    }

    internal readonly record struct RectInt(int X, int Y, int W, int H);

    /// <summary>What the story shows after each frame, noted on the program's thread, in window pixels from the top left.</summary>
    private sealed class StoryView
    {
        /// <summary>
        /// Guards the values that can't be volatile: a vector or rectangle read during a write
        /// could mix two frames.
        /// </summary>
        private readonly Lock _gate = new();
        private Vector2 _play;
        private Vector2 _next;
        private Vector2 _end;
        private RectInt _band;
        private string _cutLine = string.Empty;

        /// <summary>
        /// Each volatile field is fresh by itself, but several read in a row may come from
        /// different frames.
        /// </summary>
        public volatile string Scene = string.Empty;
        public volatile int Page = -1;
        public volatile int PageCount;
        public volatile bool NextShown;
        public volatile bool MarkedAtRest;
        public volatile bool Narrating;
        public volatile float ClipSeconds;
        public volatile int Starts;
        public volatile bool LinesWhole;

        public Vector2 Play { get { lock (_gate) { return _play; } } }

        public Vector2 Next { get { lock (_gate) { return _next; } } }

        public Vector2 End { get { lock (_gate) { return _end; } } }

        public RectInt Band { get { lock (_gate) { return _band; } } }

        public string CutLine { get { lock (_gate) { return _cutLine; } } }

        public void Observe(GameRuntime game)
        {
            var story = game.World.FindObjectOfType<Pelloria.Story.Scene>();
            Scene = story is not null ? "Story" : game.World.FindObjectOfType<Pelloria.Start.Scene>() is not null ? "Start" : string.Empty;
            lock (_gate)
            {
                // Away from the story the last page, buttons and band stay as they were, so
                // readers must look at Scene too.
                if (story is null)
                {
                    return;
                }
                PageCount = story.pageObjects.Count;
                Page = story.currentPageIndex;
                NextShown = story.nextPageButton is { activeSelf: true };
                _play = Centre(story.playToggle!);
                _next = Centre(story.nextPageButton!);
                _end = Centre(story.endButton!);
                var highlight = story.currentHighlightComponent!;
                var info = highlight.textInfo;
                var view = story.scrollView!.viewport!;
                // Compares with the previous frame's value, so it must run before Narrating is
                // overwritten.
                if (story.bNarration && !Narrating)
                {
                    Starts++;
                }
                Narrating = story.bNarration;
                ClipSeconds = story.source!.time;
                MarkedAtRest = info.markCount > 0 && !story.bScrolling && story.scrollView.velocity.Length() < 1f;
                // While the text moves or has no mark, the last measured band and line result are
                // kept; they are current just when MarkedAtRest is true.
                if (!MarkedAtRest)
                {
                    return;
                }
                var band = info.markInfo[0].rect;
                _band = ToWindow(highlight.transform, new Vector2(band.xMin, band.yMin), new Vector2(band.xMax, band.yMax));
                // Every line lies wholly inside the box or wholly outside it.
                var box = ToWindow(view, view.rect.min, view.rect.max);
                LinesWhole = true;
                for (var l = 0; l < info.lineCount; l++)
                {
                    var line = info.lineInfo[l];
                    var r = ToWindow(highlight.transform, new Vector2(line.lineExtents.min.X, line.descender), new Vector2(line.lineExtents.max.X, line.ascender));
                    // One pixel of slack absorbs rounding. With a box from 100 to 400, a line at
                    // 99–130 is inside, one at 60–101 is outside, and one at 80–120 is cut.
                    var inside = r.Y >= box.Y - 1 && r.Y + r.H <= box.Y + box.H + 1;
                    var outside = r.Y + r.H <= box.Y + 1 || r.Y >= box.Y + box.H - 1;
                    if (!inside && !outside)
                    {
                        LinesWhole = false;
                        _cutLine = $"line {l + 1} spans {r.Y}–{r.Y + r.H} px, the box {box.Y}–{box.Y + box.H}";
                    }
                }
            }
        }

        private static Vector2 Centre(SceneObject obj)
        {
            var rt = (RectTransform)obj.transform;
            var r = ToWindow(rt, rt.rect.min, rt.rect.max);
            return new Vector2(r.X + (r.W / 2f), r.Y + (r.H / 2f));
        }

        /// <summary>
        /// World y grows upwards and window y downwards: in a window 600 high, corners at y 500 and
        /// 540 give top 60 and height 40. The corners may come in either order, but two are enough
        /// only while the space isn't rotated. Position and size are rounded separately, so the far
        /// edge can be a pixel off.
        /// </summary>
        private static RectInt ToWindow(Transform space, Vector2 min, Vector2 max)
        {
            var a = space.TransformPoint(new Vector3(min, 0f));
            var b = space.TransformPoint(new Vector3(max, 0f));
            var top = Engine.Platform.Screen.height - MathF.Max(a.Y, b.Y);
            return new RectInt((int)MathF.Round(MathF.Min(a.X, b.X)), (int)MathF.Round(top), (int)MathF.Round(MathF.Abs(b.X - a.X)), (int)MathF.Round(MathF.Abs(b.Y - a.Y)));
        }
    }
}
