using System.Collections.Concurrent;
using System.Numerics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;
using Pelloria.Midi;

namespace Pelloria.Desktop.Tests;

/// <summary>
/// The song book's guide in a real window on a private X server, followed with xdotool as a child would:
/// record, a key, stop, close the save panel and keep the take, save it, play, done. Each card must lie whole on the screen with its
/// arrow over the control it asks for.
/// </summary>
[Collection(SdlCollection.Name)]
public sealed class TutorialWindowTests : IClassFixture<XvfbFixture>
{
    private const string Screen = "medium";
    private const string Cards = Scenes.TutorialPaths.Cards + "/";

    private readonly XvfbFixture _x;

    public TutorialWindowTests(XvfbFixture x) => _x = x;

    [XvfbFact]
    public void The_guide_walks_a_first_recording_to_its_end_each_card_pointing_at_its_control()
    {
        var game = new GuideView();
        using var j = new WindowJourney(_x, Screen, scene: "SongBook", mute: true, everyFrame: game.Note);
        j.WaitFor(() => game.Showing == "Step1", "the first card");

        j.Step("record, as the first card asks", () =>
        {
            AssertPointsAt(game, "Step1", "record");
            j.Tap(game.At("record"));
            j.WaitFor(() => game.Showing == "KeyHint", "the key hint after recording started");
            Assert.True(game.Recording);
            AssertPointsAt(game, "KeyHint", "key");
        });

        j.Step("a key, as the hint asks", () =>
        {
            j.Tap(game.At("key"));
            j.WaitFor(() => game.Showing == "Step2", "the second card after a key");
            AssertPointsAt(game, "Step2", "record");
        });

        j.Step("stop, and the take kept and saved", () =>
        {
            j.Tap(game.At("record"));
            j.WaitFor(() => game.Showing == "Step3" && game.SavePanelOpen, "the last card and the save panel after stopping");
            AssertPointsAt(game, "Step3", "play");
            j.Tap(game.At("close save"));
            j.WaitFor(() => game.AskingToDiscard, "the question before the take is thrown away");
            // A take thrown away is gone, with nothing left to play: the child keeps it and names it.
            j.Tap(game.At("keep"));
            j.WaitFor(() => !game.AskingToDiscard && game.SavePanelOpen, "the save panel back");
            j.Type("First");
            j.Tap(game.At("save"));
            j.WaitFor(() => !game.SavePanelOpen && File.Exists(Path.Combine(j.DataFolder, "First.mid")), "the take saved as First");
        });

        j.Step("play, then done", () =>
        {
            j.Tap(game.At("play"));
            j.WaitFor(() => game.Playing, "the first recording playing");
            // The last card steps aside while the song plays and comes back for its tap when it ends.
            j.WaitFor(() => !game.Playing && game.LastCardInSight, "the first recording ended and the last card back");
            j.Tap(game.At("done"));
            j.WaitFor(() => game.Showing == string.Empty && game.Completed, "the guide's end after Done");
        });

        j.Step("recording after the guide", () =>
        {
            // Dismissed, it is in nobody's way: recording by taps goes on as before.
            j.Tap(game.At("record"));
            j.WaitFor(() => game.Recording, "a new recording after the guide");
            Assert.Equal(string.Empty, game.Showing);
        });
    }

    private static void AssertPointsAt(GuideView game, string card, string control)
    {
        var (width, height, _) = WindowJourney.Screens(Screen);
        var box = game.Box(card + " card");
        Assert.True(box.X >= 0 && box.Y >= 0 && box.Z <= width && box.W <= height, $"{card} lies whole on the screen ({box})");
        Assert.True(box.W - box.Y >= 100, $"{card} is tall enough to read");
        var arrow = game.At(card + " arrow");
        var target = game.At(control);
        Assert.InRange(arrow.X, target.X - 4, target.X + 4);
        Assert.True(arrow.X >= box.X && arrow.X <= box.Z, $"{card}'s arrow starts on its card");
    }

    /// <summary>Which card shows and where things are after each frame, noted on the program's thread, in window pixels from the top.</summary>
    private sealed class GuideView
    {
        private readonly ConcurrentDictionary<string, Vector4> _boxes = new();
        private readonly Vector3[] _corners = new Vector3[4];
        private float _height;

        public volatile bool Recording;
        public volatile bool SavePanelOpen;
        public volatile bool Playing;
        public volatile bool Completed;
        public volatile string Showing = string.Empty;
        public volatile bool AskingToDiscard;
        public volatile bool LastCardInSight;

        /// <summary>
        /// The centre of the box: left 100, top 200, right 180, bottom 240 gives (140, 220).
        /// </summary>
        public Vector2 At(string name)
        {
            var b = Box(name);
            return new Vector2((b.X + b.Z) / 2f, (b.Y + b.W) / 2f);
        }

        /// <summary>
        /// Throws for a name not yet noted, so wait for a state in which the element exists before
        /// asking for it.
        /// </summary>
        public Vector4 Box(string name) => _boxes.TryGetValue(name, out var b) ? b : throw new KeyNotFoundException(name);

        public void Note(GameRuntime game)
        {
            _height = game.World.Screen.Height;
            var song = game.World.FindObjectOfType<global::SongBook>();
            if (song is null)
            {
                return;
            }
            Recording = song.isRecording;
            SavePanelOpen = game.World.FindObject(Scenes.SongBookPaths.SavePanel)?.activeInHierarchy ?? false;
            Playing = game.World.FindObjectOfType<SongFilePlayer>()?.IsPlaying ?? false;
            var showing = string.Empty;
            foreach (var card in (string[])["Step1", "Step2", "Step3", "KeyHint"])
            {
                var group = SceneObject.Find(Cards + card);
                if (group is { activeInHierarchy: true })
                {
                    showing = card;
                    Note(card + " card", group.transform.Find("Card"));
                    Note(card + " arrow", group.transform.Find("Arrow"));
                }
            }
            Showing = showing;
            Note("record", song.recordBtn?.transform);
            Note("play", song.playBtn?.transform);
            Note("key", song.keyboardLayout?.transform.Find("E"));
            Note("done", SceneObject.Find(Cards + "Step3/Blocker")?.transform);
            Note("close save", game.World.FindObject(Scenes.SongBookPaths.SaveClose)?.transform);
            AskingToDiscard = game.World.FindObject(Scenes.SongBookPaths.SaveConfirm)?.activeInHierarchy ?? false;
            Note("keep", game.World.FindObject(Scenes.SongBookPaths.SaveConfirmKeep)?.transform);
            Note("save", game.World.FindObject(Scenes.SongBookPaths.SaveButton)?.transform);
            LastCardInSight = SceneObject.Find(Cards + "Step3")?.GetComponent<CanvasGroup>() is { alpha: > 0f };
            // The guide listens to the record toggle until it ends.
            Completed = song.recordBtn?.onValueChanged.RuntimeCount == 0;
        }

        private void Note(string name, Transform? t)
        {
            if (t is not RectTransform rt)
            {
                return;
            }
            rt.GetWorldCorners(_corners);
            _boxes[name] = new Vector4(_corners[0].X, _height - _corners[2].Y, _corners[2].X, _height - _corners[0].Y);
        }
    }
}
