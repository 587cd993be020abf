using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;
using Pelloria.Scenes;

namespace Pelloria.Desktop.Tests;

/// <summary>On the phone the song book's bar, roll and keys end at one right edge, inside the safe area.</summary>
[Collection(SdlCollection.Name)]
public sealed class SongBookPhoneEdgeScreenshotTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pelloria-songbook-phone-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_bar_the_roll_and_the_keys_end_at_the_same_right_edge()
    {
        var (shot, boxes) = SongBookFromMenu.Capture("phone", _folder, "phone-edges", run => run.In(() =>
        (
            Bar: run.InWindow(SongBookFromMenu.Box(SongBookFromMenu.Rect(SongBookPaths.NavBar))),
            Staff: run.InWindow(SongBookFromMenu.Box(SongBookFromMenu.Rect(SongBookPaths.Staff))),
            Key: run.InWindow(SongBookFromMenu.Box((RectTransform)Behaviour.FindObjectOfType<KeyboardLayout>()!.whiteKeys[^1].transform)),
            Screen: run.InWindow(new ScreenBox(0, 0, Pelloria.Engine.Platform.Screen.width, Pelloria.Engine.Platform.Screen.height)))));

        var bar = RightmostEdge(shot, boxes.Screen, (int)boxes.Bar.Centre.Y, IsCard);
        // Clear of the card's rounded corners; the guide's card over the roll ends short of its edge.
        var staff = RightmostEdge(shot, boxes.Screen, (int)(boxes.Staff.Top + (boxes.Staff.Height * 0.7f)), IsCard);
        var keys = RightmostEdge(shot, boxes.Screen, (int)(boxes.Key.Top + (boxes.Key.Height * 0.8f)), IsKeyRed);

        Assert.True(Math.Abs(staff - bar) <= 4, $"the roll ends at x = {staff}, the bar at {bar}");
        Assert.True(Math.Abs(keys - bar) <= 8, $"the keys end at x = {keys}, the bar at {bar}");
    }

    // The rightmost pixel of a kind on a row of the phone's screen.
    private static int RightmostEdge(Screenshot shot, ScreenBox screen, int y, Func<(int R, int G, int B), bool> kind)
    {
        for (var x = (int)(screen.Left + screen.Width) - 1; x > (int)screen.Left; x--)
        {
            if (kind(shot.At(x, y)))
            {
                return x;
            }
        }
        throw new InvalidOperationException($"nothing of its kind on row {y}");
    }

    private static bool IsCard((int R, int G, int B) c) => c.R >= 250 && c.G >= 250 && c.B >= 250;

    // The last key is a C, in the first note colour.
    private static bool IsKeyRed((int R, int G, int B) c) => Math.Abs(c.R - 255) + Math.Abs(c.G - 97) + Math.Abs(c.B - 97) <= 30;
}
