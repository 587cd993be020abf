/*
 * Runs the desktop program for 150 frames on the story scene, has it write a screenshot, and
 * counts band-coloured samples in the lower part of the picture. OpenedAt wraps the game so that
 * the page is turned and narration started from inside the run, leaving the remaining frames for
 * the band to appear.
 */
using Pelloria.Engine.Hosting;

namespace Pelloria.Desktop.Tests;

/// <summary>The real book drawn by the real program mid-narration: the spoken word carries the yellow band.</summary>
[Collection(SdlCollection.Name)]
public sealed class StoryNarrationScreenshotTests : IDisposable
{
    /// <summary>
    /// Serves as both the data folder and the place for the screenshot, with a fresh name for each
    /// case.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pelloria-story-shots-" + Guid.NewGuid().ToString("N"));

    public StoryNarrationScreenshotTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    [InlineData(23)]
    public void A_page_mid_narration_shows_the_yellow_band_over_the_spoken_word(int page)
    {
        var path = Path.Combine(_folder, $"page{page}.png");
        var options = new DesktopOptions { StartScene = "Story", ScreenshotPath = path, Frames = 150, DataDirectory = _folder };

        var exit = DesktopApp.Run(options, ctx => OpenedAt((GameRuntime)GameFactory.Create(ctx), page));

        Assert.Equal(ExitCodes.Success, exit);
        var shot = Screenshot.Load(path);
        var band = 0;
        // Looks at every second pixel of every second row from row 660 down, so 200 samples stand
        // for roughly 800 pixels.
        for (var y = 660; y < shot.Height; y += 2)
        {
            for (var x = 0; x < shot.Width; x += 2)
            {
                var (r, g, b) = shot.At(x, y);
                // The spoken word's sunny band over the white page card.
                if (r > 235 && g is > 170 and < 215 && b < 110)
                {
                    band++;
                }
            }
        }
        Assert.True(band > 200, $"page {page} should show a yellow band mid-narration ({band} samples)");
        // Dispose deletes the folder, so the picture is copied out for viewing. A failed assertion
        // above skips this.
        File.Copy(path, Path.Combine(Path.GetTempPath(), $"pelloria-story-page{page}.png"), overwrite: true);
    }

    /// <summary>Runs the game and, before its second frame, turns to a page and starts narration.</summary>
    private static BeforeEachFrame OpenedAt(GameRuntime game, int page) => new(game, frame =>
    {
        if (frame != 1)
        {
            return;
        }
        using (game.Enter())
        {
            var story = game.World.FindObjectOfType<Pelloria.Story.Scene>()!;
            // Pages count from 1: page 1 needs no turn and page 9 needs eight.
            for (var i = 1; i < page; i++)
            {
                story.NextPage();
            }
            story.StartNarration();
        }
    });
}
