/*
 * Starts the program with a demo game that records what reaches it, sends keys, clicks and a
 * resize through xdotool, and polls those records. The waits matter because input, frames and
 * sound arrive some time after the xdotool call returns. Frame and sample counts are also used to
 * check the slow beat of a still window and the moment the sound device opens.
 */
using System.Numerics;
using Pelloria.Engine.Input;

namespace Pelloria.Desktop.Tests;

/// <summary>Real X input through xdotool into the running program.</summary>
[Collection(SdlCollection.Name)]
public sealed class WindowInputTests : IClassFixture<XvfbFixture>, IDisposable
{
    private readonly XvfbFixture _x;
    /// <summary>
    /// xUnit makes a new instance for each test, so no test sees another's data; the program is
    /// disposed at the end of the test method, before Dispose deletes the folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("pelloria-x-").FullName;

    public WindowInputTests(XvfbFixture x) => _x = x;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [XvfbFact]
    public void AQuickKeyTapReachesTheGameAsDownAndUpAndSounds()
    {
        using var app = Start();
        var window = _x.FocusProgramWindow();

        _x.XDoTool($"key --window {window} a");

        // The release is the later of the two events, so once it is there the press must be in the
        // list too.
        RunningApp.WaitFor(() => app.Game.Events.Contains(InputEvent.KeyUp(Key.A)), "the key's release");
        var keys = app.Game.Events.Where(e => e.Kind is InputEventKind.KeyDown or InputEventKind.KeyUp).ToArray();
        Assert.Equal([InputEvent.KeyDown(Key.A), InputEvent.KeyUp(Key.A)], keys);
        RunningApp.WaitFor(() => app.Game.NonSilentSamples > 0, "the note's samples to be pulled by the audio device");
        Assert.Equal(ExitCodes.Success, app.Stop());
    }

    [XvfbFact]
    public void AStillWindowRunsFewFramesAndAKeyStillSoundsAtOnceAndBringsTheRefreshBack()
    {
        using var app = Start();
        var window = _x.FocusProgramWindow();
        RunningApp.WaitFor(() => app.Game.FramesRun > 0, "the first frame");
        // Half a second beyond the pacer's own limit, so the counting starts when the slow beat
        // has already set in.
        Thread.Sleep(TimeSpan.FromSeconds(FramePacer.SecondsBeforeStill + 0.5));

        var still = FramesIn(app, TimeSpan.FromSeconds(2));
        _x.XDoTool($"keydown --window {window} a");
        RunningApp.WaitFor(() => app.Game.NonSilentSamples > 0, "the note's samples to be pulled by the audio device");
        // Counted while the key is still held, straight after its sound was first seen.
        var acting = FramesIn(app, TimeSpan.FromSeconds(0.5));
        _x.XDoTool($"keyup --window {window} a");

        // The demo's screen never changes: standing still it runs at the slow beat (15 a second), not at
        // the display's 60; a busy machine only makes fewer frames.
        Assert.InRange(still, 1, 2 * (1 / FramePacer.StillFrameSeconds) + 8);
        // At 15 frames a second the limit is 0.5 * 15 + 4 = 11.5, so 12 frames are needed where
        // the slow beat would give about 8.
        Assert.True(acting > 0.5 * (1 / FramePacer.StillFrameSeconds) + 4, $"{acting} frames in the half second after a key, {still} in two still seconds");
        Assert.Equal(ExitCodes.Success, app.Stop());
    }

    private static int FramesIn(RunningApp app, TimeSpan span)
    {
        var before = app.Game.FramesRun;
        Thread.Sleep(span);
        return app.Game.FramesRun - before;
    }

    [XvfbFact]
    public void TheSoundDeviceOpensOnceTheFirstFrameIsOnScreen()
    {
        using var app = Start();

        // The value stays negative until the device first asks for sound; 0 would then mean that
        // no frame had been run.
        RunningApp.WaitFor(() => app.Game.FramesAtFirstPull >= 0, "the sound device's first pull");

        Assert.True(app.Game.FramesAtFirstPull >= 1, "the device pulled sound before the first frame was drawn");
        Assert.Equal(ExitCodes.Success, app.Stop());
    }

    [XvfbFact]
    public void AClickReachesTheGameWhereItWasMade()
    {
        using var app = Start();
        var window = _x.FocusProgramWindow();

        // The two coordinates differ, so swapped axes would show in the exact comparison below.
        _x.XDoTool($"mousemove --window {window} --sync 321 234 click 1");

        RunningApp.WaitFor(() => app.Game.Events.Any(e => e.Kind == InputEventKind.PointerUp), "the click's release");
        var presses = app.Game.Events.Where(e => e.Kind is InputEventKind.PointerDown or InputEventKind.PointerUp).ToArray();
        Assert.Equal([InputEvent.PointerDown(0, new Vector2(321, 234)), InputEvent.PointerUp(0, new Vector2(321, 234))], presses);
    }

    [XvfbFact]
    public void AResizeLaysTheGameOutAgainAtTheNewSize()
    {
        using var app = Start();
        var window = _x.FocusProgramWindow();

        _x.XDoTool($"windowsize --sync {window} 1280 720");

        RunningApp.WaitFor(() => app.Game.Events.Contains(InputEvent.Resize(1280, 720)), "the resize event");
        // The event alone is not enough: a later frame must also have been drawn at the new size.
        RunningApp.WaitFor(() => app.Game.DrawnSize == (1280, 720), "a frame laid out at 1280x720");
    }

    /// <summary>
    /// Mute is left unset because several tests read what the sound device pulls.
    /// </summary>
    private RunningApp Start() => new(new DesktopOptions { DataDirectory = _folder, Width = 1600, Height = 900 }, new DemoGameLoop());
}
