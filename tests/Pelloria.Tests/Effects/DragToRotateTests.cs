/*
 * Drives DragToRotate in a headless host with pointer and tilt input, and checks the turn of its
 * targets and the vertical slide of its element. Each test builds a Fixture, whose Down, Move and
 * Up send one pointer event and then step one 20 ms frame, so an assertion straight after them
 * sees the result. Tests that measure the ease-back over another frame length send the release to
 * the host themselves. The last test covers tempParl, a fixed turn without any dragging.
 */
using System.Numerics;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Platform;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

namespace Pelloria.Tests.Effects;

/// <summary>
/// An element (400 × 300 at (100, 100)) holding the behaviour, with its interactive area (200 wide, 100
/// high at (200, 150) on the screen) as a child, and two targets.
/// </summary>
public sealed class DragToRotateTests
{
    private const float Frame = 0.02f;
    private const float AreaX = 200f;
    private const float AreaY = 150f;
    private const float AreaWidth = 200f;

    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// A height of 300 keeps the plain layout from SceneHost.Place. Any other value anchors the
        /// element to the middle of the canvas's left edge, so its size delta becomes exactly that
        /// value, which may be zero or negative.
        /// </summary>
        public Fixture(float sizeDeltaHeight, DeviceProfile? device)
        {
            Host = SceneHost.Build(
                canvas =>
                {
                    var element = SceneHost.Place(canvas, "Element", 100, 100, 400, 300);
                    if (sizeDeltaHeight >= 0f)
                    {
                        // An image of negative height fails in the toolkit's shape builder; presses then land on the area.
                        element.sceneObject.AddComponent<Image>();
                    }
                    var area = SceneHost.Place(element, "Area", 100, 50, AreaWidth, 100).sceneObject.AddComponent<RawImage>();
                    var targets = new[] { new SceneObject("Target A"), new SceneObject("Target B") };
                    // Target B starts tilted about x, so TurnOf can tell whether the behaviour
                    // replaces a target's rotation or adds to it.
                    targets[1].transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
                    Drag = element.sceneObject.AddComponent(new DragToRotate { targetObjects = targets, interactiveArea = area });
                    Element = element;
                    // A centre anchor, so the element's height beyond its anchors is the size delta.
                    if (sizeDeltaHeight != 300f)
                    {
                        element.anchorMin = new Vector2(0f, 0.5f);
                        element.anchorMax = new Vector2(0f, 0.5f);
                        element.pivot = new Vector2(0f, 0.5f);
                        element.sizeDelta = new Vector2(400, sizeDeltaHeight);
                        element.anchoredPosition = new Vector2(100, 0);
                    }
                },
                device);
            Host.Step(Frame);
        }

        public HeadlessHost Host { get; }

        public DragToRotate Drag { get; private set; } = null!;

        public RectTransform Element { get; private set; } = null!;

        /// <summary>
        /// Checks the target's actual rotation against CurrentRotation before returning the latter,
        /// which is in degrees. The dot product is taken as an absolute value because q and -q are
        /// the same rotation. The limit allows about half a degree of difference, while a leftover
        /// x tilt of 0.5 rad would bring the dot product below 0.97.
        /// </summary>
        public float TurnOf(string target)
        {
            var q = Host.FindObject(target)!.transform.localRotation;
            var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Drag.CurrentRotation * MathF.PI / 180f);
            Assert.True(MathF.Abs(Quaternion.Dot(q, expected)) > 0.99999f, $"{target} is not turned about y only");
            return Drag.CurrentRotation;
        }

        public void Down(float x, float y)
        {
            Host.Input.PointerDown(1, SceneHost.Screen(x, y));
            Host.Step(Frame);
        }

        public void Move(float x, float y)
        {
            Host.Input.PointerMove(1, SceneHost.Screen(x, y));
            Host.Step(Frame);
        }

        public void Up(float x, float y)
        {
            Host.Input.PointerUp(1, SceneHost.Screen(x, y));
            Host.Step(Frame);
        }

        public void Dispose() => Host.Dispose();
    }

    private static Fixture Build(float sizeDeltaHeight = 300f, DeviceProfile? device = null) => new(sizeDeltaHeight, device);

    [Fact]
    public void Press_outside_the_area_starts_no_drag()
    {
        using var f = Build();

        // This point lies on the element but left of and below the area. The 280 px move would
        // reach the limit if a drag had begun, and 0.2 s of easing back would not hide that.
        f.Down(120, 120);
        f.Move(400, 120);
        f.Up(400, 120);
        f.Host.RunFor(0.2f, Frame);

        Assert.Equal(0f, f.Drag.CurrentRotation);
    }

    [Fact]
    public void Dragging_half_the_area_reaches_the_limit_stays_there_and_backs_off_at_once()
    {
        using var f = Build();
        var y = AreaY + 50;

        f.Down(AreaX + 20, y);
        f.Move(AreaX + 20 + (AreaWidth / 4), y);
        Assert.Equal(1.75f, f.TurnOf("Target A"), 4);
        f.Move(AreaX + 20 + (AreaWidth / 2), y);
        Assert.Equal(3.5f, f.TurnOf("Target A"), 4);
        // This goes far past the limit, and the next move back by 20 px must show at once. The
        // turn changes by 3.5 / 100 degrees per pixel, so 20 px take off 0.7; overshoot is not
        // stored up.
        f.Move(AreaX + 180 + 200, y);
        Assert.Equal(3.5f, f.TurnOf("Target B"), 4);
        f.Move(AreaX + 180 + 200 - 20, y);

        Assert.Equal(3.5f - 0.7f, f.TurnOf("Target B"), 4);
    }

    [Theory]
    [InlineData(0.25f, new[] { 1.75f, 0.875f, 0.4375f })]
    [InlineData(0.5f, new[] { 0f, 0f, 0f })]
    [InlineData(1f, new[] { 0f, 0f, 0f })]
    public void After_a_drag_the_turn_eases_back_by_frame_time_times_return_speed(float frame, float[] turns)
    {
        using var f = Build();
        f.Down(AreaX + 20, AreaY + 50);
        f.Move(AreaX + 120, AreaY + 50);
        Assert.Equal(3.5f, f.Drag.CurrentRotation, 4);
        // The release goes straight to the host because Up would also step a 20 ms frame, and the
        // turn would already have eased a little before the first measured frame.
        f.Host.Input.PointerUp(1, SceneHost.Screen(AreaX + 120, AreaY + 50));

        foreach (var turn in turns)
        {
            // Each frame removes the share frame time × 2 of the turn, capped at the whole: 0.25 s
            // halves it, 0.5 s removes it all, and 1 s must not swing it past zero.
            f.Host.Step(frame);
            Assert.Equal(turn, f.TurnOf("Target A"), 4);
        }
    }

    [Fact]
    public void Ease_back_stops_within_a_hundredth_of_a_degree_without_snapping()
    {
        using var f = Build();
        f.Down(AreaX + 20, AreaY + 50);
        f.Move(AreaX + 120, AreaY + 50);
        f.Up(AreaX + 120, AreaY + 50);

        f.Host.RunFor(10f, Frame);

        // A 20 ms frame leaves 96 % of the turn, so the first value below 0.01 can't be under
        // 0.0096. Reaching it takes about 3 s of the 10, which leaves time for any later snap to
        // zero to show.
        Assert.InRange(f.Drag.CurrentRotation, 0.0095f, 0.01f);
    }

    [Fact]
    public void With_an_accelerometer_the_tilt_sets_the_turn_and_after_a_drag_the_ease_back_follows_it()
    {
        using var f = Build(device: DeviceProfile.Phone);
        f.Host.Input.Tilt(new Vector3(0.25f, 0f, -1f));
        f.Host.Step(0.25f);
        Assert.Equal(1.75f, f.Drag.CurrentRotation, 4);
        f.Host.Input.Tilt(new Vector3(2f, 0f, -1f));
        f.Host.Step(0.25f);
        Assert.Equal(3.5f, f.Drag.CurrentRotation, 4);

        f.Down(AreaX + 150, AreaY + 50);
        f.Move(AreaX + 100, AreaY + 50);
        Assert.Equal(1.75f, f.Drag.CurrentRotation, 4);
        f.Host.Input.PointerUp(1, SceneHost.Screen(AreaX + 100, AreaY + 50));
        f.Host.Step(0.25f);

        // The tilt is still held and gives 3.5, which the 0.25 s frame halves. Easing from the
        // dragged 1.75 alone would leave 0.875.
        Assert.Equal(3.5f * 0.5f, f.TurnOf("Target A"), 4);
    }

    [Fact]
    public void Without_extra_height_a_vertical_drag_slides_nothing_and_logs_nothing()
    {
        using var f = Build(sizeDeltaHeight: 0f);
        var before = f.Element.anchoredPosition;
        var lines = f.Host.Log.Lines.Count;

        f.Down(AreaX + 20, 250);
        f.Move(AreaX + 20, 290);

        Assert.Equal(before, f.Element.anchoredPosition);
        Assert.Equal(lines, f.Host.Log.Lines.Count);
    }

    [Theory]
    [InlineData(40f, 20f)]
    [InlineData(-40f, 40f)]
    public void Vertical_drag_slides_the_element_by_dy_over_area_height_and_positive_extra_height_is_clamped(float sizeDeltaHeight, float expectedY)
    {
        using var f = Build(sizeDeltaHeight);
        var area = f.Host.FindObject("Canvas/Element/Area")!;
        // The area hangs from the element's lower edge, which moves with the height, so its
        // position is read rather than assumed. The value is the y of the area's lower edge: 280
        // for a height of 40 and 320 for -40. The press 10 above it and the move to 50 above it
        // both stay within the area's 100.
        var areaTop = f.Host.Do(() =>
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            ((RectTransform)area.transform).GetWorldCorners(corners);
            return corners[0].Y;
        });

        f.Down(AreaX + 20, areaTop + 10);
        f.Move(AreaX + 20, areaTop + 50);

        // 40 px over a 100 px area × 100 = 40 units; with 40 of extra height the frame's clamp keeps it at 20.
        Assert.Equal(expectedY, f.Element.anchoredPosition.Y, 3);
        Assert.Equal(100f, f.Element.anchoredPosition.X);
        var numbers = f.Host.Log.Lines.Where(l => l.Level == LogLevel.Info).TakeLast(3).Select(l => l.Text).ToArray();
        Assert.Equal(["100", "40", "40"], numbers);
    }

    [Fact]
    public void Fixed_turn_is_clamped_when_typed_in_but_not_at_run_time()
    {
        using var host = SceneHost.Build(_ => { });
        var turn = host.Do(() => new SceneObject("Picture").AddComponent<tempParl>());

        host.Do(() =>
        {
            // The clamp to 3.5 belongs to OnValidate, so the test calls it by hand after the
            // assignment. The later -6 is set without it and must reach the transform unchanged.
            turn.yRotation = 5f;
            turn.OnValidate();
        });
        Assert.Equal(3.5f, turn.yRotation);
        host.Do(() => turn.yRotation = -6f);
        host.Step(Frame);

        Assert.Equal(-6f, turn.yRotation);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -6f * MathF.PI / 180f);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, turn.transform.rotation)) > 0.99999f);
    }
}
