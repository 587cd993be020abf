using System.Numerics;
using Pelloria.Engine.Platform;

namespace Pelloria.Desktop.Input;

/// <summary>
/// Converts window coordinates (SDL reports points, which differ from pixels on high-density displays)
/// into the game's screen pixels: the window's own, or the simulated phone's.
/// </summary>
internal sealed class ScreenMapping
{
    private float _pointsToPixelsX = 1f;
    private float _pointsToPixelsY = 1f;

    public ScreenMapping(DeviceProfile device, int widthPoints, int heightPoints, int widthPixels, int heightPixels)
    {
        ArgumentNullException.ThrowIfNull(device);
        Device = device;
        IsPhone = device == DeviceProfile.Phone;
        Update(widthPoints, heightPoints, widthPixels, heightPixels);
    }

    public DeviceProfile Device { get; }

    /// <summary>True when the game runs on the simulated phone drawn inside the window.</summary>
    public bool IsPhone { get; }

    public int WidthPoints { get; private set; }

    public int HeightPoints { get; private set; }

    public int WidthPixels { get; private set; }

    public int HeightPixels { get; private set; }

    public PhoneLayout Phone { get; private set; }

    /// <summary>The game's screen size in pixels.</summary>
    public int ScreenWidth => IsPhone ? PhoneLayout.ScreenWidth : WidthPixels;

    public int ScreenHeight => IsPhone ? PhoneLayout.ScreenHeight : HeightPixels;

    /// <summary>Takes the window's new size; returns true when the game's screen size changed.</summary>
    public bool Update(int widthPoints, int heightPoints, int widthPixels, int heightPixels)
    {
        var oldWidth = ScreenWidth;
        var oldHeight = ScreenHeight;
        WidthPoints = Math.Max(widthPoints, 1);
        HeightPoints = Math.Max(heightPoints, 1);
        WidthPixels = Math.Max(widthPixels, 1);
        HeightPixels = Math.Max(heightPixels, 1);
        _pointsToPixelsX = (float)WidthPixels / WidthPoints;
        _pointsToPixelsY = (float)HeightPixels / HeightPoints;
        Phone = PhoneLayout.Fit(WidthPixels, HeightPixels);
        return oldWidth != ScreenWidth || oldHeight != ScreenHeight;
    }

    /// <summary>Window points to screen pixels; false when the point lies off the phone's screen.</summary>
    public bool TryMapPoint(float xPoints, float yPoints, out Vector2 screen)
    {
        var pixels = new Vector2(xPoints * _pointsToPixelsX, yPoints * _pointsToPixelsY);
        if (!IsPhone)
        {
            screen = pixels;
            return true;
        }
        screen = Phone.ToScreen(pixels);
        return PhoneLayout.OnScreen(screen);
    }

    /// <summary>A finger position as SDL gives it (0..1 across the window) to screen pixels.</summary>
    public bool TryMapNormalized(float x, float y, out Vector2 screen) => TryMapPoint(x * WidthPoints, y * HeightPoints, out screen);
}
