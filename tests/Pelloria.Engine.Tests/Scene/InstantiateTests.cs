/*
 * Checks what EngineObject.Instantiate makes of a scene object, its children and their components.
 * A test host builds the template in its scene, one Step runs the first frame, and the copy is
 * made within host.Do. Apart from references held in structs, those into the copied subtree have
 * to point at the copy's counterparts, while those outside it stay; of an event's listeners only
 * the persistent ones come along. The copy then goes through its own waking and starting, apart
 * from the template.
 */
using Pelloria.Engine.Listeners;
using Pelloria.Engine.Scene;

namespace Pelloria.Engine.Tests.Scene;

// The formatter would put "));" after a scene-building lambda on a line of its own.
#pragma warning disable IDE0055

public sealed class InstantiateTests
{
    private sealed class Clicker : Behaviour
    {
        public UIEvent onClick = new();
        public int Clicks;
        public Clicker? Other;
        public SceneObject? Outside;
        public int[] Numbers = [1, 2, 3];

        public void Count() => Clicks++;
    }

    private enum Mood
    {
        Calm,
        Merry,
    }

    /// <summary>
    /// A struct holding an object reference: the copy takes it unchanged, so Where still names the
    /// template's child.
    /// </summary>
    private readonly record struct Spot(float X, SceneObject? Where);

    // One field of every kind a copy has to carry across, the ones set only in the constructor too.
    private sealed class Holder : Behaviour
    {
        /// <summary>
        /// Private and read-only, to show that such fields are copied as well; Fill and
        /// ReadOnlyList give the test its way in.
        /// </summary>
        private readonly List<SceneObject> _readOnlyList = [];
        public Mood mood;
        public Spot spot;
        public Spot? maybe;
        public int? count;
        public string? text;
        public Holder? self;
        public Action? callback;
        public object? boxed;
        public List<SceneObject>? children;

        public IReadOnlyList<SceneObject> ReadOnlyList => _readOnlyList;

        public void Fill(SceneObject child) => _readOnlyList.Add(child);

        public void Touch() => count = (count ?? 0) + 1;
    }

    [Fact]
    public void Every_kind_of_field_is_copied_and_only_object_references_are_remapped()
    {
        SceneObject template = null!;
        SceneObject outside = null!;
        using var host = TestHost.With(("Main", _ =>
        {
            outside = new SceneObject("Outside");
            template = new SceneObject("T");
            var child = new SceneObject("Child", new Transform(), template.transform);
            var h = template.AddComponent<Holder>();
            h.mood = Mood.Merry;
            h.spot = new Spot(2.5f, child);
            h.maybe = new Spot(4f, outside);
            h.count = 7;
            h.text = "hello";
            h.self = h;
            // The delegate's target is h itself, so the copy's callback has to be bound to the
            // copy.
            h.callback = h.Touch;
            h.boxed = 42;
            h.children = [child, outside];
            h.Fill(child);
        }));
        host.Step(0.02f);

        var copy = host.Do(() => EngineObject.Instantiate(template));
        var h = copy.GetComponent<Holder>()!;
        var original = template.GetComponent<Holder>()!;
        var copiedChild = copy.transform.GetChild(0).sceneObject;

        Assert.Equal((Mood.Merry, 2.5f, 4f, 7, "hello", 42), (h.mood, h.spot.X, h.maybe!.Value.X, h.count, h.text, h.boxed));
        // Structs are copied as they are; lists, the object's own references and its delegates follow the copy.
        Assert.Same(template.transform.GetChild(0).sceneObject, h.spot.Where);
        Assert.Same(outside, h.maybe.Value.Where);
        Assert.Same(h, h.self);
        // The list is a new one, and its elements are remapped singly: child becomes the copied
        // child, outside stays.
        Assert.Equal([copiedChild, outside], h.children);
        Assert.NotSame(original.children, h.children);
        Assert.Equal([copiedChild], h.ReadOnlyList);
        h.callback!();
        // Calling the copy's delegate raises its count from 7 to 8; the original still at 7 shows
        // that the target moved.
        Assert.Equal((8, 7), (h.count, original.count));
    }

    [Fact]
    public void Copy_remaps_references_inside_the_subtree_and_keeps_those_outside()
    {
        SceneObject template = null!;
        SceneObject outside = null!;
        using var host = TestHost.With(("Main", _ =>
        {
            outside = new SceneObject("Outside");
            template = new SceneObject("Key");
            var label = new SceneObject("Label", new Transform(), template.transform);
            var a = template.AddComponent<Clicker>();
            var b = label.AddComponent<Clicker>();
            a.Other = b;
            a.Outside = outside;
            // One listener of each sort: the persistent one must be carried over and rebound to
            // the copy's label, the runtime one left behind.
            a.onClick.AddPersistentListener(b.Count);
            a.onClick.AddListener(a.Count);
        }));
        host.Step(0.02f);

        var copy = host.Do(() => EngineObject.Instantiate(template, outside.transform));
        var copyA = copy.GetComponent<Clicker>()!;
        var copyB = copy.transform.GetChild(0).sceneObject.GetComponent<Clicker>()!;

        Assert.Equal("Key", copy.name);
        Assert.Same(copyB, copyA.Other);
        Assert.Same(outside, copyA.Outside);
        Assert.NotSame(template.GetComponent<Clicker>()!.Numbers, copyA.Numbers);
        Assert.Equal([1, 2, 3], copyA.Numbers);
        Assert.Same(outside.transform, copy.transform.parent);

        Assert.Equal(1, copyA.onClick.PersistentCount);
        Assert.Equal(0, copyA.onClick.RuntimeCount);
        // Only the persistent listener fires, so the copied label counts 1 while the copied key
        // and the template's label stay at 0.
        copyA.onClick.Invoke();
        Assert.Equal(1, copyB.Clicks);
        Assert.Equal(0, copyA.Clicks);
        Assert.Equal(0, template.transform.GetChild(0).sceneObject.GetComponent<Clicker>()!.Clicks);
    }

    [Fact]
    public void Copy_wakes_during_the_call_and_starts_before_its_next_frame()
    {
        SceneObject template = null!;
        using var host = TestHost.With(("Main", _ =>
        {
            template = new SceneObject("T");
            template.AddComponent(new Recorder { Tag = "t" });
            // Switched off while the scene is still being built, before anything wakes, so the
            // journal is empty after the step.
            template.SetActive(false);
        }));
        host.Step(0.02f);
        Assert.Empty(template.GetComponent<Recorder>()!.Journal);

        Recorder copy = null!;
        host.Do(() =>
        {
            copy = EngineObject.Instantiate(template).GetComponent<Recorder>()!;
            // The copy is inactive like its template, so it wakes only when switched on, within
            // SetActive itself.
            Assert.Empty(copy.Journal);
            copy.sceneObject.SetActive(true);
        });
        Assert.Equal(["t:wake", "t:enable"], copy.Journal);
        host.Step(0.02f);
        Assert.Equal(["t:wake", "t:enable", "t:start", "t:frame"], copy.Journal);
        // The copy writes to a journal of its own; a shared list would show its four entries here.
        Assert.Empty(template.GetComponent<Recorder>()!.Journal);
    }

    [Fact]
    public void Remove_all_listeners_keeps_the_persistent_ones()
    {
        var e = new UIEvent();
        var calls = new List<string>();
        e.AddPersistentListener(() => calls.Add("layout"));
        e.AddListener(() => calls.Add("code"));
        // Takes off the listener added by AddListener and leaves the persistent one, so a single
        // call is heard.
        e.RemoveAllListeners();
        e.Invoke();
        Assert.Equal(["layout"], calls);
    }
}
