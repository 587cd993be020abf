using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Input;
using Pelloria.Engine.Rendering;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;
using Pelloria.Midi;

namespace Pelloria.Desktop.Tests;

/// <summary>
/// The song book's guide in a real window on a private X server, followed with xdotool as a child would:
/// record, a key, stop, close the save panel, play, done. Each card must lie whole on the screen with its
/// arrow over the control it asks for.
/// </summary>
[Collection(SdlCollection.Name)]
public sealed class TutorialWindowTests : IClassFixture<XvfbFixture>, IDisposable
{
    private const int Width = 1600;
    private const int Height = 900;

    private readonly XvfbFixture _x;
    private readonly string _folder = Directory.CreateTempSubdirectory("pelloria-tutorial-x-").FullName;

    public TutorialWindowTests(XvfbFixture x) => _x = x;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [XvfbFact]
    public void The_guide_walks_a_first_recording_to_its_end_each_card_pointing_at_its_control()
    {
        var game = new ObservedGuide();
        var thread = new Thread(() => DesktopApp.Run(new DesktopOptions { StartScene = "SongBook", DataDirectory = _folder, Width = Width, Height = Height, Mute = true }, game.Create))
        {
            IsBackground = true,
            Name = "desktop app",
        };
        thread.Start();
        try
        {
            WaitFor(() => game.Showing == "Step1", "the first card");
            var window = _x.XDoTool("search --sync --onlyvisible --name ^Pelloria$").Split('\n')[0];
            _x.XDoTool($"windowfocus --sync {window}");

            AssertPointsAt(game, "Step1", "record");
            Click(window, game.At("record"));
            WaitFor(() => game.Showing == "KeyHint", "the key hint after recording started");
            Assert.True(game.Recording);
            AssertPointsAt(game, "KeyHint", "key");

            Click(window, game.At("key"));
            WaitFor(() => game.Showing == "Step2", "the second card after a key");
            AssertPointsAt(game, "Step2", "record");

            Click(window, game.At("record"));
            WaitFor(() => game.Showing == "Step3" && game.SavePanelOpen, "the last card and the save panel after stopping");
            AssertPointsAt(game, "Step3", "play");
            Click(window, game.At("close save"));
            WaitFor(() => game.AskingToDiscard, "the question before the take is thrown away");
            Click(window, game.At("throw away"));
            WaitFor(() => !game.SavePanelOpen, "the save panel closed");

            Click(window, game.At("play"));
            WaitFor(() => game.Playing, "the first recording playing");
            // The last card steps aside while the song plays and comes back for its tap when it ends.
            WaitFor(() => !game.Playing && game.LastCardInSight, "the first recording ended and the last card back");
            Click(window, game.At("done"));
            WaitFor(() => game.Showing == string.Empty && game.Completed, "the guide's end after Done");

            // Dismissed, it is in nobody's way: recording by taps goes on as before.
            Click(window, game.At("record"));
            WaitFor(() => game.Recording, "a new recording after the guide");
            Assert.Equal(string.Empty, game.Showing);
        }
        finally
        {
            game.Quit = true;
            Assert.True(thread.Join(15_000), "The program did not stop after the game asked to quit.");
        }
    }

    private static void AssertPointsAt(ObservedGuide game, string card, string control)
    {
        var box = game.Box(card + " card");
        Assert.True(box.X >= 0 && box.Y >= 0 && box.Z <= Width && box.W <= Height, $"{card} lies whole on the screen ({box})");
        Assert.True(box.W - box.Y >= 100, $"{card} is tall enough to read");
        var arrow = game.At(card + " arrow");
        var target = game.At(control);
        Assert.InRange(arrow.X, target.X - 4, target.X + 4);
        Assert.True(arrow.X >= box.X && arrow.X <= box.Z, $"{card}'s arrow starts on its card");
    }

    private void Click(string window, Vector2 at) =>
        _x.XDoTool($"mousemove --window {window} --sync {(int)at.X} {(int)at.Y} click 1");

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

    /// <summary>The real game, reporting after each frame which card shows and where things are, in window pixels from the top.</summary>
    private sealed class ObservedGuide : IGameLoop
    {
        private readonly ConcurrentDictionary<string, Vector4> _boxes = new();
        private readonly Vector3[] _corners = new Vector3[4];
        private GameRuntime? _game;

        public volatile bool Quit;
        public volatile bool Recording;
        public volatile bool SavePanelOpen;
        public volatile bool Playing;
        public volatile bool Completed;
        public volatile string Showing = string.Empty;
        public volatile bool AskingToDiscard;
        public volatile bool LastCardInSight;

        public DrawList DrawList => _game!.DrawList;

        public int SampleRate => _game!.SampleRate;

        public bool QuitRequested => Quit || _game!.QuitRequested;

        public Vector2 At(string name)
        {
            var b = Box(name);
            return new Vector2((b.X + b.Z) / 2f, (b.Y + b.W) / 2f);
        }

        public Vector4 Box(string name) => _boxes.TryGetValue(name, out var b) ? b : throw new KeyNotFoundException(name);

        public IGameLoop Create(HostOptions context)
        {
            _game = (GameRuntime)GameFactory.Create(context);
            return this;
        }

        public void Enqueue(in InputEvent inputEvent) => _game!.Enqueue(inputEvent);

        public void RenderAudio(Span<float> interleavedStereo) => _game!.RenderAudio(interleavedStereo);

        public void RunFrame(float deltaSeconds)
        {
            _game!.RunFrame(deltaSeconds);
            using (_game.Enter())
            {
                var song = Behaviour.FindObjectOfType<global::SongBook>();
                if (song is null)
                {
                    return;
                }
                Recording = song.isRecording;
                SavePanelOpen = song.scrapDialogue?.transform.Find(Scenes.SongBookPaths.InDialogue.SavePanel)?.sceneObject.activeInHierarchy ?? false;
                Playing = Behaviour.FindObjectOfType<SongFilePlayer>()?.IsPlaying ?? false;
                var showing = string.Empty;
                foreach (var card in (string[])[Scenes.TutorialPaths.Name.Step1, Scenes.TutorialPaths.Name.Step2, Scenes.TutorialPaths.Name.Step3, Scenes.TutorialPaths.Name.KeyHint])
                {
                    var group = SceneObject.Find(Scenes.TutorialPaths.GuideCard(card));
                    if (group is { activeInHierarchy: true })
                    {
                        showing = card;
                        Note(card + " card", group.transform.Find(Scenes.TutorialPaths.Name.Card));
                        Note(card + " arrow", group.transform.Find(Scenes.TutorialPaths.Name.Arrow));
                    }
                }
                Showing = showing;
                Note("record", song.recordBtn?.transform);
                Note("play", song.playBtn?.transform);
                Note("key", song.keyboardLayout?.transform.Find("E"));
                Note("done", SceneObject.Find(Scenes.TutorialPaths.Blocker)?.transform);
                Note("close save", song.scrapDialogue?.transform.Find(Scenes.SongBookPaths.InDialogue.SaveClose));
                var confirm = song.scrapDialogue?.transform.Find(Scenes.SongBookPaths.InDialogue.Confirm);
                AskingToDiscard = confirm?.sceneObject.activeInHierarchy ?? false;
                Note("throw away", confirm?.Find(Scenes.SongBookPaths.InCard.Confirm));
                LastCardInSight = SceneObject.Find(Scenes.TutorialPaths.Step3)?.GetComponent<CanvasGroup>() is { alpha: > 0f };
                // The guide listens to the record toggle until it ends.
                Completed = song.recordBtn?.onValueChanged.RuntimeCount == 0;
            }
        }

        private void Note(string name, Transform? t)
        {
            if (t is not RectTransform rt)
            {
                return;
            }
            rt.GetWorldCorners(_corners);
            _boxes[name] = new Vector4(_corners[0].X, Height - _corners[2].Y, _corners[2].X, Height - _corners[0].Y);
        }
    }
}
