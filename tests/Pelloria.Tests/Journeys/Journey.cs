using System.Numerics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Platform;
using Pelloria.Engine.UI;
using Pelloria.Scenes;

namespace Pelloria.Tests.Journeys;

/// <summary>
/// The app as a family meets it: started at the menu with its own data folder, every scene reached by
/// tapping what a child would tap.
/// </summary>
internal sealed class Journey : IDisposable
{
    private readonly string _folder;
    private readonly bool _ownsFolder;

    /// <param name="folder">The data folder of an earlier journey, to start the app again on it; that journey removes it.</param>
    public Journey(string screen, int sampleRate = 48000, string? folder = null)
    {
        _ownsFolder = folder is null;
        _folder = folder ?? Directory.CreateTempSubdirectory("pelloria-journey-").FullName;
        var (width, height, device) = Screens(screen);
        Host = PelloriaApp.CreateHeadless(new HostOptions
        {
            StartScene = "Start",
            DataDirectory = _folder,
            ScreenWidth = width,
            ScreenHeight = height,
            Device = device,
            SampleRate = sampleRate,
        });
        Host.Step(0.02f);
    }

    /// <summary>The screens every journey runs on.</summary>
    public static TheoryData<string> AllScreens => ["desktop", "small", "phone"];

    public HeadlessHost Host { get; }

    public string Folder => _folder;

    /// <summary>Runs one frame: what was just pressed, typed or set is handled in it.</summary>
    public void OneFrame() => Host.Step(0.02f);

    /// <summary>Runs on past the count-in that tapping record starts, so that keys played next are in the take.</summary>
    public void PastTheCountIn() => Host.RunFor(4f);

    /// <summary>Runs on while the last notes played and the buttons' clicks ring out, until the app is quiet.</summary>
    public void UntilRungOut() => Host.RunFor(3f);

    public static (int Width, int Height, DeviceProfile Device) Screens(string screen) => screen switch
    {
        "desktop" => (1920, 1080, DeviceProfile.Desktop),
        "small" => (1024, 600, DeviceProfile.Desktop),
        "phone" => (2400, 1080, DeviceProfile.Phone),
        _ => throw new ArgumentOutOfRangeException(nameof(screen), screen, "desktop, small or phone"),
    };

    public RectTransform Rect(string path) =>
        (RectTransform)(Host.FindObject(path) ?? throw new InvalidOperationException($"{path} is not in scene {Host.ActiveSceneName}")).transform;

    /// <summary>The centre of a rectangle in screen pixels from the top, where a finger would go.</summary>
    public Vector2 ScreenCentre(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) * 0.5f;
        return new Vector2(centre.X, Host.Options.ScreenHeight - centre.Y);
    }

    /// <summary>
    /// A finger taps the middle of an object, lifts, and the app runs a few frames, and on until a song
    /// the tap began to load (on a worker) is on the roll.
    /// </summary>
    public void Tap(string path, int finger = 1)
    {
        var at = ScreenCentre(Rect(path));
        Host.Input.PointerDown(finger, at);
        OneFrame();
        Host.Input.PointerUp(finger, at);
        OneFrame();
        OneFrame();
        UntilSongLoaded();
    }

    /// <summary>Runs frames until no song is being read on a worker (at most 20 s of real time).</summary>
    public void UntilSongLoaded()
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (Host.Find<global::SongBook>() is { IsLoadingSong: true })
        {
            Assert.True(DateTime.UtcNow < deadline, "a song is still being read after 20 s");
            Thread.Sleep(1);
            OneFrame();
        }
    }

    /// <summary>A file is dropped on the window; the app runs on until it is brought in and, if it was, on the roll.</summary>
    public void Drop(string path)
    {
        Host.Input.DropFile(path);
        OneFrame();
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (Host.Find<global::SongBook>() is { IsImportingSong: true } or { IsLoadingSong: true })
        {
            Assert.True(DateTime.UtcNow < deadline, "a dropped song is still being read after 20 s");
            Thread.Sleep(1);
            OneFrame();
        }
        OneFrame();
    }

    /// <summary>From the menu, taps the piano entry and waits for the song book's first frames.</summary>
    public void OpenPiano()
    {
        Tap(StartPaths.PianoEntry);
        OneFrame();
        Assert.Equal("SongBook", Host.ActiveSceneName);
    }

    /// <summary>
    /// Where a finger plays a key of the song book, in screen pixels from the top: the middle of a black
    /// key, or low on a white key, below the black keys beside it.
    /// </summary>
    public Vector2 KeyPoint(int note)
    {
        var keyboard = Host.Find<KeyboardLayout>() ?? throw new InvalidOperationException("No keyboard in scene " + Host.ActiveSceneName);
        foreach (var key in keyboard.blackKeys)
        {
            if (key.GetComponent<PianoKeyScript>()!.keyID == note)
            {
                return ScreenCentre((RectTransform)key.transform);
            }
        }
        foreach (var key in keyboard.whiteKeys)
        {
            if (key.GetComponent<PianoKeyScript>()!.keyID == note)
            {
                var corners = new Vector3[4];
                ((RectTransform)key.transform).GetWorldCorners(corners);
                var x = (corners[0].X + corners[2].X) * 0.5f;
                var y = corners[0].Y + ((corners[1].Y - corners[0].Y) * 0.15f);
                return new Vector2(x, Host.Options.ScreenHeight - y);
            }
        }
        throw new ArgumentOutOfRangeException(nameof(note), note, "not a key of the keyboard");
    }

    /// <summary>In the song book: taps record, plays middle C on the computer keys for half a second, taps record off.</summary>
    public void RecordATake()
    {
        Tap(SongBookPaths.RecordButton);
        Host.Input.KeyDown(Pelloria.Engine.Input.Key.A);
        Host.RunFor(0.5f, 0.02f);
        Host.Input.KeyUp(Pelloria.Engine.Input.Key.A);
        OneFrame();
        Tap(SongBookPaths.RecordButton);
    }

    /// <summary>Types on the computer keyboard into whatever has the keys.</summary>
    public void Type(string text)
    {
        Host.Input.TypeText(text);
        OneFrame();
    }

    /// <summary>
    /// Presses computer keys together (a shortcut such as Ctrl+A) and lets go, all within one frame, as a
    /// quick hand on a real keyboard does; then the app runs a frame more.
    /// </summary>
    public void Press(params Pelloria.Engine.Input.Key[] keys)
    {
        foreach (var key in keys)
        {
            Host.Input.KeyDown(key);
        }
        for (var i = keys.Length - 1; i >= 0; i--)
        {
            Host.Input.KeyUp(keys[i]);
        }
        OneFrame();
        OneFrame();
    }

    /// <summary>From the menu, taps the storybook entry and waits for the story's first frames.</summary>
    public void OpenStory()
    {
        Tap(StartPaths.StoryEntry);
        OneFrame();
        Assert.Equal("Story", Host.ActiveSceneName);
    }

    /// <summary>A finger goes down at one point, moves to another in <paramref name="steps"/> frames, and lifts there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8, int finger = 1)
    {
        Host.Input.PointerDown(finger, from);
        OneFrame();
        for (var i = 1; i <= steps; i++)
        {
            Host.Input.PointerMove(finger, Vector2.Lerp(from, to, i / (float)steps));
            OneFrame();
        }
        Host.Input.PointerUp(finger, to);
        OneFrame();
        OneFrame();
    }

    public bool Active(string path) => Host.FindObject(path)?.activeInHierarchy ?? false;

    /// <summary>The object the keyboard's focus ring is drawn round, or null when none shows.</summary>
    public Pelloria.Engine.Scene.SceneObject? Ringed() =>
        Host.Do(() => Host.World.GetSystem<UISystem>()!.Focus.ringTarget?.sceneObject);

    private static string PathOf(Pelloria.Engine.Scene.SceneObject? obj)
    {
        var path = obj?.name ?? "nothing";
        for (var t = obj?.transform.parent; t is not null; t = t.parent)
        {
            path = t.sceneObject.name + "/" + path;
        }
        return path;
    }

    /// <summary>Presses Tab (or Shift+Tab) until the ring is round an object, failing after a lap's worth of presses.</summary>
    public void TabTo(string path, bool backwards = false)
    {
        var target = Host.FindObject(path) ?? throw new InvalidOperationException($"{path} is not in scene {Host.ActiveSceneName}");
        for (var i = 0; i < 40; i++)
        {
            if (ReferenceEquals(Ringed(), target))
            {
                return;
            }
            if (backwards)
            {
                Press(Pelloria.Engine.Input.Key.LeftShift, Pelloria.Engine.Input.Key.Tab);
            }
            else
            {
                Press(Pelloria.Engine.Input.Key.Tab);
            }
        }
        Assert.Fail($"Tab never reached {path}; the ring is round {PathOf(Ringed())}");
    }

    /// <summary>Taps the gear in the corner, which every scene shows, and checks the settings panel opened.</summary>
    public void OpenSettings()
    {
        Tap(SettingsPaths.Gear);
        Assert.True(Host.Do(() => SettingsManager.Instance!.window!.activeInHierarchy), $"the gear did not open the settings in {Host.ActiveSceneName}");
    }

    /// <summary>From an open settings panel outside the menu, its "Back to menu" button.</summary>
    public void BackToMenu()
    {
        Tap(SettingsPaths.MenuButton);
        OneFrame();
        Assert.Equal("Start", Host.ActiveSceneName);
    }

    /// <summary>True when the sound rendered since the last call is not silence.</summary>
    public bool Audible() => Host.Audio.TakeAudible();

    public void Dispose()
    {
        Host.Dispose();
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
