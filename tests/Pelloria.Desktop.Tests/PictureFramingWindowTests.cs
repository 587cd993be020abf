using System.Numerics;
using System.Text.Json;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.UI;

namespace Pelloria.Desktop.Tests;

/// <summary>
/// Every page of the book in a real window, reached from the menu with the page buttons: the characters its
/// picture draws (their bounds measured from the picture's sources into cast.json) lie inside the box the
/// screen shows the picture in. Each page's screenshot is kept under artefacts/pictures/{screen}/ for a
/// person to look at.
/// </summary>
[Collection(SdlCollection.Name)]
public sealed class PictureFramingWindowTests : IClassFixture<XvfbFixture>
{
    private readonly XvfbFixture _x;

    public PictureFramingWindowTests(XvfbFixture x) => _x = x;

    [XvfbTheory]
    [MemberData(nameof(WindowJourney.AllScreens), MemberType = typeof(WindowJourney))]
    public void Every_pages_characters_are_inside_the_picture_box(string screen)
    {
        using var j = new WindowJourney(_x, screen, mute: true);
        // Beside the journeys' own folder (artefacts/journeys/{screen}), whose shots are dropped when a journey passes.
        var kept = Path.GetFullPath(Path.Combine(j.ArtefactFolder, "..", "..", "pictures", screen));
        Directory.CreateDirectory(kept);
        j.WaitForScene("Start");
        j.Tap("the story entry", w => w.FindObject(Scenes.StartPaths.StoryEntry)?.transform);
        j.WaitFor(() => j.Ask(g => g.World.FindObjectOfType<Pelloria.Story.Scene>() is { pageObjects.Count: > 0 }), "the story");
        var pages = j.Ask(g => g.World.FindObjectOfType<Pelloria.Story.Scene>()!.pageObjects.Count);
        var cut = new List<string>();
        for (var page = 0; page < pages; page++)
        {
            var shown = page;
            j.Step($"page {page + 1}", () =>
            {
                j.WaitFor(() => j.Ask(g => g.World.FindObjectOfType<Pelloria.Story.Scene>()!.currentPageIndex) == shown, $"page {shown + 1}");
                j.Frames(20);
                var (picture, art, box) = j.Ask(g => Framing(g, shown + 1));
                var (_, path) = j.Shoot($"page{shown + 1}");
                File.Copy(path, Path.Combine(kept, $"page{shown + 1:00}.png"), overwrite: true);
                foreach (var (name, bounds) in Cast(picture))
                {
                    // Fractions of the picture from its left and bottom, onto the screen (y up).
                    var min = art.Min + (new Vector2(bounds[0], bounds[1]) * (art.Max - art.Min));
                    var max = art.Min + (new Vector2(bounds[2], bounds[3]) * (art.Max - art.Min));
                    if (min.X < box.Min.X - 1 || min.Y < box.Min.Y - 1 || max.X > box.Max.X + 1 || max.Y > box.Max.Y + 1)
                    {
                        cut.Add($"page {shown + 1} (picture {picture}): {name} spans {min}-{max}, the box {box.Min}-{box.Max}");
                    }
                }
                var next = j.Ask(g => g.World.FindObjectOfType<Pelloria.Story.Scene>()!.nextPageButton is { activeSelf: true });
                if (next)
                {
                    j.Tap("the next page button", w => w.FindObjectOfType<Pelloria.Story.Scene>()!.nextPageButton!.transform);
                }
            });
        }
        Assert.True(cut.Count == 0, $"on the {screen} screen characters are cut by the picture box:\n{string.Join('\n', cut)}");
    }

    /// <summary>The picture a page shows, its front layer's rectangle and the box's, in screen pixels with y up.</summary>
    private static (int Picture, (Vector2 Min, Vector2 Max) Art, (Vector2 Min, Vector2 Max) Box) Framing(GameRuntime game, int page)
    {
        var story = game.World.FindObjectOfType<Pelloria.Story.Scene>()!;
        var picture = 0;
        for (var k = 0; k < story.imageChangePages.Length && story.imageChangePages[k] <= page; k++)
        {
            picture = k + 1;
        }
        var art = (RectTransform)story.currentIllustration!.transform.Find("3-front")!;
        var box = (RectTransform)game.World.FindObject(Scenes.StoryPaths.Illustrations)!.transform;
        return (picture, Corners(art), Corners(box));
    }

    private static (Vector2 Min, Vector2 Max) Corners(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        return (new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }

    private static IEnumerable<(string Name, float[] Bounds)> Cast(int picture)
    {
        var path = Path.Combine(RepositoryRoot(), "tools", "Illustrations", $"Parallax_{picture}", "cast.json");
        Assert.True(File.Exists(path), $"{path} is missing; tools/Illustrations/render.sh writes it");
        using var json = JsonDocument.Parse(File.ReadAllText(path));
        var cast = json.RootElement.EnumerateObject().Select(p => (p.Name, p.Value.EnumerateArray().Select(v => v.GetSingle()).ToArray())).ToList();
        Assert.NotEmpty(cast);
        return cast;
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Pelloria.sln")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("Pelloria.sln not found above " + AppContext.BaseDirectory);
    }
}
