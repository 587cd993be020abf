/*
 * Drops a small generated song, with its notes outside the keyboard's range, on the running
 * program and checks both pixels and song state. The steps of the journey build on each other: the
 * first records the key positions and a picture of the empty roll, the second compares the loaded
 * song with that picture, the third plays and stops it, and the last drags the roll until the late
 * note shows. Song() and LateNoteInView share the late note's time, so the generated file and the
 * check agree on where it lies.
 */
using System.Numerics;
using Pelloria.Engine.Input;
using Pelloria.Engine.Scene;
using Pelloria.Midi;

namespace Pelloria.Desktop.Tests;

/// <summary>
/// A song written for a bigger keyboard, dropped on the real window: its notes shown, lit and played on
/// the keys an octave or more away, and the whole song reached by dragging the roll.
/// </summary>
[Collection(SdlCollection.Name)]
public sealed class WideSongWindowJourneyTests : IClassFixture<XvfbFixture>
{
    /// <summary>
    /// Used as the file's name, and expected back as the song's title once it is loaded.
    /// </summary>
    private const string Title = "Organ";
    private const float LateNoteMs = 13_000f;

    private readonly XvfbFixture _x;

    public WideSongWindowJourneyTests(XvfbFixture x) => _x = x;

    [XvfbTheory]
    [MemberData(nameof(WindowJourney.AllScreens), MemberType = typeof(WindowJourney))]
    public void A_dropped_song_beyond_the_keys_is_drawn_lit_and_browsed_on_the_keys_it_folds_onto(string screen)
    {
        // A folder apart from the program's data folder, so the song really comes from elsewhere.
        // The journey is disposed on leaving the try block, before the finally deletes this
        // folder.
        var outside = Directory.CreateTempSubdirectory("pelloria-outside-").FullName;
        var source = Path.Combine(outside, Title + ".mid");
        File.WriteAllBytes(source, Song());
        try
        {
            using var j = new WindowJourney(_x, screen, mute: true);
            // Filled by the first step and read by later ones, so the steps cannot be reordered.
            IReadOnlyList<ScreenChecks.KeySpot> keys = [];
            Screenshot empty = null!;
            j.Step("the song book from the menu", () =>
            {
                j.WaitForScene("Start");
                j.Tap("the piano entry", w => w.FindObject(Scenes.StartPaths.PianoEntry)?.transform);
                j.WaitForScene("SongBook");
                j.Frames(5);
                // The guide put away first, so what the roll shows next is the song's alone.
                j.Tap("the guide's close button", w => w.FindObject(Scenes.TutorialPaths.Step1Close)?.transform);
                keys = ScreenChecks.Keys(j);
                empty = j.Shoot("empty-roll").Shot;
            });

            j.Step("the dropped song on the keys' rows, in their colours", () =>
            {
                // The drop is queued as an input event in the game, not made by xdotool; only the
                // taps and drags go through the X server.
                j.Game.Enqueue(InputEvent.FileDropped(source));
                j.WaitFor(() => j.Ask(g => Song(g.World)?.songTitle?.text) == Title, $"the song titled {Title}");
                j.Frames(5);
                var shot = j.Shoot("wide-song").Shot;
                var roll = Roll(j);
                // Middle C (from C2) and G5 (from G6) in their keys' colours; nothing white that was not.
                Assert.True(ScreenChecks.NewPixels(empty, shot, roll, "FF6161", 24) > 100, "the C bar is on the roll");
                Assert.True(ScreenChecks.NewPixels(empty, shot, roll, "7BD1D4", 24) > 100, "the G bar is on the roll");
                // White is counted as new against the empty roll, so white that was there already
                // does not matter; fewer than 50 stray pixels are tolerated.
                Assert.True(ScreenChecks.NewPixels(empty, shot, roll, "FFFFFF", 24) < 50, "white bars on the roll where notes have no row");
                ScreenChecks.KeysInTheirColours(shot, keys);
            });

            j.Step("playing lights middle C for the C two octaves below", () =>
            {
                var idle = j.Shoot("before-play").Shot;
                j.Tap("play", w => w.FindObject(Scenes.SongBookPaths.PlayButton)?.transform);
                // The file's first note is 36 and the key expected to light is 60, 24 semitones
                // higher. It is held for 1.5 s, which leaves time for the screenshot.
                j.WaitFor(() => j.Ask(g => Song(g.World)!.IsKeyLit(60)), "middle C lit");
                var lit = j.Shoot("playing").Shot;
                ScreenChecks.KeyLooksPressed(idle, lit, keys.Single(k => k.Note == 60));
                // The same button starts and stops the song, so this tap only stops it while it is
                // still playing.
                j.Tap("stop", w => w.FindObject(Scenes.SongBookPaths.PlayButton)?.transform);
                j.WaitFor(() => !j.Ask(g => Song(g.World)!.SeqTimeUpdate), "the song stopped");
            });

            j.Step("dragging the roll brings the late note into view", () =>
            {
                var roll = Roll(j);
                // Low is the upper-left corner in window pixels, so this lies four fifths of the
                // way down the roll.
                var y = (int)(roll.Low.Y + ((roll.High.Y - roll.Low.Y) * 0.8f));
                var from = (int)(roll.Low.X + ((roll.High.X - roll.Low.X) * 0.9f));
                var to = (int)(roll.Low.X + ((roll.High.X - roll.Low.X) * 0.1f));
                var before = j.Shoot("before-drag").Shot;
                // Drags only as often as needed; the limit of 12 makes a roll that does not move
                // fail at the assertion below instead of looping for ever.
                for (var drag = 0; drag < 12 && !LateNoteInView(j); drag++)
                {
                    // Pressed a moment first, as a finger lands before it slides; let go once it stops.
                    j.XDoTool($"mousemove --window {j.Window} --sync {from} {y} mousedown 1 sleep 0.15");
                    for (var i = 1; i <= 12; i++)
                    {
                        // Multiplying before dividing makes the last move land exactly on the end
                        // point. From 1000 to 200, i = 6 gives 600 and i = 12 gives 200.
                        j.XDoTool($"mousemove --window {j.Window} {from + ((to - from) * i / 12)} {y} sleep 0.03");
                    }
                    j.XDoTool("sleep 0.1 mouseup 1");
                    j.Frames(20);
                }
                Assert.True(LateNoteInView(j), "the note 13 s into the song never came into view");
                var shot = j.Shoot("late-note").Shot;
                Assert.True(ScreenChecks.NewPixels(before, shot, roll, "FFC145", 24) > 100, "the late E bar is drawn in view");
            });
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    // C2 held 1.5 s, G6, A3 and C#6 half a second each, all beyond the keys, then an E7 at 13 s.
    private static byte[] Song()
    {
        var writer = new SequenceWriter(240, 1, 120);
        foreach (var (note, start, length) in (ValueTuple<int, int, int>[])[(36, 0, 1500), (91, 1500, 500), (57, 2000, 500), (85, 2500, 500), (100, (int)LateNoteMs, 1000)])
        {
            var tick = writer.ConvertMillisecondsToTick(start);
            // The length is the difference between two converted times, so the note ends on the
            // tick of its end time: 1500 ms plus 500 ms ends at the tick for 2000 ms.
            writer.AddNoteOn(1, tick, 1, note, 100, writer.ConvertMillisecondsToTick(start + length) - tick);
        }
        return writer.Encode();
    }

    private static global::SongBook? Song(World w) => w.FindObject(Scenes.SongBookPaths.Root)?.GetComponent<global::SongBook>();

    private static bool LateNoteInView(WindowJourney j) => j.Ask(g =>
    {
        var roll = Song(g.World)!.scrollScript!;
        // Content dragged left has a negative x, which becomes the time at the view's left edge.
        // With a speed of 100, x = -900 gives 9000 ms, and a view 800 wide ends at 17000 ms, so
        // the bar from 13000 to 14000 ms is wholly in view.
        var left = -roll.content!.anchoredPosition.X * 1000f / roll.timeMarkerSpeed;
        var right = left + (roll.scrollRect!.viewRect.rect.width * 1000f / roll.timeMarkerSpeed);
        return left < LateNoteMs && LateNoteMs + 1000f < right;
    });

    private static (Vector2 Low, Vector2 High) Roll(WindowJourney j)
    {
        // At counts its fractions from the lower-left corner upwards, while window y runs down, so
        // (0, 1) gives the smallest x and y and (1, 0) the largest. A roll that is not shown makes
        // Value throw.
        var a = j.At(w => w.FindObject(Scenes.SongBookPaths.Roll)?.transform, 0f, 1f)!.Value;
        var b = j.At(w => w.FindObject(Scenes.SongBookPaths.Roll)?.transform, 1f, 0f)!.Value;
        return (a, b);
    }
}
