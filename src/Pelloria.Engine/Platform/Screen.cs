using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Scene;

namespace Pelloria.Engine.Platform;

/// <summary>The running game's screen and device, as behaviours read them.</summary>
public static class Screen
{
    private static readonly ScreenState Fallback = new(1920, 1080, DeviceProfile.Desktop);

    private static ScreenState State => World.Current?.Screen ?? Fallback;

    public static int width => State.Width;

    public static int height => State.Height;

    /// <summary>Safe area in pixels, origin bottom-left.</summary>
    public static Rect safeArea => State.SafeArea;

    /// <summary>True on phones and tablets (and the simulated phone).</summary>
    public static bool isMobilePlatform => State.Device.IsMobile;

    public static DeviceProfile device => State.Device;
}
