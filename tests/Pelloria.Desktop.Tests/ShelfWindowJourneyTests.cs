using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;
using static Pelloria.Desktop.Tests.RealWindowJourneyTests;

namespace Pelloria.Desktop.Tests;

/// <summary>
/// The songs that come with the app in the real window: a first start's song list, reached from the
/// menu, shows them under their heading, each with the shelf's green disc and no delete button, and the
/// star of a song the child followed through before.
/// </summary>
[Collection(SdlCollection.Name)]
public sealed class ShelfWindowJourneyTests : IClassFixture<XvfbFixture>
{
    private const string Starlight = "The Starlight Song";

    private readonly XvfbFixture _x;

    public ShelfWindowJourneyTests(XvfbFixture x) => _x = x;

    [XvfbTheory]
    [MemberData(nameof(WindowJourney.AllScreens), MemberType = typeof(WindowJourney))]
    public void A_first_start_s_song_list_shows_the_shelf_with_its_mark_and_a_followed_song_s_star(string screen)
    {
        using var j = new WindowJourney(_x, screen);
        // As a family that followed the Starlight Song on an earlier day has it (the star's journey is played headless).
        j.Ask(g =>
        {
            g.World.Preferences.SetInt("FollowStar:shelf/" + Starlight + ".mid", 1);
            return true;
        });

        j.Step("the song list from the menu", () =>
        {
            j.WaitForScene("Start");
            j.Tap("the piano entry", w => w.FindObject(Scenes.StartPaths.PianoEntry)?.transform);
            j.WaitForScene("SongBook");
            j.Frames(5);
            j.Tap("the open button", w => Song(w).btnOpen);
            j.WaitFor(() => j.Centre(Heading) is not null, "the shelf's heading in the song list");
            j.Frames(3);
            var shot = j.Shoot("shelf").Shot;
            ScreenChecks.LabelsInsideTheirBoxes(j);
            // Left of the note drawn on it, inside the round disc.
            var disc = j.At(w => FirstShelfRow(w)?.disc, 0.15f, 0.5f);
            Assert.NotNull(disc);
            var green = ScreenChecks.Patch(shot, disc.Value, 2);
            Assert.True(Near(green, ScreenChecks.Rgb(ScreenChecks.NoteHex[3]), 40), $"The shelf row's disc is {green}, not the shelf's green.");
            Assert.False(j.Ask(g => FirstShelfRow(g.World)!.scrapButton!.activeInHierarchy), "a song that comes with the app shows a delete button");
        });

        j.Step("the followed song's star, scrolled to", () =>
        {
            var list = j.Centre(w => Song(w).openContent?.transform.parent);
            Assert.NotNull(list);
            for (var i = 0; i < 30 && !StarInView(j); i++)
            {
                j.XDoTool($"mousemove --window {j.Window} {(int)list.Value.X} {(int)list.Value.Y} sleep 0.05 click 5");
                j.Frames(2);
            }
            Assert.True(StarInView(j), "the Starlight Song's row never came into view");
            j.Frames(3);
            var shot = j.Shoot("shelf-star").Shot;
            var star = j.Centre(w => StarlightRow(w)?.starMark?.transform);
            Assert.NotNull(star);
            var gold = ScreenChecks.Patch(shot, star.Value, 2);
            Assert.True(Near(gold, ScreenChecks.Rgb("F5B700"), 60), $"The star is drawn {gold}, not gold.");
            Assert.False(j.Ask(g => FirstShelfRow(g.World) is { } first && StarlightRow(g.World) is { } row && row != first && first.starMark!.activeSelf), "a song never followed shows a star");
        });
    }

    private static Component? Heading(World world) =>
        world.FindObjectsOfType<TextLabel>().FirstOrDefault(l => l.sceneObject.activeInHierarchy && l.text == Scenes.SongBookSongList.ShelfWord);

    private static SongListRow? FirstShelfRow(World world) =>
        Song(world).openContent?.GetComponentsInChildren<SongListRow>().FirstOrDefault(r => r.shelf);

    private static SongListRow? StarlightRow(World world) =>
        Song(world).openContent?.GetComponentsInChildren<SongListRow>().FirstOrDefault(r => r.shelf && global::SongBook.SongListTitle(r.fileName) == Starlight);

    // The star's middle inside the list's visible part, not clipped under its foot.
    private static bool StarInView(WindowJourney j)
    {
        var star = j.Centre(w => StarlightRow(w)?.starMark?.transform);
        var viewport = j.At(w => Song(w).openContent?.transform.parent, 0.5f, 0f);
        return star is { } s && viewport is { } v && s.Y < v.Y - 40;
    }

    private static bool Near((int R, int G, int B) a, (int R, int G, int B) b, int within) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) <= within;
}
