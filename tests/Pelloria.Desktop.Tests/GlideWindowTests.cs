using Pelloria.Engine.Hosting;

namespace Pelloria.Desktop.Tests;

/// <summary>
/// In a real window on a private X server, reached from the menu: the mouse, its button held, slides along
/// the white keys from C to G, as xdotool moves it.
/// </summary>
[Collection(SdlCollection.Name)]
public sealed class GlideWindowTests : IClassFixture<XvfbFixture>
{
    private readonly XvfbFixture _x;

    public GlideWindowTests(XvfbFixture x) => _x = x;

    [XvfbFact]
    public void The_mouse_held_down_and_slid_from_C_to_G_plays_each_key_in_turn_and_lets_go_of_the_last_on_release()
    {
        var held = new HeldKeys();
        using var j = new WindowJourney(_x, "medium", mute: true, everyFrame: held.Note);

        j.Step("the song book from the menu", () =>
        {
            j.Tap("the piano entry", w => w.FindObject(Scenes.StartPaths.PianoEntry)?.transform);
            j.WaitForScene("SongBook");
            j.Frames(10);
        });

        j.Step("a slide from C to G with the button held", () =>
        {
            var whites = ScreenChecks.Keys(j).Where(k => !k.Black).OrderBy(k => k.Position).ToList();
            var from = whites[0].Press;
            var to = whites[4].Press;
            j.XDoTool($"mousemove --window {j.Window} --sync {(int)from.X} {(int)from.Y} mousedown 1 sleep 0.15");
            for (var x = (int)from.X; x <= (int)to.X; x += 12)
            {
                j.XDoTool($"mousemove --window {j.Window} {x} {(int)from.Y} sleep 0.03");
            }
            j.XDoTool("sleep 0.2");
            j.WaitFor(() => held.Now == "67", $"G held at the end of the slide; held: {held.Now}");
            j.Release();
            j.WaitFor(() => held.Now.Length == 0, "nothing held after the button is let go");

            Assert.Equal(["60", "62", "64", "65", "67"], held.InTurn);
        });
    }

    /// <summary>Which keys are held after each frame, noted on the program's thread so no frame of the slide is missed.</summary>
    private sealed class HeldKeys
    {
        private readonly List<string> _inTurn = [];
        private volatile string _now = string.Empty;

        public string Now => _now;

        /// <summary>Each set of held keys in the order they came, one entry per change, empty sets left out.</summary>
        public List<string> InTurn
        {
            get
            {
                lock (_inTurn)
                {
                    return [.. _inTurn];
                }
            }
        }

        public void Note(GameRuntime game)
        {
            if (game.World.FindObjectsOfType<global::SongBook>().FirstOrDefault() is not { } song)
            {
                return;
            }
            var held = string.Join(",", Enumerable.Range(0, song.KeysState.Length).Where(i => song.KeysState[i].Note is not null));
            if (held != _now && held.Length > 0)
            {
                lock (_inTurn)
                {
                    _inTurn.Add(held);
                }
            }
            _now = held;
        }
    }
}
