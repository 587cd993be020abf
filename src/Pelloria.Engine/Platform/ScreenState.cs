using Pelloria.Engine.Mathematics;

namespace Pelloria.Engine.Platform;

/// <summary>The screen of one game: size in pixels, the device, and its safe area.</summary>
public sealed class ScreenState
{
    public ScreenState(int width, int height, DeviceProfile device)
    {
        Device = device;
        Resize(width, height);
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public DeviceProfile Device { get; }

    /// <summary>Safe area in pixels, origin bottom-left.</summary>
    public Rect SafeArea { get; private set; }

    /// <summary>Bumped on every change of size.</summary>
    public int Version { get; private set; }

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        SafeArea = Device.SafeAreaFor(Width, Height);
        Version++;
    }
}
