using System.Numerics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;
using Pelloria.Engine.UI.Events;

namespace Pelloria.Engine.Tests.UIFoundation;

/// <summary>Where presses, releases and clicks go: to the key each finger went down on, and up to the parent that handles them.</summary>
public sealed class PointerRoutingTests
{
    private sealed class Box : Graphic;

    private sealed class Presses : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Journal = [];

        public void OnPointerDown(PointerEventData eventData) => Journal.Add($"{name} down {eventData.pointerId}");

        public void OnPointerUp(PointerEventData eventData) => Journal.Add($"{name} up {eventData.pointerId}");

        public void OnPointerClick(PointerEventData eventData) => Journal.Add($"{name} click {eventData.pointerId}");
    }

    private static (SceneObject Obj, Presses Presses) Key(string name, RectTransform parent, float x)
    {
        var obj = new SceneObject(name, new RectTransform(), parent);
        var rt = (RectTransform)obj.transform;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, 0);
        rt.sizeDelta = new Vector2(100, 300);
        obj.AddComponent<Box>();
        return (obj, obj.AddComponent<Presses>());
    }

    [Fact]
    public void Two_fingers_hold_two_keys_and_each_release_goes_to_its_own_key_wherever_it_happens()
    {
        Presses c = null!;
        Presses d = null!;
        using var host = FoundationHost.Build(canvas =>
        {
            c = Key("C", canvas, 0).Presses;
            d = Key("D", canvas, 100).Presses;
        });
        host.Step(0.02f);

        // Screen y is measured from the top; the keys stand on the bottom edge (1080 − 300 … 1080).
        host.Input.PointerDown(1, new Vector2(50, 1000));
        host.Input.PointerDown(2, new Vector2(150, 1000));
        host.Step(0.02f);
        host.Input.PointerMove(1, new Vector2(600, 200));
        host.Input.PointerUp(1, new Vector2(600, 200));
        host.Input.PointerUp(2, new Vector2(150, 1000));
        host.Step(0.02f);

        Assert.Equal(["C down 1", "C up 1"], c.Journal);
        Assert.Equal(["D down 2", "D up 2", "D click 2"], d.Journal);
    }

    [Fact]
    public void A_press_on_a_child_bubbles_to_the_parent_that_handles_it()
    {
        Presses parent = null!;
        using var host = FoundationHost.Build(canvas =>
        {
            var (obj, presses) = Key("Button", canvas, 0);
            parent = presses;
            var icon = new SceneObject("Icon", new RectTransform(), obj.transform);
            ((RectTransform)icon.transform).sizeDelta = new Vector2(40, 40);
            icon.AddComponent<Box>();
        });
        host.Step(0.02f);
        host.Input.Tap(0, new Vector2(50, 930));
        host.Step(0.02f);
        Assert.Equal(["Button down 0", "Button up 0", "Button click 0"], parent.Journal);
    }
}
