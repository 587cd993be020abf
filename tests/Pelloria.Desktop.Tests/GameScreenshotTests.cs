/*
 * Runs the whole program once per scene and size in screenshot mode, then loads the picture it
 * wrote. The picture must have the requested size and enough different colours to rule out an
 * empty screen. Each test gets a folder of its own, which serves as data directory too and is
 * deleted afterwards.
 */
namespace Pelloria.Desktop.Tests;

/// <summary>The real game drawn offscreen by the real program: every scene renders something.</summary>
[Collection(SdlCollection.Name)]
public sealed class GameScreenshotTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pelloria-game-shots-" + Guid.NewGuid().ToString("N"));

    public GameScreenshotTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("Start", 1920, 1080)]
    [InlineData("SongBook", 1920, 1080)]
    [InlineData("Story", 1920, 1080)]
    [InlineData("Start", 1024, 600)]
    [InlineData("SongBook", 1024, 600)]
    public void Every_scene_draws_a_picture_of_the_requested_size(string scene, int width, int height)
    {
        var path = Path.Combine(_folder, scene + ".png");
        var options = new DesktopOptions { StartScene = scene, ScreenshotPath = path, Frames = 5, Width = width, Height = height, DataDirectory = _folder };

        var exit = DesktopApp.Run(options, GameFactory.Create);

        Assert.Equal(ExitCodes.Success, exit);
        var shot = Screenshot.Load(path);
        Assert.Equal((width, height), (shot.Width, shot.Height));
        Assert.True(DistinctColours(shot) > 8, $"{scene} should show more than a plain background.");
    }

    /// <summary>
    /// Looks at every 17th pixel both ways, which is quick and still covers the whole picture: at
    /// 1920x1080 that is 113 columns by 64 rows, or 7232 samples.
    /// </summary>
    private static int DistinctColours(Screenshot shot)
    {
        var seen = new HashSet<(int, int, int)>();
        for (var y = 0; y < shot.Height; y += 17)
        {
            for (var x = 0; x < shot.Width; x += 17)
            {
                seen.Add(shot.At(x, y));
            }
        }
        return seen.Count;
    }
}
