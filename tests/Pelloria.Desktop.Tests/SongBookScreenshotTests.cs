namespace Pelloria.Desktop.Tests;

/// <summary>The song book drawn by the real program, offscreen: the coloured keyboard and an empty roll with its grid.</summary>
[Collection(SdlCollection.Name)]
public sealed class SongBookScreenshotTests : IDisposable
{
    private static readonly (int, int, int)[] Palette = [(255, 97, 97), (255, 135, 84), (255, 193, 69), (141, 212, 123), (123, 209, 212), (123, 126, 212), (200, 123, 212)];
    private static readonly (int, int, int) BlackKey = (58, 56, 88);

    private readonly string _folder = Directory.CreateTempSubdirectory("pelloria-songbook-shot-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_keyboard_shows_fifteen_palette_keys_and_ten_black_keys_under_an_empty_roll()
    {
        var path = Path.Combine(_folder, "songbook.png");
        var exit = DesktopApp.Run(new DesktopOptions { StartScene = "SongBook", ScreenshotPath = path, DataDirectory = _folder, Frames = 10, Mute = true }, GameFactory.Create);

        Assert.Equal(ExitCodes.Success, exit);
        var shot = Screenshot.Load(path);
        Assert.Equal((1920, 1080), (shot.Width, shot.Height));

        // Container 1905 wide: keys of 127 - 5 = 122 units, one every 127 from x = 10.
        const int key = 122;
        const int step = 127;
        for (var p = 0; p < 15; p++)
        {
            // Low on the key, below the black keys and above the letter.
            shot.AssertColour(10 + (step * p) + (key / 2), 880, Palette[p % 7], tolerance: 6);
        }
        int[] blackPositions = [1, 2, 4, 5, 6, 8, 9, 11, 12, 13];
        foreach (var p in blackPositions)
        {
            shot.AssertColour(10 + (step * p), 640, BlackKey, tolerance: 6);
        }
        // At the left edge of F there is no black key: the green key shows there.
        var f = shot.At(10 + (step * 3) + 12, 640);
        Assert.True(f.G > 180 && f.G > f.R, $"the F key shows beside E, but was {f}");

        // The roll: a white card with faint row bands, a measure line every four beats, no bars.
        var measure = RollLeft + (4 * 192);
        var beside = measure + 40;
        var line = shot.At(measure, 300);
        var band = shot.At(beside, 300);
        Assert.True(line.R < band.R - 20, $"a measure line {line} is darker than the band beside it {band}");
        Assert.True(band.R > 230 && band.G > 220 && band.B > 220, $"an empty row is a pale band, but was {band}");
    }

    // Staff margin 20 plus the roll's inset 18.
    private const int RollLeft = 38;
}
