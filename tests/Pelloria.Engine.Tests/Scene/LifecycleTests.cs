/*
 * Pins down when behaviours are woken, enabled, started, updated, disabled and destroyed.
 * TestHost.With builds a host from named scene builders and has loaded the first scene by the time
 * it returns; a Step then runs a frame, and Do runs code against the world between frames.
 * Recorder components write tagged entries such as root:wake, often into one shared journal, so
 * the tests can compare the order across objects. The later tests cover scene changes, faults in a
 * behaviour and lookups.
 */
using Pelloria.Engine.Scene;

namespace Pelloria.Engine.Tests.Scene;

// The formatter would put "));" after a scene-building lambda on a line of its own.
#pragma warning disable IDE0055

public sealed class LifecycleTests
{
    [Fact]
    public void Scene_load_wakes_in_hierarchy_order_then_notifies_then_starts_before_the_first_frame()
    {
        var journal = new List<string>();
        using var host = TestHost.With(("Main", world =>
        {
            var root = new SceneObject("Root");
            root.AddComponent(new Recorder { Journal = journal, Tag = "root" });
            var child = new SceneObject("Child", new Transform(), root.transform);
            child.AddComponent(new Recorder { Journal = journal, Tag = "child" });
            var second = new SceneObject("Second");
            second.AddComponent(new Recorder { Journal = journal, Tag = "second" });
            // Subscribed while the scene is being built, early enough to hear the event of this
            // same load.
            world.SceneLoaded += name => journal.Add("loaded:" + name);
        }));

        // No Step has run yet: the load itself wakes and enables the objects, parent before child,
        // and then raises SceneLoaded.
        Assert.Equal(["root:wake", "root:enable", "child:wake", "child:enable", "second:wake", "second:enable", "loaded:Main"], journal);

        journal.Clear();
        host.Step(0.02f);
        // The three starts come before the first frame entry, so an Update can rely on the others'
        // start having run.
        Assert.Equal(["root:start", "child:start", "second:start", "root:frame", "child:frame", "second:frame"], journal);

        journal.Clear();
        host.Step(0.02f);
        Assert.Equal(["root:frame", "child:frame", "second:frame"], journal);
    }

    [Fact]
    public void Inactive_objects_wake_when_first_activated_and_disable_when_a_parent_is_deactivated()
    {
        var journal = new List<string>();
        SceneObject parent = null!;
        SceneObject hidden = null!;
        using var host = TestHost.With(("Main", _ =>
        {
            parent = new SceneObject("Parent");
            hidden = new SceneObject("Hidden", new Transform(), parent.transform);
            hidden.AddComponent(new Recorder { Journal = journal, Tag = "h" });
            hidden.SetActive(false);
        }));
        host.Step(0.02f);
        Assert.Empty(journal);

        // Activation wakes and enables within the call, while the start waits for the next step.
        host.Do(() => hidden.SetActive(true));
        Assert.Equal(["h:wake", "h:enable"], journal);
        host.Step(0.02f);
        Assert.Equal(["h:wake", "h:enable", "h:start", "h:frame"], journal);

        journal.Clear();
        host.Do(() => parent.SetActive(false));
        host.Step(0.02f);
        // The step adds no frame entry: an object under an inactive parent is not updated, though
        // its own activeSelf stays true.
        Assert.Equal(["h:disable"], journal);
        Assert.False(hidden.activeInHierarchy);
        Assert.True(hidden.activeSelf);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var journal = new List<string>();
        SceneObject victim = null!;
        using var host = TestHost.With(("Main", _ =>
        {
            victim = new SceneObject("Victim");
            victim.AddComponent(new Recorder { Journal = journal, Tag = "v" });
        }));
        host.Step(0.02f);
        journal.Clear();

        host.Do(() =>
        {
            EngineObject.Destroy(victim);
            // Destroy only marks the object, which is still alive and can be found until the frame
            // ends.
            Assert.False(victim.IsDestroyed);
            Assert.NotNull(host.World.FindObject("Victim"));
        });
        host.Step(0.02f);

        // The victim still gets its update in the step after the call, then is disabled and
        // destroyed.
        Assert.Equal(["v:frame", "v:disable", "v:destroy"], journal);
        Assert.True(victim.IsDestroyed);
        Assert.Null(host.FindObject("Victim"));
    }

    [Fact]
    public void Scene_load_happens_next_frame_and_keeps_only_surviving_objects()
    {
        var journal = new List<string>();
        using var host = TestHost.With(
            ("A", _ =>
            {
                var keeper = new SceneObject("Keeper");
                keeper.AddComponent(new Recorder { Journal = journal, Tag = "keeper" });
                EngineObject.DontDestroyOnLoad(keeper);
                new SceneObject("Local").AddComponent(new Recorder { Journal = journal, Tag = "local" });
            }),
            ("B", _ => new SceneObject("Fresh").AddComponent(new Recorder { Journal = journal, Tag = "fresh" })));
        host.Step(0.02f);
        journal.Clear();

        host.Do(() => SceneManager.LoadScene("B"));
        // LoadScene only asks for the change; the current scene stays until the next step.
        Assert.Equal("A", host.ActiveSceneName);
        host.Step(0.02f);

        Assert.Equal("B", host.ActiveSceneName);
        Assert.NotNull(host.FindObject("Keeper"));
        Assert.Null(host.FindObject("Local"));
        Assert.NotNull(host.FindObject("Fresh"));
        // Local is torn down first, then Fresh is woken and started, and then Keeper and Fresh get
        // their frame. Keeper has no new wake or start, since it was carried over.
        Assert.Equal(["local:disable", "local:destroy", "fresh:wake", "fresh:enable", "fresh:start", "keeper:frame", "fresh:frame"], journal);
    }

    [Fact]
    public void Unknown_scene_logs_an_error_and_keeps_the_current_one()
    {
        using var host = TestHost.With(("A", world => _ = new SceneObject("Here")));
        host.Do(() => SceneManager.LoadScene("Nowhere"));
        host.Step(0.02f);
        Assert.Equal("A", host.ActiveSceneName);
        Assert.NotNull(host.FindObject("Here"));
        Assert.Contains(host.Log.Lines, l => l.Level == Diagnostics.LogLevel.Error && l.Text.Contains("Nowhere", StringComparison.Ordinal));
    }

    [Fact]
    public void A_fault_in_one_behaviour_is_logged_and_the_others_still_run()
    {
        var journal = new List<string>();
        using var host = TestHost.With(("Main", _ =>
        {
            // Bad is added first, so its exception comes before Good has had its frame.
            new SceneObject("Bad").AddComponent<Faulty>();
            new SceneObject("Good").AddComponent(new Recorder { Journal = journal, Tag = "good" });
        }));
        host.Step(0.02f);
        Assert.Contains("good:frame", journal);
        Assert.Contains(host.Log.Lines, l => l.Level == Diagnostics.LogLevel.Error && l.Text.Contains("Faulty", StringComparison.Ordinal));
    }

    [Fact]
    public void Find_by_path_and_by_kind_see_only_active_objects()
    {
        using var host = TestHost.With(("Main", _ =>
        {
            var canvas = new SceneObject("Canvas");
            var content = new SceneObject("Content", new Transform(), canvas.transform);
            var page = new SceneObject("PageText", new Transform(), content.transform);
            page.AddComponent(new Recorder { Tag = "page" });
            var off = new SceneObject("Off", new Transform(), content.transform);
            off.AddComponent(new Recorder { Tag = "off" });
            off.SetActive(false);
        }));

        Assert.Equal("PageText", host.FindObject("Canvas/Content/PageText")?.name);
        // Off exists but is inactive, so the path finds nothing, as for a name that is not there.
        Assert.Null(host.FindObject("Canvas/Content/Off"));
        Assert.Null(host.FindObject("Canvas/Nope"));
        Assert.Equal("page", host.Find<Recorder>()!.Tag);
        // includeInactive adds the one on Off to the one on PageText.
        Assert.Equal(2, host.Do(() => EngineObject.FindObjectsOfType<Recorder>(includeInactive: true)).Count);
    }

    private sealed class Faulty : Behaviour
    {
        /// <summary>
        /// Throws on each update; the log entry is found by this class's name.
        /// </summary>
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
