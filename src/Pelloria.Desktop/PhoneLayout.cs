using System.Numerics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Platform;

namespace Pelloria.Desktop;

/// <summary>
/// Where the simulated landscape phone sits in the window: the screen of <see cref="DeviceProfile.Phone"/>
/// in a bezel, scaled to fit and centred. All lengths of the phone are in its own screen pixels until
/// <see cref="Scale"/> is applied.
/// </summary>
internal readonly record struct PhoneLayout(float ScreenX, float ScreenY, float Scale)
{
    public static int ScreenWidth => DeviceProfile.Phone.NativeWidth;

    public static int ScreenHeight => DeviceProfile.Phone.NativeHeight;

    public const float Bezel = 60f;
    public const float BodyCornerRadius = 170f;
    public const float ScreenCornerRadius = 110f;

    /// <summary>The notch sits on the left edge in landscape, inside the unsafe strip.</summary>
    public static Rect Notch => new(0f, 380f, 76f, 320f);

    /// <summary>Screen area clear of the notch and the rounded corners.</summary>
    public static Rect SafeArea => DeviceProfile.Phone.SafeAreaFor(ScreenWidth, ScreenHeight);

    private const float WindowMargin = 0.04f;

    public static PhoneLayout Fit(int windowWidth, int windowHeight)
    {
        var bodyWidth = ScreenWidth + (2 * Bezel);
        var bodyHeight = ScreenHeight + (2 * Bezel);
        var scale = MathF.Min(windowWidth * (1 - (2 * WindowMargin)) / bodyWidth, windowHeight * (1 - (2 * WindowMargin)) / bodyHeight);
        scale = MathF.Max(scale, 0.01f);
        return new PhoneLayout((windowWidth - (ScreenWidth * scale)) * 0.5f, (windowHeight - (ScreenHeight * scale)) * 0.5f, scale);
    }

    /// <summary>Window pixels to phone screen pixels.</summary>
    public Vector2 ToScreen(Vector2 windowPixels) => new((windowPixels.X - ScreenX) / Scale, (windowPixels.Y - ScreenY) / Scale);

    /// <summary>Phone screen pixels to window pixels.</summary>
    public Vector2 ToWindow(Vector2 screenPixels) => new(ScreenX + (screenPixels.X * Scale), ScreenY + (screenPixels.Y * Scale));

    public static bool OnScreen(Vector2 screenPixels) =>
        screenPixels.X >= 0 && screenPixels.Y >= 0 && screenPixels.X < ScreenWidth && screenPixels.Y < ScreenHeight;
}
