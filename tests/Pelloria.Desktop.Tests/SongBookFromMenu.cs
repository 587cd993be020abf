using System.Numerics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Input;
using Pelloria.Engine.Platform;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

namespace Pelloria.Desktop.Tests;

/// <summary>
/// The real program, offscreen, started at the menu: a tap on the piano opens the song book, the test's
/// steps run as a family's would, and the window is captured. Places are handed back in the
/// screenshot's pixels, the phone's frame taken into account.
/// </summary>
internal sealed class SongBookFromMenu
{
    // The frames run here render their share of sound, as the program's own frames do without a device:
    // a song plays, and the keys it lights follow it.
    private readonly Audio.FramePacedAudio _sound;

    private SongBookFromMenu(GameRuntime game, Func<Vector2, Vector2> toWindow)
    {
        Game = game;
        ToWindow = toWindow;
        _sound = new Audio.FramePacedAudio(game, DesktopApp.MaxFrameSeconds);
    }

    public GameRuntime Game { get; }

    /// <summary>From the game's screen pixels (origin top left) to the screenshot's.</summary>
    public Func<Vector2, Vector2> ToWindow { get; }

    public static DesktopOptions Options(string screen, string folder, string path) => screen switch
    {
        "desktop" => new DesktopOptions { ScreenshotPath = path, DataDirectory = folder, Frames = 6, Mute = true },
        "phone" => new DesktopOptions { Device = DeviceProfile.Phone, ScreenshotPath = path, DataDirectory = folder, Frames = 6, Mute = true },
        _ => throw new ArgumentOutOfRangeException(nameof(screen), screen, "desktop or phone"),
    };

    /// <summary>Runs the program to the song book, then the steps, and captures what it draws.</summary>
    public static (Screenshot Shot, T Found) Capture<T>(string screen, string folder, string name, Func<SongBookFromMenu, T> steps)
    {
        var path = Path.Combine(folder, name + ".png");
        var options = Options(screen, folder, path);
        T found = default!;
        var exit = DesktopApp.Run(options, context =>
        {
            var game = (GameRuntime)GameFactory.Create(context);
            Func<Vector2, Vector2> toWindow = options.Device == DeviceProfile.Phone
                ? p => PhoneLayout.Fit(options.Width, options.Height).ToWindow(p)
                : p => p;
            var run = new SongBookFromMenu(game, toWindow);
            // The journey runs just before the captured frame: the window's own first events (a focus
            // change lets go of every key and finger) are behind it by then.
            return new BeforeEachFrame(game, frame =>
            {
                if (frame + 1 != options.Frames)
                {
                    return;
                }
                run.Frames(2);
                run.Tap(Scenes.StartPaths.PianoEntry);
                run.Frames(3);
                using (game.Enter())
                {
                    Assert.Equal("SongBook", SceneManager.ActiveSceneName);
                }
                found = steps(run);
            });
        });
        Assert.Equal(ExitCodes.Success, exit);
        var keep = Environment.GetEnvironmentVariable("PELLORIA_KEEP_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            File.Copy(path, Path.Combine(keep, $"{name}-{screen}.png"), overwrite: true);
        }
        return (Screenshot.Load(path), found);
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Game.RunFrame(1f / 60f);
            _sound.Render(1f / 60f);
        }
    }

    public T In<T>(Func<T> read)
    {
        using (Game.Enter())
        {
            return read();
        }
    }

    public void Do(Action act)
    {
        using (Game.Enter())
        {
            act();
        }
    }

    /// <summary>A finger taps the middle of an object and lifts.</summary>
    public void Tap(string path)
    {
        var at = In(() => Box(Rect(path)).Centre);
        Game.Enqueue(InputEvent.PointerDown(1, at));
        Frames(1);
        Game.Enqueue(InputEvent.PointerUp(1, at));
        Frames(2);
        // A song the tap began to load is read on a worker: go on once it is on the roll.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (In(() => Behaviour.FindObjectOfType<global::SongBook>() is { IsLoadingSong: true }))
        {
            Assert.True(DateTime.UtcNow < deadline, "a song is still being read after 20 s");
            Thread.Sleep(1);
            Frames(1);
        }
    }

    public static RectTransform Rect(string path) =>
        (RectTransform)(World.Current!.FindObject(path) ?? throw new InvalidOperationException($"{path} is not in the scene")).transform;

    /// <summary>A rectangle's box in the game's screen pixels, origin top left; call inside the game.</summary>
    public static ScreenBox Box(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        var height = Pelloria.Engine.Platform.Screen.height;
        return new ScreenBox(corners[0].X, height - corners[1].Y, corners[2].X - corners[0].X, corners[1].Y - corners[0].Y);
    }

    /// <summary>A box of the game's screen moved into the screenshot's pixels.</summary>
    public ScreenBox InWindow(ScreenBox box)
    {
        var min = ToWindow(new Vector2(box.Left, box.Top));
        var max = ToWindow(new Vector2(box.Left + box.Width, box.Top + box.Height));
        return new ScreenBox(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}

/// <summary>A box in pixels, origin top left.</summary>
internal readonly record struct ScreenBox(float Left, float Top, float Width, float Height)
{
    public Vector2 Centre => new(Left + (Width / 2f), Top + (Height / 2f));

    /// <summary>The part of the box between fractions of its width and height (0 at the left and top).</summary>
    public ScreenBox Part(float fromX, float toX, float fromY, float toY) =>
        new(Left + (Width * fromX), Top + (Height * fromY), Width * (toX - fromX), Height * (toY - fromY));

    public TextOnFace Text(Screenshot shot) => TextOnFace.Measure(shot, (int)Left, (int)Top, (int)Width, (int)Height);
}
