/*
 * Narrates the first page and checks where the marked word sits relative to the text box.
 * PageView.Observe runs after each frame, turns the layout into window pixels and publishes it;
 * the test thread waits on its flags, taps the point it gives for the play button and compares its
 * rectangles with screenshots. The order matters: the last line must first be out of view, then
 * the narration is paused on the last word, and only then is it resumed to the page's end.
 */
using System.Numerics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;
using RectInt = Pelloria.Desktop.Tests.StoryWindowJourneyTests.RectInt;

namespace Pelloria.Desktop.Tests;

/// <summary>
/// Page 1 narrated to its last word in a real window on the smallest screen, whose text box shows the
/// fewest lines: "tum!" stands alone on a line below the box at the start, and is in view, with its band
/// inside the box, when it is spoken; the page ends where it was read to.
/// </summary>
[Collection(SdlCollection.Name)]
public sealed class StoryLastWordWindowTests : IClassFixture<XvfbFixture>
{
    private readonly XvfbFixture _x;

    public StoryLastWordWindowTests(XvfbFixture x) => _x = x;

    [XvfbFact]
    public void Page_one_read_to_its_last_word_at_1024_by_600_marks_it_inside_the_box_and_stays_there()
    {
        var page = new PageView();
        using var j = new WindowJourney(_x, "small", mute: true, everyFrame: page.Observe);
        j.WaitForScene("Start");
        j.Tap("the story entry", w => w.FindObject(Scenes.StartPaths.StoryEntry)?.transform);
        j.WaitFor(() => page.Bound, "the story's first page");
        // Establishes the premise: if the last line were in view from the start, finding it in
        // view later would prove no scrolling.
        Assert.False(page.LastLineShown, "page 1's last line should start below the box on this screen");

        var marked = false;
        // The pause arrives a little after the mark is seen, and the narration may have moved on
        // by then. Up to three tries are made to stop while the last word is still marked.
        for (var attempt = 0; attempt < 3 && !marked; attempt++)
        {
            j.Step($"narrate to the last word, try {attempt + 1}", () =>
            {
                j.Tap(page.Play);
                j.WaitFor(() => page.LastWordMarked, "the last word marked", 40_000);
                // Paused while it is spoken, which keeps its band for the photograph.
                j.Tap(page.Play);
                j.WaitFor(() => !page.Narrating, "narration paused");
            });
            // Read again once the narration has stopped, because the value seen before the tap may
            // be out of date.
            marked = page.LastWordMarked;
        }
        j.Step("the last word's band", () =>
        {
            Assert.True(marked, "the pause never came while the last word was marked");
            // Covers every marked frame observed on the way, not just the one the narration was
            // paused on.
            Assert.True(page.OutOfBox.Length == 0, $"a marked word's line was outside the box: {page.OutOfBox}");
            var band = page.Band;
            var box = page.Box;
            // One pixel of slack at each edge absorbs rounding: a box from 100 to 300 accepts a
            // band from 99 to 301.
            Assert.True(band.Y >= box.Y - 1 && band.Y + band.H <= box.Y + box.H + 1, $"the band {band} lies outside the box {box}");
            var (shot, _) = j.Shoot("last-word");
            StoryWindowJourneyTests.CheckBand(shot, band, 1);
            Assert.Equal(0, BandPixelsBelow(shot, box, band));
        });

        j.Step("the end of the page", () =>
        {
            j.Tap(page.Play);
            j.WaitFor(() => page.Finished, "narration to finish the page", 20_000);
            // Further frames are let through so that a scroll back to the top shortly after the
            // end would still be seen.
            j.Frames(30);
            Assert.True(page.LastLineShown, "the page went back to its top at its end");
            var (shot, _) = j.Shoot("page-end");
            // Observe leaves the band alone when nothing is marked, so this still gives the last
            // word's columns.
            Assert.Equal(0, BandPixelsBelow(shot, page.Box, page.Band));
        });
    }

    /// <summary>Band-coloured pixels in the strip under the box, across the band's columns: a band drawn below the box.</summary>
    private static int BandPixelsBelow(Screenshot shot, RectInt box, RectInt band)
    {
        var count = 0;
        // Begins one pixel below the box, matching the slack allowed above, and stops at the edge
        // of the shot. For a box from 100 to 300 these are rows 301 to 339.
        for (var y = box.Y + box.H + 1; y < Math.Min(shot.Height, box.Y + box.H + 40); y++)
        {
            for (var x = Math.Max(0, band.X); x < Math.Min(shot.Width, band.X + band.W); x++)
            {
                var c = shot.At(x, y);
                // Strong red with much weaker blue: (255, 210, 80) counts, while white fails on
                // its blue and dark text on its red.
                if (c.R > 200 && c.B < 140 && c.R - c.B > 100)
                {
                    count++;
                }
            }
        }
        return count;
    }

    /// <summary>Page 1 as each frame leaves it, noted on the program's thread, in window pixels from the top left.</summary>
    private sealed class PageView
    {
        /// <summary>
        /// Guards the vectors, rectangles and text, so that a reader gets whole values from one
        /// frame and never a half-written one.
        /// </summary>
        private readonly Lock _gate = new();
        private Vector2 _play;
        private RectInt _band;
        private RectInt _box;
        private string _outOfBox = string.Empty;
        private bool _wasNarrating;

        public volatile bool Bound;
        public volatile bool Narrating;
        public volatile bool LastWordMarked;
        public volatile bool LastLineShown;
        public volatile bool Finished;

        public Vector2 Play { get { lock (_gate) { return _play; } } }

        public RectInt Band { get { lock (_gate) { return _band; } } }

        public RectInt Box { get { lock (_gate) { return _box; } } }

        public string OutOfBox { get { lock (_gate) { return _outOfBox; } } }

        public void Observe(GameRuntime game)
        {
            var story = game.World.FindObjectOfType<Pelloria.Story.Scene>();
            // Frames on any other page are ignored, so the values stay as page 1 left them.
            if (story?.currentHighlightComponent is not { } highlight || story.scrollView?.viewport is not { } viewport || story.currentPageIndex != 0)
            {
                return;
            }
            lock (_gate)
            {
                // Set ahead of the button's position but inside the lock: a test thread that sees
                // it and asks for Play waits until this frame's values are in place.
                Bound = true;
                var toggle = (RectTransform)story.playToggle!.transform;
                var t = ToWindow(toggle, toggle.rect.min, toggle.rect.max);
                _play = new Vector2(t.X + (t.W / 2f), t.Y + (t.H / 2f));
                _box = ToWindow(viewport, viewport.rect.min, viewport.rect.max);
                var info = highlight.textInfo;
                var words = story.transcripts[0]!.words;
                var last = words[^1];
                // The word's start offset indexes the laid-out characters, which gives the line it
                // was wrapped onto at this screen size.
                var lastLine = story.currentTextComponent!.textInfo.characterInfo[last.startOffset].lineNumber;
                var line = story.currentTextComponent.textInfo.lineInfo[lastLine];
                var l = ToWindow(story.currentTextComponent.transform, new Vector2(line.lineExtents.min.X, line.descender), new Vector2(line.lineExtents.max.X, line.ascender));
                LastLineShown = l.Y >= _box.Y - 1 && l.Y + l.H <= _box.Y + _box.H + 1;
                // Needs narration in the previous observed frame, none now and no mark left. A
                // pause keeps its mark and so does not count as the end. Once true it stays true,
                // and it must be worked out before _wasNarrating is overwritten.
                Finished |= _wasNarrating && !story.bNarration && info.markCount == 0;
                _wasNarrating = story.bNarration;
                Narrating = story.bNarration;
                if (info.markCount == 0)
                {
                    LastWordMarked = false;
                    return;
                }
                var band = info.markInfo[0].rect;
                _band = ToWindow(highlight.transform, new Vector2(band.xMin, band.yMin), new Vector2(band.xMax, band.yMax));
                LastWordMarked = info.markInfo[0].firstCharacterIndex == last.startOffset;
                // Only the first violation is kept, so the message names the moment the band first
                // left the box.
                if ((_band.Y < _box.Y - 1 || _band.Y + _band.H > _box.Y + _box.H + 1) && _outOfBox.Length == 0)
                {
                    _outOfBox = $"at {story.source!.time:F2} s the band spans {_band.Y}–{_band.Y + _band.H} px, the box {_box.Y}–{_box.Y + _box.H}";
                }
            }
        }

        private static RectInt ToWindow(Transform space, Vector2 min, Vector2 max)
        {
            var a = space.TransformPoint(new Vector3(min, 0f));
            var b = space.TransformPoint(new Vector3(max, 0f));
            // World y grows upwards and window y downwards, so the higher corner gives the top: at
            // a screen height of 600, corners at y 500 and 450 give a top of 100 and a height of
            // 50.
            var top = Engine.Platform.Screen.height - MathF.Max(a.Y, b.Y);
            return new RectInt((int)MathF.Round(MathF.Min(a.X, b.X)), (int)MathF.Round(top), (int)MathF.Round(MathF.Abs(b.X - a.X)), (int)MathF.Round(MathF.Abs(b.Y - a.Y)));
        }
    }
}
