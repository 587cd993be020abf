/*
 * Checks the vertices that Image builds for its shapes: rounded, filled, fitted to a texture,
 * soft-edged, squeezed and moved by a pivot. Each test builds a small canvas with UiHost, keeps
 * the image made in the callback, and reads the mesh or the log after the build or after another
 * Step. Positions are compared in the image's own rectangle space. A property changed after the
 * build is followed by a Step before the mesh is read again.
 */
using System.Numerics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Rendering;
using Pelloria.Engine.UI;

namespace Pelloria.Engine.Tests.UI;

public sealed class ImageMeshTests
{
    [Fact]
    public void Rounded_corners_stay_on_their_arcs_and_do_not_take_hits_outside_them()
    {
        // Assigned inside the callback that Build runs, so it must not be used before Build
        // returns.
        Image image = null!;
        using var ui = UiHost.Build(canvas =>
            image = UiHost.Add(UiHost.Place(canvas, "Card", 100, 100, 200, 100), new Image { type = ImageType.Rounded, cornerRadius = 20 }));

        var r = image.rectTransform.rect;
        // Keeps the loop below from passing on an empty mesh or a plain four-cornered one.
        Assert.True(image.MeshVertexCount > 40);
        for (var i = 0; i < image.MeshVertexCount; i++)
        {
            var p = image.MeshVertices[i].position;
            Assert.InRange(p.X, r.xMin - 1e-3f, r.xMax + 1e-3f);
            Assert.InRange(p.Y, r.yMin - 1e-3f, r.yMax + 1e-3f);
            // Near a corner, a point lies no farther than the radius from the arc's centre.
            var cx = Math.Clamp(p.X, r.xMin + 20, r.xMax - 20);
            // Clamping gives the nearest point of the rectangle shrunk by the radius, which near a
            // corner is the arc's centre. A square corner would be 20 × √2, about 28.3, away and
            // fail.
            var cy = Math.Clamp(p.Y, r.yMin + 20, r.yMax - 20);
            Assert.True(Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(cx, cy)) <= 20.001f);
        }
        // One unit in from both edges is 19 × √2, about 26.9, from the arc's centre and so outside
        // the radius of 20. The next point is 19 from it and inside.
        Assert.False(image.IsRaycastLocationValid(new Vector2(r.xMin + 1, r.yMin + 1)));
        Assert.True(image.IsRaycastLocationValid(new Vector2(r.xMin + 20, r.yMin + 1)));
    }

    [Fact]
    public void A_filled_image_covers_the_left_part_and_rebuilds_only_when_changed()
    {
        Image image = null!;
        using var ui = UiHost.Build(canvas =>
            image = UiHost.Add(UiHost.Place(canvas, "Bar", 0, 0, 200, 20), new Image { type = ImageType.Filled, fillAmount = 0.25f }));
        Assert.Equal(50f, MaxX(image), 3);
        // Remembered so that an unchanged frame can be shown to add no rebuild and a new fill
        // amount exactly one.
        var rebuilds = image.MeshRebuildCount;

        ui.Step();
        Assert.Equal(rebuilds, image.MeshRebuildCount);

        image.fillAmount = 0.75f;
        ui.Step();
        Assert.Equal(150f, MaxX(image), 3);
        Assert.Equal(rebuilds + 1, image.MeshRebuildCount);
    }

    [Fact]
    public void Preserve_aspect_fits_the_texture_inside_the_rectangle()
    {
        Image image = null!;
        using var ui = UiHost.Build(canvas =>
            image = UiHost.Add(UiHost.Place(canvas, "Picture", 0, 0, 100, 100), new Image { texture = new Texture(200, 100), preserveAspect = true }));

        // The 200 by 100 texture is scaled by 0.5 to 100 by 50, and the 50 units left over are
        // split into 25 above and 25 below.
        Assert.Equal(new Rect(0, 25, 100, 50), image.DrawnRect());
    }

    [Fact]
    public void A_soft_edge_fades_outwards_from_the_shape()
    {
        Image image = null!;
        using var ui = UiHost.Build(canvas =>
            image = UiHost.Add(UiHost.Place(canvas, "Glow", 0, 0, 100, 100), new Image { softEdgeWidth = 8, softEdgeColor = Color.Black }));

        var outermost = 0f;
        // Starts opaque, so the final check for 0 can pass only if a vertex supplied that alpha.
        byte outerAlpha = 255;
        for (var i = 0; i < image.MeshVertexCount; i++)
        {
            var v = image.MeshVertices[i];
            if (v.position.X > outermost)
            {
                outermost = v.position.X;
                outerAlpha = v.color.a;
            }
        }
        // With a soft edge of 8 the mesh has to reach clearly past the image's right side at 100.
        Assert.True(outermost > 100f + 5f);
        Assert.Equal(0, outerAlpha);
    }

    /// <summary>
    /// Gives float.MinValue for an empty mesh, which makes the comparisons with 50 and 150 fail.
    /// </summary>
    private static float MaxX(Image image)
    {
        var max = float.MinValue;
        for (var i = 0; i < image.MeshVertexCount; i++)
        {
            max = Math.Max(max, image.MeshVertices[i].position.X);
        }
        return max;
    }
}

/// <summary>
/// Covers a rectangle turned inside out, where the height of -40 leaves no room for corners of
/// radius 20.
/// </summary>
public sealed class SqueezedImageTests
{
    [Fact]
    public void A_rounded_image_with_a_negative_height_still_draws_without_failing()
    {
        Image image = null!;
        using var ui = UiHost.Build(canvas =>
        {
            var rt = UiHost.Place(canvas, "Squeezed", 10, 10, 200, 100);
            rt.sizeDelta = new System.Numerics.Vector2(200, -40);
            image = UiHost.Add(rt, new Image { type = ImageType.Rounded, cornerRadius = 20 });
        });
        ui.Step();
        // Looks in the log as well, since an error reported there would not fail the test by
        // itself. The rebuild count then shows that the mesh code did run.
        Assert.DoesNotContain(ui.Host.Log.Lines, l => l.Level == Engine.Diagnostics.LogLevel.Error);
        Assert.True(image.MeshRebuildCount > 0);
    }
}

public sealed class PivotMeshTests
{
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(0.5f, 0f)]
    [InlineData(1f, 1f)]
    public void A_new_pivot_moves_the_drawn_shape_with_the_rectangle(float x, float y)
    {
        Image image = null!;
        using var ui = UiHost.Build(canvas =>
            image = UiHost.Add(UiHost.Place(canvas, "Knob", 100, 100, 66, 66), new Image()));

        // The mesh already exists at this point, so vertices kept from the old pivot would fall
        // outside the rectangle read below.
        image.rectTransform.pivot = new Vector2(x, y);
        ui.Step();

        var r = image.rectTransform.rect;
        for (var i = 0; i < image.MeshVertexCount; i++)
        {
            var p = image.MeshVertices[i].position;
            Assert.InRange(p.X, r.xMin - 1e-3f, r.xMax + 1e-3f);
            Assert.InRange(p.Y, r.yMin - 1e-3f, r.yMax + 1e-3f);
        }
    }
}
