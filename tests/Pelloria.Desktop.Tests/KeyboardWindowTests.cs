/*
 * Sends key strokes to the running game through a WindowJourney and, after the important ones,
 * waits until the game's own state shows their effect before it goes on. The steps share one
 * window and run in order, each relying on the scene and focus the step before has left. Ringed
 * reads which object holds the ring; WaitForRing and TabTo compare that with the object at a path,
 * while AssertRingDrawn looks at the pixels of a screenshot, which the state alone cannot vouch
 * for.
 */
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;
using Pelloria.Scenes;

namespace Pelloria.Desktop.Tests;

/// <summary>
/// The real window with the keyboard alone, from the menu: Tab to the piano, record with Space while the
/// letters play, type a name and save, play it back, then a story page and back with Escape. The ring
/// must be drawn where focus is.
/// </summary>
[Collection(SdlCollection.Name)]
public sealed class KeyboardWindowTests : IClassFixture<XvfbFixture>
{
    // The ring's colour: the app's ink.
    private static readonly (int R, int G, int B) Ink = (0x4A, 0x3F, 0x63);

    private readonly XvfbFixture _x;

    public KeyboardWindowTests(XvfbFixture x) => _x = x;

    [XvfbTheory]
    [MemberData(nameof(WindowJourney.AllScreens), MemberType = typeof(WindowJourney))]
    public void A_song_is_recorded_saved_and_played_and_a_story_page_read_with_keys_alone(string screen)
    {
        using var j = new WindowJourney(_x, screen, mute: true);
        j.WaitForScene("Start");
        j.Frames(5);

        j.Step("Tab twice rings the piano and Enter opens it", () =>
        {
            j.Key("Tab");
            // Waiting here keeps the second Tab from being sent before the first has moved the
            // focus.
            WaitForRing(j, StartPaths.StoryEntry);
            j.Key("Tab");
            WaitForRing(j, StartPaths.PianoEntry);
            AssertRingDrawn(j, "menu", StartPaths.PianoEntry);
            j.Key("Return");
            j.WaitForScene("SongBook");
            j.Frames(5);
        });

        j.Step("Space records while the letters play, Space stops", () =>
        {
            j.Key("Tab");
            WaitForRing(j, SongBookPaths.RecordButton);
            j.Key("space");
            // Song gives null where there is no song book; null is not equal to true, so the wait
            // simply goes on.
            j.WaitFor(() => j.Ask(g => Song(g.World)?.isRecording == true), "recording");
            // One call holds A for 0.3 s, pauses 0.1 s and holds D for 0.3 s, so the two notes do
            // not overlap.
            j.XDoTool("keydown a sleep 0.3 keyup a sleep 0.1 keydown d sleep 0.3 keyup d");
            j.WaitFor(() => j.Ask(_ => global::SongBook.SequenceNotes.Count) == 2, "two notes played on the letters");
            // Playing letters must not move the focus: the ring is still on the record button,
            // which is why the next Space stops the take.
            AssertRingDrawn(j, "recording", SongBookPaths.RecordButton);
            j.Key("space");
            j.WaitFor(() => j.Centre(w => w.FindObject(SongBookPaths.TitleInput)?.transform) is not null, "the save panel");
        });

        j.Step("the name is typed, its space too, and Enter saves", () =>
        {
            // No Tab comes first, so the title field must already have the focus when the panel
            // opens.
            j.Type("Sofa song");
            j.Frames(3);
            j.Shoot("title");
            j.Key("Return");
            // Named as typed: the Space that stopped the take is not the title's first letter.
            j.WaitFor(() => File.Exists(Path.Combine(j.DataFolder, "Sofa song.mid")), "Sofa song.mid");
            // Saving puts the focus back on the record button, and TabTo in the next step sets out
            // from there.
            WaitForRing(j, SongBookPaths.RecordButton);
        });

        j.Step("Tab to play and Enter plays it", () =>
        {
            TabTo(j, SongBookPaths.PlayButton);
            AssertRingDrawn(j, "play", SongBookPaths.PlayButton);
            j.Key("Return");
            j.WaitFor(() => File.ReadAllText(Path.Combine(j.DataFolder, "pelloria.log")).Contains("Start playing", StringComparison.Ordinal), "the song to start playing");
        });

        j.Step("Escape goes home, and the story's next page is a Tab and an Enter away", () =>
        {
            j.Key("Escape");
            j.WaitForScene("Start");
            j.Frames(5);
            j.Key("Tab");
            WaitForRing(j, StartPaths.StoryEntry);
            j.Key("Return");
            j.WaitForScene("Story");
            j.Frames(5);
            j.Key("Tab");
            // Compared by the object's name here, where WaitForRing compares the object found at a
            // path.
            j.WaitFor(() => j.Ask(g => Ringed(g.World)?.name) == StoryPaths.Name.NextButton, "the ring on the next page button");
            j.Key("Return");
            // Pages count from 0, so index 1 is the second page.
            j.WaitFor(() => j.Ask(g => g.World.FindObjectOfType<Story.Scene>()?.currentPageIndex) == 1, "the second page");
            j.Frames(10);
            j.Shoot("story-page-2");
            j.Key("Escape");
            j.WaitForScene("Start");
        });
    }

    private static global::SongBook? Song(World w) => w.FindObject(SongBookPaths.Root)?.GetComponent<global::SongBook>();

    /// <summary>
    /// Null when there is no UI system or nothing is ringed.
    /// </summary>
    private static SceneObject? Ringed(World w) => w.GetSystem<UISystem>()?.Focus.ringTarget?.sceneObject;

    /// <summary>
    /// The pattern rules out a null ring first; otherwise no ring and a path that finds nothing
    /// would count as the same object.
    /// </summary>
    private static void WaitForRing(WindowJourney j, string path) =>
        j.WaitFor(() => j.Ask(g => Ringed(g.World) is { } r && ReferenceEquals(r, g.World.FindObject(path))), $"the ring on {path}");

    private static void TabTo(WindowJourney j, string path)
    {
        // Tab is pressed before the first check, so a control that is already ringed is left and
        // reached again only by going round. The limit of 20 turns an unreachable control into a
        // failure instead of an endless loop.
        for (var i = 0; i < 20; i++)
        {
            j.Key("Tab");
            j.Frames(2);
            if (j.Ask(g => Ringed(g.World) is { } r && ReferenceEquals(r, g.World.FindObject(path))))
            {
                return;
            }
        }
        Assert.Fail($"Tab never reached {path}");
    }

    /// <summary>The ring's ink, just above the middle of the control's top edge, where nothing else of it is drawn.</summary>
    private static void AssertRingDrawn(WindowJourney j, string step, string path)
    {
        j.Frames(3);
        var shot = j.Shoot(step + "-ring").Shot;
        var top = j.At(w => w.FindObject(path)?.transform, 0.5f, 1f) ?? throw new InvalidOperationException(path + " is not on screen");
        // Screenshot rows count downwards, so the bottom edge has the larger Y and the height
        // below comes out positive.
        var bottom = j.At(w => w.FindObject(path)?.transform, 0.5f, 0f)!.Value;
        var unitsHigh = j.Ask(g => ((RectTransform)g.World.FindObject(path)!.transform).rect.height);
        // For example, a control 100 units high that covers 50 pixels gives 0.5 pixels per unit,
        // so the sample lies 7.5 pixels above the top edge.
        var pixelsPerUnit = (bottom.Y - top.Y) / unitsHigh;
        // The band's middle lies a gap (10 units) and half its width (5) out from the edge.
        var y = (int)MathF.Round(top.Y - (15f * pixelsPerUnit));
        var (r, g, b) = shot.At((int)top.X, y);
        // Each channel may be off by up to 39, which leaves room for blending: red 0x4A is 74, so
        // 35 to 113 passes.
        Assert.True(Math.Abs(r - Ink.R) < 40 && Math.Abs(g - Ink.G) < 40 && Math.Abs(b - Ink.B) < 40, $"no ring above {path} at ({(int)top.X}, {y}) in {step}: ({r}, {g}, {b})");
    }
}
