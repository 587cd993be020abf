using Pelloria.Engine.Platform;

namespace Pelloria.Desktop.Tests;

/// <summary>The program's offscreen screenshot path, in process, needing no display.</summary>
[Collection(SdlCollection.Name)]
public sealed class ScreenshotTests : IDisposable
{
    private static readonly (int, int, int) Background = (26, 51, 153);

    private readonly string _folder = Directory.CreateTempSubdirectory("pelloria-shot-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void TheDrawListAppearsAtItsPlaces()
    {
        var (exit, shot, game) = Capture(new DesktopOptions { Frames = 3 });

        Assert.Equal(ExitCodes.Success, exit);
        Assert.Equal((1920, 1080), (shot.Width, shot.Height));
        Assert.Equal(3, game.FramesRun);
        shot.AssertColour(10, 10, Background);
        shot.AssertColour(150, 200, (255, 0, 0));
        // Half-transparent green blended over red, and over the background.
        shot.AssertColour(250, 200, (127, 128, 0), tolerance: 4);
        shot.AssertColour(350, 200, (13, 153, 76), tolerance: 4);
        // The checker is drawn with nearest pixels: hard cells, no grey between them.
        shot.AssertColour(550, 150, (0, 0, 0));
        shot.AssertColour(650, 150, (255, 255, 255));
        shot.AssertColour(550, 250, (255, 255, 255));
        shot.AssertColour(699, 299, (0, 0, 0));
        // Per-vertex colours: red at the left, blue at the right of the gradient.
        Assert.True(shot.At(105, 450).R > 240 && shot.At(105, 450).B < 15, $"left of gradient {shot.At(105, 450)}");
        Assert.True(shot.At(495, 450).B > 240 && shot.At(495, 450).R < 15, $"right of gradient {shot.At(495, 450)}");
        // The clip keeps the top-left quarter of the yellow quad only.
        shot.AssertColour(900, 200, (255, 255, 0));
        shot.AssertColour(1100, 200, Background);
        shot.AssertColour(900, 400, Background);
        // The transform moves the magenta quad from the origin.
        shot.AssertColour(1350, 150, (255, 0, 255));
        shot.AssertColour(50, 50, Background);
        // The corner marker follows the screen size.
        shot.AssertColour(1900, 1060, (255, 255, 255));
    }

    [Fact]
    public void AChangedTextureIsUploadedAgain()
    {
        var (exit, shot, _) = Capture(new DesktopOptions { Frames = 4 }, new DemoGameLoop { RecolourCheckerAtFrame = 3 });

        Assert.Equal(ExitCodes.Success, exit);
        shot.AssertColour(550, 150, (255, 0, 0));
        shot.AssertColour(650, 150, (255, 255, 255));
    }

    [Fact]
    public void TheScreenshotHasTheRequestedSizeAndTheGameItsPixels()
    {
        var (exit, shot, game) = Capture(new DesktopOptions { Width = 1024, Height = 600 });

        Assert.Equal(ExitCodes.Success, exit);
        Assert.Equal((1024, 600), (shot.Width, shot.Height));
        Assert.Equal((1024, 600), (game.Context!.ScreenWidth, game.Context.ScreenHeight));
        Assert.Equal("desktop", game.Context.Device.Name);
        shot.AssertColour(1004, 580, (255, 255, 255));
    }

    [Fact]
    public void ThePhoneIsDrawnInsideTheWindowWithItsFrameAndNotch()
    {
        var (exit, shot, game) = Capture(new DesktopOptions { Device = DeviceProfile.Phone, Width = 1280, Height = 720 });

        Assert.Equal(ExitCodes.Success, exit);
        var context = game.Context!;
        Assert.Equal((2400, 1080, "phone"), (context.ScreenWidth, context.ScreenHeight, context.Device.Name));
        Assert.Equal(new Engine.Mathematics.Rect(100, 0, 2200, 1080), context.Device.SafeAreaFor(context.ScreenWidth, context.ScreenHeight));
        var layout = PhoneLayout.Fit(1280, 720);
        var body = shot.At(2, 2);
        Assert.True(body.R < 80 && body.G < 80 && body.B < 80, $"the desk around the phone is dark, but was {body}");
        // The phone's screen shows the game, scaled: the red quad, and the bottom-right marker.
        var red = layout.ToWindow(new System.Numerics.Vector2(150, 200));
        shot.AssertColour((int)red.X, (int)red.Y, (255, 0, 0));
        var marker = layout.ToWindow(new System.Numerics.Vector2(2366, 1046));
        shot.AssertColour((int)marker.X, (int)marker.Y, (255, 255, 255), tolerance: 40);
        // The rounded corner hides the screen's very corner, and the notch covers the left edge's middle.
        var corner = layout.ToWindow(new System.Numerics.Vector2(3, 3));
        var notch = layout.ToWindow(new System.Numerics.Vector2(20, 540));
        var beside = layout.ToWindow(new System.Numerics.Vector2(20, 900));
        Assert.NotEqual(Background, shot.At((int)corner.X, (int)corner.Y));
        Assert.NotEqual(Background, shot.At((int)notch.X, (int)notch.Y));
        shot.AssertColour((int)beside.X, (int)beside.Y, Background);
    }

    [Fact]
    public void AnUnwritableScreenshotFailsWithoutCrashing()
    {
        var options = new DesktopOptions { ScreenshotPath = Path.Combine(_folder, "missing", "shot.png"), DataDirectory = _folder };

        Assert.Equal(ExitCodes.Failure, DesktopApp.Run(options, new DemoGameLoop().Start));
    }

    private (int Exit, Screenshot Shot, DemoGameLoop Game) Capture(DesktopOptions options, DemoGameLoop? game = null)
    {
        game ??= new DemoGameLoop();
        var path = Path.Combine(_folder, "shot.png");
        var exit = DesktopApp.Run(options with { ScreenshotPath = path, DataDirectory = _folder }, game.Start);
        return (exit, File.Exists(path) ? Screenshot.Load(path) : throw new FileNotFoundException("No screenshot was written.", path), game);
    }
}
