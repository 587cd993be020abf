using System.Diagnostics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Input;
using Pelloria.Engine.Rendering;

namespace Pelloria.Desktop.Tests;

/// <summary>The real program in a window on a private X server, driven by xdotool clicks.</summary>
[Collection(SdlCollection.Name)]
public sealed class ShellWindowTests : IClassFixture<XvfbFixture>, IDisposable
{
    private const int Width = 1600;
    private const int Height = 900;
    private const float Scale = Width / 1920f;

    private readonly XvfbFixture _x;
    private readonly string _folder = Directory.CreateTempSubdirectory("pelloria-shell-x-").FullName;

    public ShellWindowTests(XvfbFixture x) => _x = x;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [XvfbFact]
    public void Clicking_the_piano_entry_opens_the_song_book_and_the_settings_exit_returns_to_the_menu()
    {
        var observed = new ObservedGame();
        var thread = new Thread(() => DesktopApp.Run(new DesktopOptions { DataDirectory = _folder, Width = Width, Height = Height, Mute = true }, observed.Create))
        {
            IsBackground = true,
            Name = "desktop app",
        };
        thread.Start();
        try
        {
            WaitFor(() => observed.Frames > 3, "the first frames");
            Assert.Equal("Start", observed.Scene);
            var window = _x.XDoTool("search --sync --onlyvisible --name ^Pelloria$").Split('\n')[0];
            _x.XDoTool($"windowfocus --sync {window}");

            Click(window, 960 + 400, 540 + 90);
            WaitFor(() => observed.Scene == "SongBook", "the song book after a click on its entry");

            Click(window, 1920 - 84, 84);
            WaitFor(() => observed.SettingsOpen, "the settings panel after a click on the gear");

            // In the song book the card (572 high, centred: no "Read to me" row) ends with its menu button.
            Click(window, 960, 540 + 286 - 48 - 52);
            WaitFor(() => observed.Scene == "Start" && !observed.SettingsOpen, "the menu after the settings exit");
        }
        finally
        {
            observed.Quit = true;
            Assert.True(thread.Join(15_000), "The program did not stop after the game asked to quit.");
        }
    }

    private void Click(string window, float x, float y) =>
        _x.XDoTool($"mousemove --window {window} --sync {(int)(x * Scale)} {(int)(y * Scale)} click 1");

    private static void WaitFor(Func<bool> condition, string what, int timeoutMs = 15_000)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.ElapsedMilliseconds > timeoutMs)
            {
                throw new TimeoutException($"Waited {timeoutMs} ms for {what}.");
            }
            Thread.Sleep(10);
        }
    }

    /// <summary>The real game, reporting after each frame (on the program's thread) what the test waits for.</summary>
    private sealed class ObservedGame : IGameLoop
    {
        private GameRuntime? _game;
        private volatile string _scene = string.Empty;
        private volatile bool _settingsOpen;
        private int _frames;

        public volatile bool Quit;

        public string Scene => _scene;

        public bool SettingsOpen => _settingsOpen;

        public int Frames => Volatile.Read(ref _frames);

        public DrawList DrawList => _game!.DrawList;

        public int SampleRate => _game!.SampleRate;

        public bool QuitRequested => Quit || _game!.QuitRequested;

        public IGameLoop Create(GameLoopContext context)
        {
            _game = (GameRuntime)GameFactory.Create(context);
            return this;
        }

        public void Enqueue(in InputEvent inputEvent) => _game!.Enqueue(inputEvent);

        public void RunFrame(float deltaSeconds)
        {
            _game!.RunFrame(deltaSeconds);
            _scene = _game.World.ActiveSceneName;
            using (_game.Enter())
            {
                _settingsOpen = SettingsManager.Instance?.window?.activeSelf ?? false;
            }
            Interlocked.Increment(ref _frames);
        }

        public void RenderAudio(Span<float> interleavedStereo) => _game!.RenderAudio(interleavedStereo);
    }
}
