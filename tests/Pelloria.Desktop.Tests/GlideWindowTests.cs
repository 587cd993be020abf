using System.Diagnostics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Input;
using Pelloria.Engine.Rendering;
using Pelloria.Engine.Scene;

namespace Pelloria.Desktop.Tests;

/// <summary>
/// In a real window on a private X server, reached from the menu: the mouse, its button held, slides along
/// the white keys from C to G, as xdotool moves it.
/// </summary>
[Collection(SdlCollection.Name)]
public sealed class GlideWindowTests : IClassFixture<XvfbFixture>, IDisposable
{
    private const int Width = 1600;
    private const int Height = 900;
    private const float Scale = Width / 1920f;

    private readonly XvfbFixture _x;
    private readonly string _folder = Directory.CreateTempSubdirectory("pelloria-glide-x-").FullName;

    public GlideWindowTests(XvfbFixture x) => _x = x;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [XvfbFact]
    public void The_mouse_held_down_and_slid_from_C_to_G_plays_each_key_in_turn_and_lets_go_of_the_last_on_release()
    {
        var game = new ObservedKeys();
        var thread = new Thread(() => DesktopApp.Run(new DesktopOptions { DataDirectory = _folder, Width = Width, Height = Height, Mute = true }, game.Create))
        {
            IsBackground = true,
            Name = "desktop app",
        };
        thread.Start();
        try
        {
            WaitFor(() => game.Frames > 3, "the first frames");
            var window = _x.XDoTool("search --sync --onlyvisible --name ^Pelloria$").Split('\n')[0];
            _x.XDoTool($"windowfocus --sync {window}");
            // The menu's piano card, in units of the 1920 x 1080 layout.
            _x.XDoTool($"mousemove --window {window} --sync {(int)(1360 * Scale)} {(int)(560 * Scale)} click 1");
            WaitFor(() => game.InSongBook, "the song book after a click on the piano");
            Thread.Sleep(300);

            // White key p of the song book's keyboard is 122 units wide, one every 127 from x = 10; y 1000 is
            // low on the keys, below the black ones.
            static int KeyX(int p) => (int)((10 + (127 * p) + 61) * Scale);
            var y = (int)(1000 * Scale);
            _x.XDoTool($"mousemove --window {window} --sync {KeyX(0)} {y} mousedown 1 sleep 0.15");
            for (var x = KeyX(0); x <= KeyX(4); x += 12)
            {
                _x.XDoTool($"mousemove --window {window} {x} {y} sleep 0.03");
            }
            _x.XDoTool("sleep 0.2");
            WaitFor(() => game.HeldNow == "67", "G held at the end of the slide");
            _x.XDoTool("mouseup 1 sleep 0.2");
            WaitFor(() => game.HeldNow.Length == 0, "nothing held after the button is let go");

            Assert.Equal(["60", "62", "64", "65", "67"], game.HeldInTurn);
        }
        finally
        {
            game.Quit = true;
            Assert.True(thread.Join(15_000), "The program did not stop after the game asked to quit.");
        }
    }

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

    /// <summary>The real game, noting after each frame (on the program's thread) which keys are held.</summary>
    private sealed class ObservedKeys : IGameLoop
    {
        private readonly List<string> _inTurn = [];
        private GameRuntime? _game;
        private int _frames;

        public volatile bool Quit;
        public volatile bool InSongBook;
        public volatile string HeldNow = string.Empty;

        public int Frames => Volatile.Read(ref _frames);

        /// <summary>Each set of held keys in the order they came, one entry per change, empty sets left out.</summary>
        public List<string> HeldInTurn
        {
            get
            {
                lock (_inTurn)
                {
                    return [.. _inTurn];
                }
            }
        }

        public DrawList DrawList => _game!.DrawList;

        public int SampleRate => _game!.SampleRate;

        public bool QuitRequested => Quit || _game!.QuitRequested;

        public IGameLoop Create(HostOptions context)
        {
            _game = (GameRuntime)GameFactory.Create(context);
            return this;
        }

        public void Enqueue(in InputEvent inputEvent) => _game!.Enqueue(inputEvent);

        public void RunFrame(float deltaSeconds)
        {
            _game!.RunFrame(deltaSeconds);
            using (_game.Enter())
            {
                var song = Behaviour.FindObjectOfType<global::SongBook>();
                InSongBook = song is not null;
                if (song is not null)
                {
                    var held = string.Join(",", Enumerable.Range(0, song.KeysState.Length).Where(i => song.KeysState[i].Note is not null));
                    if (held != HeldNow && held.Length > 0)
                    {
                        lock (_inTurn)
                        {
                            _inTurn.Add(held);
                        }
                    }
                    HeldNow = held;
                }
            }
            Interlocked.Increment(ref _frames);
        }

        public void RenderAudio(Span<float> interleavedStereo) => _game!.RenderAudio(interleavedStereo);
    }
}
