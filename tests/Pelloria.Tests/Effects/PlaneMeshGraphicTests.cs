using Pelloria.Engine.Rendering;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

namespace Pelloria.Tests.Effects;

public sealed class PlaneMeshGraphicTests
{
    private const int Side = 16;

    // A plane of four cells across over a picture whose left half is clear: the first cell lies wholly
    // over clear pixels (with a pixel's margin for smooth sampling) and is left out; the second reaches
    // the opaque half and stays. Painted in, the picture brings every cell back.
    [Fact]
    public void TrianglesOverClearPixelsAreLeftOutUntilThePictureChanges()
    {
        var picture = new Texture(Side, Side, HalfClear(), "leaves");
        using var host = SceneHost.Build(root =>
        {
            var layer = new SceneObject("Layer", new RectTransform(), root);
            layer.AddComponent(new HighPolyPlane { xSegments = 4, ySegments = 1 }).OnValidate();
            layer.AddComponent(new PlaneMeshGraphic { texture = picture });
            var rt = (RectTransform)layer.transform;
            rt.anchorMin = System.Numerics.Vector2.Zero;
            rt.anchorMax = System.Numerics.Vector2.One;
            rt.sizeDelta = System.Numerics.Vector2.Zero;
        });

        Assert.Equal(3 * 6, IndicesDrawnWith(host, picture));

        host.Do(() =>
        {
            Array.Fill(picture.Pixels, (byte)255);
            picture.MarkChanged();
            host.Find<PlaneMeshGraphic>()!.SetVerticesDirty();
        });
        host.Step(0.02f);
        Assert.Equal(3 * 8, IndicesDrawnWith(host, picture));
    }

    private static int IndicesDrawnWith(Engine.Hosting.HeadlessHost host, Texture texture)
    {
        var list = host.Runtime.DrawList;
        var count = 0;
        foreach (var batch in list.Batches)
        {
            if (ReferenceEquals(batch.Texture, texture))
            {
                count += batch.IndexCount;
            }
        }
        return count;
    }

    private static byte[] HalfClear()
    {
        var pixels = new byte[Side * Side * 4];
        for (var y = 0; y < Side; y++)
        {
            for (var x = Side / 2; x < Side; x++)
            {
                pixels.AsSpan(((y * Side) + x) * 4, 4).Fill(255);
            }
        }
        return pixels;
    }
}
