/*
 * These tests open the book from the menu and compare world rectangles of the first page's art.
 * The first one expresses the animation figure's place as fractions of the front picture layer and
 * checks it against the numbers in the picture's sheet.json, then checks that the figure stays
 * inside the illustration box. The second one projects each deeper layer through the camera's
 * perspective and expects it to cover the front layer to within a pixel. Both run once per screen
 * and wait two frames after the tap before measuring.
 */
using System.Numerics;
using System.Text.Json;
using Pelloria.Engine.UI;
using Pelloria.Scenes;

namespace Pelloria.Tests.Journeys;

/// <summary>The book's pictures as a child sees them from the menu: each animation on its own spot of its picture.</summary>
public sealed class StoryArtJourneyTests
{
    [Theory]
    [MemberData(nameof(Journey.AllScreens), MemberType = typeof(Journey))]
    public void The_first_pages_animation_plays_on_the_spot_its_picture_leaves_for_it(string screen)
    {
        using var journey = new Journey(screen);
        journey.Tap(StartPaths.StoryEntry);
        journey.OneFrame();
        journey.OneFrame();
        Assert.Equal("Story", journey.Host.ActiveSceneName);

        var scene = journey.Host.Find<Pelloria.Story.Scene>()!;
        var figure = (RectTransform)scene.currentAnimation!.transform.Find("Figure")!;
        var picture = (RectTransform)scene.currentIllustration!.transform.Find("3-front")!;
        var box = (RectTransform)journey.Host.FindObject(StoryPaths.Illustrations)!.transform;
        var (spot, width) = SheetSpot(1);

        var art = Corners(picture);
        var shown = Corners(figure);
        var frame = Corners(box);
        // The y axis points up here, so Min.Y is the figure's foot; the sheet's spot is measured
        // to the middle of that edge.
        var bottomCentre = new Vector2((shown.Min.X + shown.Max.X) / 2, shown.Min.Y);
        // Gives a fraction of the picture on each axis: with art from 100 to 500 and a foot at
        // 300, the result is (300 - 100) / 400 = 0.5. Fractions let one sheet serve each screen
        // size.
        var onPicture = (bottomCentre - art.Min) / (art.Max - art.Min);
        Assert.True(Vector2.Distance(spot, onPicture) < 0.01f, $"the animation sits at {onPicture} of its picture, its sheet says {spot}");
        // The sheet's width is a share of the picture's width too, compared to two decimal places.
        Assert.Equal(width, (shown.Max.X - shown.Min.X) / (art.Max.X - art.Min.X), 2);
        Assert.True(shown.Min.X >= frame.Min.X && shown.Max.X <= frame.Max.X && shown.Min.Y >= frame.Min.Y && shown.Max.Y <= frame.Max.Y,
            $"the animation spans {shown.Min}-{shown.Max}, the picture box {frame.Min}-{frame.Max}");
    }

    // Layers stand at depths so that a turn shows parallax; at rest the perspective must not magnify the
    // deep ones, or the sky's sun and moon spill past the box the picture is fitted to.
    [Theory]
    [MemberData(nameof(Journey.AllScreens), MemberType = typeof(Journey))]
    public void Every_layer_is_seen_at_rest_exactly_where_the_front_one_is(string screen)
    {
        using var journey = new Journey(screen);
        journey.Tap(StartPaths.StoryEntry);
        journey.OneFrame();
        journey.OneFrame();

        var scene = journey.Host.Find<Pelloria.Story.Scene>()!;
        var art = scene.currentIllustration!.transform;
        var front = Seen((RectTransform)art.Find("3-front")!, journey.Host.World.Screen.Width, journey.Host.World.Screen.Height);
        foreach (var name in new[] { "0-sky", "1-far", "2-near" })
        {
            var layer = Seen((RectTransform)art.Find(name)!, journey.Host.World.Screen.Width, journey.Host.World.Screen.Height);
            Assert.True(Vector2.Distance(layer.Min, front.Min) < 1f && Vector2.Distance(layer.Max, front.Max) < 1f,
                $"{name} is seen at {layer.Min}-{layer.Max}, the front layer at {front.Min}-{front.Max}");
        }
    }

    /// <summary>A layer's corners as the perspective draws them, in screen pixels.</summary>
    private static (Vector2 Min, Vector2 Max) Seen(RectTransform rt, int width, int height)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        var distance = Engine.UI.UIRenderer.CameraDistance(width, height);
        var centre = new Vector2(width / 2f, height / 2f);
        // Scales a point's offset from the screen centre by distance / (distance - z). With a
        // distance of 1000, a point 100 pixels right of the centre at z = -250 is drawn 100 * 1000
        // / 1250 = 80 pixels right of it; at z = 0 it stays put.
        Vector2 Project(Vector3 p) => centre + ((new Vector2(p.X, p.Y) - centre) * (distance / (distance - p.Z)));
        return (Project(corners[0]), Project(corners[2]));
    }

    /// <summary>
    /// World corners with depth dropped, which suits comparing places in the layout; Seen is the
    /// one that takes perspective into account. Corner 0 is the bottom left and corner 2 the top
    /// right.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Corners(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        return (new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }

    private static (Vector2 Spot, float Width) SheetSpot(int picture)
    {
        var path = Path.Combine(Content.StoryAssets.Root, "assets", "Spines", picture.ToString(System.Globalization.CultureInfo.InvariantCulture), "sheet.json");
        using var json = JsonDocument.Parse(File.ReadAllText(path));
        var root = json.RootElement;
        return (new Vector2(root.GetProperty("x").GetSingle(), root.GetProperty("y").GetSingle()), root.GetProperty("width").GetSingle());
    }
}
