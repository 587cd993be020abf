/*
 * Runs the app through DesktopApp.Run for ten frames, loads the picture it saves and compares
 * single pixels with expected colours. Each test goes through Capture, which builds the game,
 * opens the settings first if asked, and returns the Screenshot. The desktop tests name picture
 * pixels directly; the phone test names points on the phone's screen, which AssertAt maps into the
 * smaller window.
 */
using System.Numerics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Platform;

namespace Pelloria.Desktop.Tests;

/// <summary>The real menu and settings panel drawn offscreen, checked at known places.</summary>
[Collection(SdlCollection.Name)]
public sealed class ShellScreenshotTests : IDisposable
{
    private static readonly (int, int, int) Sky = (127, 200, 248);
    private static readonly (int, int, int) Grass = (141, 212, 123);
    private static readonly (int, int, int) StoryIcon = (123, 126, 212);
    private static readonly (int, int, int) PianoIcon = (255, 135, 84);
    private static readonly (int, int, int) Gear = (200, 123, 212);
    private static readonly (int, int, int) White = (255, 255, 255);
    private static readonly (int, int, int) Close = (255, 97, 97);

    private readonly string _folder = Directory.CreateTempSubdirectory("pelloria-shell-shot-").FullName;

    /// <summary>
    /// The picture goes with the folder; a copy outlasts the test only when PELLORIA_KEEP_SHOTS is
    /// set.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void TheMenuShowsSkyGrassBothEntriesAndTheGear()
    {
        var shot = Capture(new DesktopOptions());

        // The fixed coordinates below hold only at this size.
        Assert.Equal((1920, 1080), (shot.Width, shot.Height));
        shot.AssertColour(4, 4, Sky, tolerance: 8);
        shot.AssertColour(960, 1070, Grass);
        // The entries' cards (white), each with its coloured picture.
        shot.AssertColour(245, 600, White);
        shot.AssertColour(290, 500, StoryIcon);
        shot.AssertColour(1640, 500, PianoIcon);
        // The round settings button: a purple face, a white wheel, a purple hole in the middle.
        shot.AssertColour(1834 - 30, 65 + 14, Gear);
        shot.AssertColour(1834 + 14, 65, White);
        shot.AssertColour(1834, 65, Gear);
    }

    [Fact]
    public void OnThePhoneTheMenuKeepsInsideTheSafeArea()
    {
        var shot = Capture(new DesktopOptions { Device = DeviceProfile.Phone, Width = 1280, Height = 720 });

        var layout = PhoneLayout.Fit(1280, 720);
        // About 1.118. On the desktop the gear's centre is 1920 - 1834 = 86 from the right edge,
        // so here it lies about 96 inside the safe area, near x 2204, y 73.
        var scale = MathF.Sqrt(2400f / 1920f);
        // The gear's hole, measured from the safe area's right edge (2300), not the screen's (2400).
        AssertAt(shot, layout, new Vector2(2300 - (86 * scale), 65 * scale), Gear);
        // The story picture, measured from the middle of the safe area.
        AssertAt(shot, layout, new Vector2(1200 - (660 * scale), 590), StoryIcon);
        AssertAt(shot, layout, new Vector2(1200 + (660 * scale), 590), PianoIcon);
    }

    [Fact]
    public void TheOpenSettingsPanelIsACardOverAVeil()
    {
        var shot = Capture(new DesktopOptions(), open: true);

        var veiled = shot.At(4, 540);
        // Bare sky is (127, 200, 248), so both limits fail if no veil darkens it.
        Assert.True(veiled.B < 200 && veiled.G < 170, $"the sky is veiled behind the card, but was {veiled}");
        // The card (white) in the middle, its close button (red, a white cross) at its top right.
        shot.AssertColour(570, 540, White);
        shot.AssertColour(1350, 540, White);
        shot.AssertColour(1330, 328, Close, tolerance: 6);
        shot.AssertColour(1300, 328, White, tolerance: 6);
    }

    [Fact]
    public void AfterTheStoryTheMenuShowsTheEndCardOverAVeil()
    {
        // Set before Capture because the game is built there; Capture's ending argument only
        // alters the name of a kept copy.
        Start.Scene.bEnding = true;
        var shot = Capture(new DesktopOptions(), ending: true);

        var veiled = shot.At(4, 540);
        Assert.True(veiled.B < 230 && veiled.G < 190, $"the sky is veiled behind the end card, but was {veiled}");
        shot.AssertColour(960 - 440, 580, White);
        shot.AssertColour(960 + 440, 580, White);
    }

    private static void AssertAt(Screenshot shot, PhoneLayout layout, Vector2 screen, (int, int, int) colour)
    {
        var at = layout.ToWindow(screen);
        shot.AssertColour((int)at.X, (int)at.Y, colour, tolerance: 12);
    }

    private Screenshot Capture(DesktopOptions options, bool open = false, bool ending = false)
    {
        var path = Path.Combine(_folder, "shot.png");
        // Path, folder and frame count replace whatever the caller put in options; device and size
        // pass through.
        var exit = DesktopApp.Run(options with { ScreenshotPath = path, DataDirectory = _folder, Frames = 10 }, context =>
        {
            var game = (GameRuntime)GameFactory.Create(context);
            if (open)
            {
                // The panel is toggled inside Enter, before the game is handed back to Run, so it
                // is open when the frames start.
                using (game.Enter())
                {
                    SettingsManager.Instance!.ToggleSettingsWindow(true);
                }
            }
            return game;
        });
        Assert.Equal(ExitCodes.Success, exit);
        var keep = Environment.GetEnvironmentVariable("PELLORIA_KEEP_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            // Copied before the caller checks any colour, so a picture that fails is kept too, for
            // example as phone.png or desktop-settings.png. The target directory must exist; an
            // older copy is overwritten.
            File.Copy(path, Path.Combine(keep, $"{(options.Device == DeviceProfile.Phone ? "phone" : "desktop")}{(open ? "-settings" : string.Empty)}{(ending ? "-end" : string.Empty)}.png"), overwrite: true);
        }
        return Screenshot.Load(path);
    }
}
