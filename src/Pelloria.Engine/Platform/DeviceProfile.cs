using Pelloria.Engine.Mathematics;

namespace Pelloria.Engine.Platform;

/// <summary>
/// The device the game believes it runs on: the desktop, or a simulated phone with a notch whose
/// safe area leaves the notch and the rounded corners free.
/// </summary>
public sealed record DeviceProfile
{
    public required string Name { get; init; }

    public bool IsMobile { get; init; }

    public bool HasAccelerometer { get; init; }

    /// <summary>Native screen size in pixels; 0 means "whatever the window is".</summary>
    public int NativeWidth { get; init; }

    public int NativeHeight { get; init; }

    /// <summary>Insets of the safe area in native pixels: left, bottom, right, top.</summary>
    public float InsetLeft { get; init; }

    public float InsetBottom { get; init; }

    public float InsetRight { get; init; }

    public float InsetTop { get; init; }

    public static DeviceProfile Desktop { get; } = new() { Name = "desktop" };

    /// <summary>A landscape phone of 2400 × 1080 with a notch on the left: safe area (100, 0, 2200, 1080).</summary>
    public static DeviceProfile Phone { get; } = new()
    {
        Name = "phone",
        IsMobile = true,
        HasAccelerometer = true,
        NativeWidth = 2400,
        NativeHeight = 1080,
        InsetLeft = 100,
        InsetRight = 100,
    };

    public static DeviceProfile? FromName(string name) => name switch
    {
        "desktop" => Desktop,
        "phone" => Phone,
        _ => null,
    };

    /// <summary>The safe area for a screen of the given size (insets scale with the screen).</summary>
    public Rect SafeAreaFor(int width, int height)
    {
        var sx = NativeWidth > 0 ? width / (float)NativeWidth : 1f;
        var sy = NativeHeight > 0 ? height / (float)NativeHeight : 1f;
        var left = InsetLeft * sx;
        var right = InsetRight * sx;
        var bottom = InsetBottom * sy;
        var top = InsetTop * sy;
        return new Rect(left, bottom, width - left - right, height - bottom - top);
    }
}
