/*
 * Checks how raw input sent to the host between steps appears to behaviours during a frame. Each
 * test starts a scene with one watcher that writes down what GameInput shows in its Update, sends
 * events through host.Input, steps the host and compares the whole list. The number of steps
 * matters: extra steps at the end prove that an event is not seen again.
 */
using System.Numerics;
using Pelloria.Engine.Input;
using Pelloria.Engine.Scene;
using Pelloria.Engine.Tests.Scene;

namespace Pelloria.Engine.Tests.Input;

public sealed class InputTests
{
    /// <summary>
    /// Notes down before up, whichever came first, and only the first touch. A frame with no input
    /// adds nothing to the list.
    /// </summary>
    private sealed class KeyWatcher : Behaviour
    {
        public List<string> Seen = [];

        protected override void Update()
        {
            if (GameInput.GetKeyDown(Key.A))
            {
                Seen.Add("down");
            }
            if (GameInput.GetKeyUp(Key.A))
            {
                Seen.Add("up");
            }
            if (GameInput.touchCount > 0)
            {
                var t = GameInput.GetTouch(0);
                Seen.Add($"touch {t.phase} {t.position.X},{t.position.Y}");
            }
        }
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_are_both_seen_in_that_frame()
    {
        // Set by the scene's callback when the scene is built, so it may be read only after that.
        KeyWatcher watcher = null!;
        using var host = TestHost.With(("Main", _ => watcher = new SceneObject("W").AddComponent<KeyWatcher>()));
        host.Step(0.02f);

        host.Input.KeyDown(Key.A);
        host.Input.KeyUp(Key.A);
        host.Step(0.02f);
        // Nothing is sent before this step, so a press or release that lasted beyond its frame
        // would appear twice.
        host.Step(0.02f);

        Assert.Equal(["down", "up"], watcher.Seen);
    }

    private sealed class DropWatcher : Behaviour
    {
        public List<string> Seen = [];

        protected override void Update()
        {
            foreach (var path in GameInput.droppedFiles)
            {
                Seen.Add(path);
            }
            // Closes each frame's entries, so the list also shows which frame a path was seen in.
            Seen.Add("|");
        }
    }

    [Fact]
    public void Dropped_files_are_seen_in_their_order_in_one_frame_only()
    {
        DropWatcher watcher = null!;
        using var host = TestHost.With(("Main", _ => watcher = new SceneObject("W").AddComponent<DropWatcher>()));
        host.Step(0.02f);

        host.Input.DropFile("/music/a.mid");
        host.Input.DropFile("/music/b.midi");
        host.Input.DropFile(string.Empty);
        host.Step(0.02f);
        host.Step(0.02f);

        // The first step gives a bare mark, the second both paths and a mark, the third a bare
        // mark again. The empty path leaves no entry.
        Assert.Equal(["|", "/music/a.mid", "/music/b.midi", "|", "|"], watcher.Seen);
    }

    [Fact]
    public void Focus_loss_releases_held_keys_so_no_note_hangs()
    {
        KeyWatcher watcher = null!;
        using var host = TestHost.With(("Main", _ => watcher = new SceneObject("W").AddComponent<KeyWatcher>()));
        host.Input.KeyDown(Key.A);
        host.Step(0.02f);
        // No KeyUp is sent, so the "up" in the list can only come from the loss of focus.
        host.Input.FocusLost();
        host.Step(0.02f);
        Assert.Equal(["down", "up"], watcher.Seen);
    }

    /// <summary>
    /// Events measure y from the top and behaviours from the bottom: 80 becomes 1000, so the view
    /// is 1080 high. The step without an event reports the touch as Stationary at its last place,
    /// and the step after Ended reports no touch.
    /// </summary>
    [Fact]
    public void Touches_report_phases_with_the_origin_at_the_bottom_left()
    {
        KeyWatcher watcher = null!;
        using var host = TestHost.With(("Main", _ => watcher = new SceneObject("W").AddComponent<KeyWatcher>()));
        host.Step(0.02f);
        host.Input.PointerDown(1, new Vector2(100, 80));
        host.Step(0.02f);
        host.Input.PointerMove(1, new Vector2(150, 80));
        host.Step(0.02f);
        host.Step(0.02f);
        host.Input.PointerUp(1, new Vector2(160, 80));
        host.Step(0.02f);
        host.Step(0.02f);
        Assert.Equal(["touch Began 100,1000", "touch Moved 150,1000", "touch Stationary 150,1000", "touch Ended 160,1000"], watcher.Seen);
    }

    /// <summary>
    /// The second touch goes down and up before a single step, yet must show two phases, so its end
    /// waits one frame. It has to begin at 600, not at its lift point 610 or at 1500, where the
    /// earlier touch ended. The last step checks that nothing is left over.
    /// </summary>
    [Fact]
    public void A_touch_pressed_and_lifted_inside_one_frame_begins_at_its_own_press_and_ends_in_the_next_frame()
    {
        KeyWatcher watcher = null!;
        using var host = TestHost.With(("Main", _ => watcher = new SceneObject("W").AddComponent<KeyWatcher>()));
        host.Step(0.02f);
        host.Input.PointerDown(1, new Vector2(1500, 80));
        host.Step(0.02f);
        host.Input.PointerUp(1, new Vector2(1500, 80));
        host.Step(0.02f);
        host.Input.PointerDown(2, new Vector2(600, 80));
        host.Input.PointerUp(2, new Vector2(610, 80));
        host.Step(0.02f);
        host.Step(0.02f);
        host.Step(0.02f);
        Assert.Equal(["touch Began 1500,1000", "touch Ended 1500,1000", "touch Began 600,1000", "touch Ended 610,1000"], watcher.Seen);
    }
}
