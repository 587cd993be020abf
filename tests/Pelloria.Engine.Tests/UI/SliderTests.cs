/*
 * Drives a slider with simulated pointer and key input on a headless host and checks its value,
 * its change notifications and the anchors of its fill and handle. MakeSlider builds the scene
 * inside UiHost.Build, which runs a frame before it returns. The pointer and key helpers also run
 * a frame, so assertions can follow them directly. The slider is captured from the build callback
 * and can be used only once Build has returned.
 */
using System.Numerics;
using Pelloria.Engine.Input;
using Pelloria.Engine.UI;

namespace Pelloria.Engine.Tests.UI;

public sealed class SliderTests
{
    // The slider spans x 100..500 on the screen, range 0..10.
    [Theory]
    [InlineData(200f, false, 2.5f)]
    [InlineData(220f, true, 3f)]
    [InlineData(100f, false, 0f)]
    [InlineData(450f, false, 8.75f)]
    public void A_press_sets_the_value_from_the_position_along_the_slider(float x, bool wholeNumbers, float expected)
    {
        Slider slider = null!;
        using var ui = UiHost.Build(canvas => slider = MakeSlider(canvas, wholeNumbers));
        var calls = new List<float>();
        slider.onValueChanged.AddListener(calls.Add);

        ui.Down(0, x, 120);
        ui.Up(0, x, 120);

        Assert.Equal(expected, slider.value, 4);
        // A press at x 100 gives 0, which the slider already holds, so no call is expected. The
        // other rows expect one call, although both press and release land on the slider.
        Assert.Equal(expected == 0f ? [] : [expected], calls);
    }

    [Fact]
    public void Dragging_follows_the_pointer_and_places_fill_and_handle()
    {
        Slider slider = null!;
        using var ui = UiHost.Build(canvas => slider = MakeSlider(canvas, wholeNumbers: false));

        ui.Down(0, 150, 120);
        ui.Move(0, 250, 120);
        ui.Move(0, 400, 120);
        ui.Up(0, 400, 120);

        // x 400 is 300 of the 400 units along, or 0.75; the handle has both X anchors there, while
        // the fill reaches from 0 to it.
        Assert.Equal(7.5f, slider.value, 4);
        Assert.Equal(0.75f, slider.fillRect!.anchorMax.X, 4);
        Assert.Equal(0f, slider.fillRect.anchorMin.X);
        Assert.Equal(new Vector2(0.75f, 0.75f), new Vector2(slider.handleRect!.anchorMin.X, slider.handleRect.anchorMax.X));

        ui.Down(0, 150, 120);
        ui.Move(0, 700, 120);
        Assert.Equal(10f, slider.value);
        ui.Up(0, 700, 120);
    }

    [Fact]
    public void The_value_is_clamped_and_the_silent_setter_does_not_notify()
    {
        Slider slider = null!;
        using var ui = UiHost.Build(canvas => slider = MakeSlider(canvas, wholeNumbers: false));
        var calls = new List<float>();
        slider.onValueChanged.AddListener(calls.Add);

        slider.value = 42f;
        slider.value = 11f;
        slider.SetValueWithoutNotify(-3f);

        // 42 clamps to 10 and notifies; 11 clamps to the same 10, so it adds no call, and -3
        // becomes 0 silently.
        Assert.Equal([10f], calls);
        Assert.Equal(0f, slider.value);
    }

    [Fact]
    public void Arrow_keys_step_the_selected_slider()
    {
        Slider slider = null!;
        using var ui = UiHost.Build(canvas => slider = MakeSlider(canvas, wholeNumbers: true));
        // The click selects the slider, which the keys need, and sets the midpoint 5; two steps up
        // and one down then give 6.
        ui.Click(300, 120);
        Assert.Equal(5f, slider.value);

        ui.Key(Key.Right);
        ui.Key(Key.Right);
        ui.Key(Key.Left);

        Assert.Equal(6f, slider.value);
    }

    private static Slider MakeSlider(Engine.Scene.Transform canvas, bool wholeNumbers)
    {
        var rt = UiHost.Place(canvas, "Slider", 100, 100, 400, 40);
        UiHost.Add(rt, new Image());
        var fillArea = UiHost.Place(rt, "Fill Area", 0, 0, 0, 0);
        fillArea.Stretch();
        var fill = UiHost.Place(fillArea, "Fill", 0, 0, 0, 0);
        fill.anchorMax = Vector2.One;
        var handleArea = UiHost.Place(rt, "Handle Area", 0, 0, 0, 0);
        handleArea.Stretch();
        var handle = UiHost.Place(handleArea, "Handle", 0, 0, 20, 20);
        return UiHost.Add(rt, new Slider { minValue = 0f, maxValue = 10f, wholeNumbers = wholeNumbers, fillRect = fill, handleRect = handle });
    }
}
