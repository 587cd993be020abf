using System.Diagnostics;
using System.Numerics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Platform;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

namespace Pelloria.Desktop.Tests;

/// <summary>
/// The real program in a real window, used as a family uses it: started at the menu with its own data
/// folder, every control reached by the mouse through xdotool at the place the layout puts it, and the
/// screen read back from the X server. Screenshots are written to <see cref="ArtefactFolder"/> and kept
/// when the journey fails; a failure's message names the screenshot it was read from.
/// </summary>
internal sealed class WindowJourney : IDisposable
{
    private readonly XvfbFixture _x;
    private readonly RunningApp _app;
    private readonly string _folder;
    private readonly bool _ownsFolder;
    private readonly PhoneLayout? _phone;
    private readonly List<string> _shots = [];
    private int _shotNumber;
    private bool _failed;
    private Vector2? _pointer;

    /// <param name="scene">The scene the program starts in; null starts it at the menu, as a family does.</param>
    /// <param name="mute">Runs without a sound device, for journeys that read nothing of the sound.</param>
    /// <param name="everyFrame">Watches the game after every frame; see <see cref="ObservedGame"/>.</param>
    /// <param name="dataFolder">A data folder the caller keeps, for a journey that starts the program again on it; null uses a fresh one of the journey's own.</param>
    public WindowJourney(XvfbFixture x, string screen, string? scene = null, bool mute = false, Action<GameRuntime>? everyFrame = null, string? dataFolder = null)
    {
        _x = x;
        _ownsFolder = dataFolder is null;
        _folder = dataFolder ?? Directory.CreateTempSubdirectory("pelloria-window-journey-").FullName;
        Screen = screen;
        var (width, height, device) = Screens(screen);
        ArtefactFolder = Path.Combine(
            Environment.GetEnvironmentVariable("PELLORIA_ARTEFACTS") ?? Path.Combine(AppContext.BaseDirectory, "artefacts"),
            "journeys", screen);
        Directory.CreateDirectory(ArtefactFolder);
        foreach (var old in Directory.GetFiles(ArtefactFolder, "*.png"))
        {
            File.Delete(old);
        }
        _phone = device == DeviceProfile.Phone ? PhoneLayout.Fit(width, height) : null;
        Game = new ObservedGame(everyFrame);
        var options = new DesktopOptions { DataDirectory = _folder, Width = width, Height = height, Device = device, Mute = mute };
        _app = new RunningApp(scene is null ? options : options with { StartScene = scene }, Game);
        Window = _x.FocusProgramWindow();
    }

    /// <summary>The screens every journey runs on: a desktop, a small laptop and the simulated phone.</summary>
    public static TheoryData<string> AllScreens => ["desktop", "small", "phone"];

    public string Screen { get; }

    public ObservedGame Game { get; }

    public string Window { get; }

    public string DataFolder => _folder;

    /// <summary>False once the program has stopped (its window closed).</summary>
    public bool IsRunning => _app.IsRunning;

    public string ArtefactFolder { get; }

    public static (int Width, int Height, DeviceProfile Device) Screens(string screen) => screen switch
    {
        "desktop" => (1920, 1080, DeviceProfile.Desktop),
        "small" => (1024, 600, DeviceProfile.Desktop),
        "medium" => (1600, 900, DeviceProfile.Desktop),
        "phone" => (1920, 1080, DeviceProfile.Phone),
        _ => throw new ArgumentOutOfRangeException(nameof(screen), screen, "desktop, small, medium or phone"),
    };

    public T Ask<T>(Func<GameRuntime, T> question) => Game.Ask(question);

    public void WaitFor(Func<bool> condition, string what, int timeoutMs = 15_000)
    {
        Assert.True(_app.IsRunning, "The program has stopped.");
        RunningApp.WaitFor(condition, $"{what} ({Screen})", timeoutMs);
    }

    public void WaitForScene(string scene) => WaitFor(() => Game.Scene == scene, $"the scene {scene}; the program shows {Game.Scene}");

    /// <summary>Where the middle of an active object's rectangle is in the window, or null when it is not shown.</summary>
    public Vector2? Centre(Func<World, Component?> find) => At(find, 0.5f, 0.5f);

    /// <summary>A point of an active object's rectangle, as fractions of its width and height from its lower-left corner, in window pixels.</summary>
    public Vector2? At(Func<World, Component?> find, float across, float up)
    {
        var screen = Ask(g => find(g.World) is { } c && c.sceneObject.activeInHierarchy ? ScreenPoint(g, (RectTransform)c.transform, across, up) : (Vector2?)null);
        return screen is { } p ? ToWindow(p) : null;
    }

    /// <summary>The rectangle's world corners are screen pixels with y up; a window counts y down.</summary>
    public static Vector2 ScreenPoint(GameRuntime game, RectTransform rt, float across, float up)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        var x = corners[0].X + ((corners[2].X - corners[0].X) * across);
        var y = corners[0].Y + ((corners[2].Y - corners[0].Y) * up);
        return new Vector2(x, game.World.Screen.Height - y);
    }

    public Vector2 ToWindow(Vector2 screenPixels) => _phone is { } phone ? phone.ToWindow(screenPixels) : screenPixels;

    /// <summary>Clicks the middle of a control found in the world; fails, saying which, when it is not shown.</summary>
    public void Tap(string what, Func<World, Component?> find)
    {
        var at = Centre(find);
        Assert.True(at is not null, $"{what} is not on the screen ({Screen}, scene {Game.Scene}).");
        Tap(at.Value);
    }

    public void Tap(Vector2 window)
    {
        _x.XDoTool($"{MoveTo(window)} click 1");
        Frames(3);
    }

    public void Press(Vector2 window) => _x.XDoTool($"{MoveTo(window)} mousedown 1");

    // --sync waits until the pointer has moved, and a pointer already there moves nowhere: a second
    // click on the same button would wait for ever. It stays out then, with a moment for the server instead.
    private string MoveTo(Vector2 window)
    {
        var at = new Vector2((int)window.X, (int)window.Y);
        var again = _pointer == at;
        _pointer = at;
        return again
            ? $"mousemove --window {Window} {(int)at.X} {(int)at.Y} sleep 0.05"
            : $"mousemove --window {Window} --sync {(int)at.X} {(int)at.Y}";
    }

    /// <summary>Runs xdotool as it is, for what the journey has no word of its own for (key strokes held, a slide).</summary>
    public string XDoTool(string arguments)
    {
        _pointer = null;
        return _x.XDoTool(arguments);
    }

    public void Release() => _x.XDoTool("mouseup 1");

    public void Type(string text) => _x.XDoTool($"type --delay 30 \"{text}\"");

    public void Key(string keys) => _x.XDoTool("key " + keys);

    /// <summary>Lets the program run at least this many frames, so what a click started is drawn.</summary>
    public void Frames(int count)
    {
        var until = Game.Frames + count;
        WaitFor(() => Game.Frames >= until, $"{count} more frames");
    }

    /// <summary>The window as the X server shows it, read by an outside program and kept in the artefact folder.</summary>
    public (Screenshot Shot, string Path) Shoot(string step)
    {
        Frames(2);
        var path = Path.Combine(ArtefactFolder, $"{++_shotNumber:00}-{step}.png");
        var start = new ProcessStartInfo("import", $"-window {Window} png:{path}") { UseShellExecute = false, RedirectStandardError = true };
        start.Environment["DISPLAY"] = _x.Display;
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(20_000), "import did not finish within 20 s.");
        Assert.True(process.ExitCode == 0, $"import failed ({process.ExitCode}): {error.GetAwaiter().GetResult()}");
        _shots.Add(path);
        return (Screenshot.Load(path), path);
    }

    /// <summary>Runs one step's checks; a failure keeps every screenshot and says where the step's one is.</summary>
    public void Step(string step, Action check)
    {
        try
        {
            check();
        }
        catch (Exception e)
        {
            _failed = true;
            var shot = _shots.Count > 0 ? _shots[^1] : "none taken";
            throw new Xunit.Sdk.XunitException(
                $"The journey on the {Screen} screen failed at \"{step}\" (scene {Game.Scene}): {e.Message}\n"
                + $"Last screenshot: {shot}; all of this run's in {ArtefactFolder}.\nProgram log: {LogTail()}", e);
        }
    }

    private string LogTail()
    {
        var log = Path.Combine(_folder, DesktopLog.FileName);
        try
        {
            using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return "\n" + string.Join('\n', reader.ReadToEnd().Split('\n').TakeLast(25));
        }
        catch (IOException e)
        {
            return "(none: " + e.Message + ")";
        }
    }

    public void Dispose()
    {
        // The program disposes the game itself when it stops.
        _app.Dispose();
        if (!_failed)
        {
            foreach (var shot in _shots)
            {
                File.Delete(shot);
            }
        }
        if (!_ownsFolder)
        {
            return;
        }
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
