using System.Numerics;
using Pelloria.Engine.UI;

namespace Pelloria.Engine.Tests.UIFoundation;

public sealed class CanvasScalerTests
{
    [Fact]
    public void Canvas_scaler_fits_the_reference_resolution()
    {
        Assert.Equal(1f, CanvasScaler.ScaleFor(new Vector2(1920, 1080), new Vector2(1920, 1080), 0.5f), 4);
        Assert.Equal(2f, CanvasScaler.ScaleFor(new Vector2(3840, 2160), new Vector2(1920, 1080), 0.5f), 4);
        Assert.Equal(0.5f, CanvasScaler.ScaleFor(new Vector2(960, 1080), new Vector2(1920, 1080), 0f), 4);
    }
}
