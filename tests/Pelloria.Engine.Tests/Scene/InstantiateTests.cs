using Pelloria.Engine.Events;
using Pelloria.Engine.Scene;

namespace Pelloria.Engine.Tests.Scene;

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
            template.SetActive(false);
        }));
        host.Step(0.02f);
        Assert.Empty(template.GetComponent<Recorder>()!.Journal);

        Recorder copy = null!;
        host.Do(() =>
        {
            copy = EngineObject.Instantiate(template).GetComponent<Recorder>()!;
            Assert.Empty(copy.Journal);
            copy.sceneObject.SetActive(true);
        });
        Assert.Equal(["t:wake", "t:enable"], copy.Journal);
        host.Step(0.02f);
        Assert.Equal(["t:wake", "t:enable", "t:start", "t:frame"], copy.Journal);
        Assert.Empty(template.GetComponent<Recorder>()!.Journal);
    }

    [Fact]
    public void Remove_all_listeners_keeps_the_persistent_ones()
    {
        var e = new UIEvent();
        var calls = new List<string>();
        e.AddPersistentListener(() => calls.Add("layout"));
        e.AddListener(() => calls.Add("code"));
        e.RemoveAllListeners();
        e.Invoke();
        Assert.Equal(["layout"], calls);
    }
}
