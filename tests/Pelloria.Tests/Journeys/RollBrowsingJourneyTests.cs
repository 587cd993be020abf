/*
 * Loads a song whose notes lie far apart and moves the roll to its end and back, by drag, fling or
 * wheel. WriteSong puts the file in the journey's folder before the piano opens, Move makes one
 * gesture, and NotesInView reports which start times are on show after it. Positions on the roll
 * are turned into song time through timeMarkerSpeed, in roll units per second, so results can be
 * compared directly with StartsMs.
 */
using System.Numerics;
using Pelloria.Midi;
using Pelloria.Scenes;

namespace Pelloria.Tests.Journeys;

/// <summary>A loaded song looked through on the roll before it is played: by finger, by a fling and by the mouse wheel.</summary>
public sealed class RollBrowsingJourneyTests
{
    // Nothing for the first 13 seconds, then a note every 9 seconds up to the last one at 58 s.
    private static readonly int[] StartsMs = [13_000, 22_000, 31_000, 40_000, 49_000, 58_000];

    /// <summary>
    /// One value per gesture that Move knows; a new value needs its own case there, or the roll
    /// stays still and the test fails.
    /// </summary>
    public enum Way
    {
        Drags,
        Flings,
        Wheel,
    }

    [Theory]
    [InlineData("desktop", Way.Drags)]
    [InlineData("small", Way.Flings)]
    [InlineData("phone", Way.Drags)]
    [InlineData("desktop", Way.Wheel)]
    [InlineData("small", Way.Wheel)]
    public void Every_note_of_a_loaded_song_can_be_brought_into_view_and_the_view_comes_back_to_the_start(string screen, Way way)
    {
        using var journey = new Journey(screen);
        WriteSong(journey, "Late.mid");
        journey.OpenPiano();
        journey.Tap(SongBookPaths.OpenButton);
        journey.Tap(SongBookPaths.SongRowTitle("Late.mid"));
        journey.Tap(SongBookPaths.LoadButton);
        var roll = journey.Host.Find<Scroll>()!;
        Assert.Equal(StartsMs.Length, roll.DisplayedNotes.Count);
        Assert.Empty(NotesInView(journey, roll)); // the song's first notes lie past the view

        // A set, because the same note is often in view after several gestures.
        var seen = new HashSet<int>();
        // The cap of 200 turns makes a roll that is stuck fail at the asserts below instead of
        // looping for ever.
        for (var turn = 0; turn < 200 && seen.Count < StartsMs.Length; turn++)
        {
            Move(journey, way, forward: true);
            seen.UnionWith(NotesInView(journey, roll));
        }

        // Exact equality works because NotesInView rounds to whole milliseconds; a skipped note or
        // a wrongly placed bar both show up here.
        Assert.Equal(StartsMs, seen.Order());
        Assert.Contains(StartsMs[^1], NotesInView(journey, roll)); // the end holds: the last note stays in view
        journey.Host.RunFor(0.2f);
        Assert.True(GridReachesViewEnd(journey, roll), "the beat grid stops short of the view at the song's end");
        for (var turn = 0; turn < 200 && ViewLeftMs(journey, roll) > 0f; turn++)
        {
            Move(journey, way, forward: false);
        }
        // Compared to one decimal of a millisecond, so float noise passes but a roll that stops
        // short of, or slides past, the start does not.
        Assert.Equal(0f, ViewLeftMs(journey, roll), 1);
    }

    /// <summary>
    /// Makes one gesture over the roll. Going forward in the song means pulling the content left,
    /// so a forward drag runs from right to left.
    /// </summary>
    private static void Move(Journey journey, Way way, bool forward)
    {
        var view = journey.Rect(SongBookPaths.Roll);
        var corners = new Vector3[4];
        view.GetWorldCorners(corners);
        var height = journey.Host.Options.ScreenHeight;
        // A fifth of the way up the view, flipped because pointer Y counts from the top of the
        // screen while corners count from the bottom.
        var y = height - (corners[0].Y + ((corners[1].Y - corners[0].Y) * 0.2f));
        var right = new Vector2(corners[0].X + ((corners[2].X - corners[0].X) * 0.85f), y);
        var left = new Vector2(corners[0].X + ((corners[2].X - corners[0].X) * 0.15f), y);
        switch (way)
        {
            case Way.Drags:
                journey.Drag(forward ? right : left, forward ? left : right);
                break;
            case Way.Flings:
                // A quick short swipe: the roll carries on by itself after the finger lifts.
                var from = Vector2.Lerp(left, right, 0.5f);
                journey.Drag(from, from + new Vector2(forward ? -200f : 200f, 0f), steps: 3);
                // The glide needs time to play out before the caller looks at the view.
                journey.Host.RunFor(1f);
                break;
            case Way.Wheel:
                journey.Host.Input.Wheel(Vector2.Lerp(left, right, 0.5f), new Vector2(0f, forward ? -1f : 1f));
                journey.OneFrame();
                journey.OneFrame();
                break;
        }
    }

    /// <summary>
    /// The grid has to cover what is scrolled away plus what is visible: with 5000 scrolled off and
    /// a view 800 wide, it must be at least 5800 wide.
    /// </summary>
    private static bool GridReachesViewEnd(Journey journey, Scroll roll) => journey.Host.Do(() =>
        ((Engine.UI.RectTransform)roll.beatLines!.transform).rect.width >= -roll.content!.anchoredPosition.X + roll.scrollRect!.viewRect.rect.width);

    // Song time at the view's left edge.
    private static float ViewLeftMs(Journey journey, Scroll roll) =>
        journey.Host.Do(() => -roll.content!.anchoredPosition.X * 1000f / roll.timeMarkerSpeed);

    // Start times of the notes whose bars lie inside the view now.
    private static List<int> NotesInView(Journey journey, Scroll roll) => journey.Host.Do(() =>
    {
        // The content's X goes negative as the roll moves on, so at -900 with a view 800 wide the
        // window spans 900 to 1700.
        var left = -roll.content!.anchoredPosition.X;
        var right = left + roll.scrollRect!.viewRect.rect.width;
        var shown = new List<int>();
        foreach (var bar in roll.DisplayedNotes)
        {
            var x = bar.anchoredPosition.X;
            // The whole bar has to fit; one cut by either edge does not count as seen.
            if (bar.sceneObject.activeInHierarchy && x >= left && x + bar.Size.X <= right)
            {
                // At a speed of 100 units a second, a bar at 1300 starts at 13,000 ms.
                shown.Add((int)MathF.Round(x * 1000f / roll.timeMarkerSpeed));
            }
        }
        return shown;
    });

    private static void WriteSong(Journey journey, string fileName)
    {
        var writer = new SequenceWriter(240, 1, 120);
        foreach (var start in StartsMs)
        {
            var tick = writer.ConvertMillisecondsToTick(start);
            // The last argument is a length in ticks, taken as the difference between two
            // converted times, so each note lasts half a second of song time.
            writer.AddNoteOn(1, tick, 1, 67, 100, writer.ConvertMillisecondsToTick(start + 500) - tick);
        }
        File.WriteAllBytes(Path.Combine(journey.Folder, fileName), writer.Encode());
    }
}
