/*
 * Pins down the exact mesh that BlurredShadow makes from a single triangle. Run builds a headless
 * scene with the effect on an image, hands it the triangle and returns the result as a flat vertex
 * list. Each group of three vertices in that list is one copy of the triangle, so group g starts
 * at index 3g. The tests check the copies' order, offsets and alphas, and the last one checks that
 * the effect can be added through its menu path.
 */
using System.Numerics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Rendering;
using Pelloria.Engine.UI;

namespace Pelloria.Tests.Effects;

public sealed class BlurredShadowTests
{
    /// <summary>
    /// The parts differ in size and sign, so swapped axes or a lost sign would show in the offsets.
    /// </summary>
    private static readonly Vector2 Distance = new(2f, -3f);

    // One triangle with three different alphas, so scaled alphas show which vertex they came from.
    private static readonly UIVertex[] Triangle =
    [
        new(new Vector3(0, 0, 0), new Color32(10, 20, 30, 255), new Vector2(0, 0)),
        new(new Vector3(0, 10, 0), new Color32(40, 50, 60, 200), new Vector2(0, 1)),
        new(new Vector3(10, 10, 0), new Color32(70, 80, 90, 100), new Vector2(1, 1)),
    ];

    /// <summary>
    /// The triangle is passed to ModifyMesh by hand rather than taken from the image's own mesh, so
    /// the input is known exactly. The enabled flag is set only after the scene is built, just
    /// before the call.
    /// </summary>
    private static List<UIVertex> Run(int iterations, bool useGraphicAlpha = true, bool enabled = true, float spread = 1f)
    {
        BlurredShadow? shadow = null;
        using var host = SceneHost.Build(canvas =>
        {
            var rt = SceneHost.Place(canvas, "Card", 0, 0, 100, 100);
            rt.sceneObject.AddComponent<Image>();
            shadow = rt.sceneObject.AddComponent(new BlurredShadow
            {
                blurIterations = iterations,
                blurSpread = spread,
                effectColor = new Color(0.2f, 0.4f, 0.6f, 0.5f),
                effectDistance = Distance,
                useGraphicAlpha = useGraphicAlpha,
            });
        });
        var vh = new VertexHelper();
        foreach (var v in Triangle)
        {
            vh.AddVert(v);
        }
        vh.AddTriangle(0, 1, 2);
        host.Do(() =>
        {
            shadow!.enabled = enabled;
            shadow.ModifyMesh(vh);
        });
        var stream = new List<UIVertex>();
        vh.GetUIVertexStream(stream);
        return stream;
    }

    /// <summary>
    /// The effect's alpha of 0.5 is 128 as a byte. Each scaling drops the fraction, so the steps
    /// must be repeated one at a time: 255 gives 128, 64, 32, 16 and 200 gives 100, 50, 25.
    /// </summary>
    private static byte Scaled(byte alpha, int times)
    {
        var a = alpha;
        for (var i = 0; i < times; i++)
        {
            a = (byte)(128 * a / 255);
        }
        return a;
    }

    private static void AssertGroup(List<UIVertex> mesh, int group, Vector2 offset, int alphaScalings)
    {
        for (var k = 0; k < 3; k++)
        {
            var v = mesh[(group * 3) + k];
            Assert.Equal(Triangle[k].position + new Vector3(offset, 0f), v.position);
            Assert.Equal(Triangle[k].uv0, v.uv0);
            // 51, 102 and 153 are the effect colour's 0.2, 0.4 and 0.6 times 255. The vertex's own
            // colour is replaced, and only its alpha has a part in the result.
            Assert.Equal(new Color32(51, 102, 153, Scaled(Triangle[k].color.a, alphaScalings)), v.color);
        }
    }

    [Fact]
    public void One_pass_makes_five_groups_with_the_graphic_second()
    {
        var mesh = Run(1);

        Assert.Equal(15, mesh.Count);
        // The group drawn first sits exactly under the graphic and is the faintest, scaled four
        // times: 255 ends at 16.
        AssertGroup(mesh, 0, Vector2.Zero, 4);
        Assert.Equal(Triangle, mesh.GetRange(3, 3));
        AssertGroup(mesh, 2, Distance, 1);
        AssertGroup(mesh, 3, new Vector2(0, 2 * Distance.Y), 2);
        AssertGroup(mesh, 4, Distance, 3);
    }

    [Fact]
    public void Without_graphic_alpha_every_copy_has_the_effect_colours_own_alpha()
    {
        var mesh = Run(1, useGraphicAlpha: false);

        // Group 1 is left out because it is the graphic itself, which keeps its own colours.
        foreach (var group in new[] { 0, 2, 3, 4 })
        {
            Assert.All(mesh.GetRange(group * 3, 3), v => Assert.Equal(new Color32(51, 102, 153, 128), v.color));
        }
        Assert.Equal(Triangle, mesh.GetRange(3, 3));
    }

    [Fact]
    public void Two_passes_make_21_groups_with_the_graphic_as_group_5_and_spread_by_whole_multiples()
    {
        var mesh = Run(2, spread: 1.5f);

        // 21 groups of 3 vertices make 63, and group 5 starts at vertex 15.
        Assert.Equal(63, mesh.Count);
        Assert.Equal(Triangle, mesh.GetRange(15, 3));
        var s = 1.5f;
        var largestX = 0f;
        var largestY = 0f;
        for (var g = 0; g < 21; g++)
        {
            var offset = mesh[g * 3].position - Triangle[0].position;
            // With the spread, one step is 3 units in x and -4.5 in y. Dividing by the signed step
            // makes a move along the distance positive, which the sign check below needs.
            var multipleX = offset.X / (s * Distance.X);
            var multipleY = offset.Y / (s * Distance.Y);
            Assert.Equal(MathF.Round(multipleX), multipleX, 4);
            Assert.Equal(MathF.Round(multipleY), multipleY, 4);
            Assert.True(multipleX >= 0 && multipleY >= 0, $"group {g} moved against the distance");
            largestX = MathF.Max(largestX, multipleX);
            largestY = MathF.Max(largestY, multipleY);
        }
        // The furthest copies lie 3 * 3 = 9 units across and 6 * -4.5 = -27 units down, twice as
        // many steps in y as in x.
        Assert.Equal(3f, largestX, 4);
        Assert.Equal(6f, largestY, 4);
    }

    [Fact]
    public void Alpha_halves_with_each_copy_of_a_copy()
    {
        var mesh = Run(1);

        // Vertices 6, 9 and 12 are the first of groups 2, 3 and 4. Each comes from the triangle's
        // opaque vertex, so the halving starts from 255.
        Assert.Equal(128, mesh[6].color.a);
        Assert.Equal(64, mesh[9].color.a);
        Assert.Equal(32, mesh[12].color.a);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(3, false)]
    public void Zero_passes_or_a_disabled_effect_leave_the_mesh_as_the_graphic_built_it(int iterations, bool enabled) =>
        Assert.Equal(Triangle, Run(iterations, enabled: enabled));

    [Fact]
    public void Effect_is_offered_under_its_menu_path_and_an_unknown_path_is_reported()
    {
        using var host = SceneHost.Build(canvas => SceneHost.Place(canvas, "Card", 0, 0, 100, 100).sceneObject.AddComponent<Image>());
        var card = host.FindObject("Canvas/Card")!;

        var added = host.Do(() => EffectMenu.Add(card, "UI/Effects/Blurred Shadow"));
        // An unknown path must not throw: it gives null, and a log line quotes the path.
        var missing = host.Do(() => EffectMenu.Add(card, "UI/Effects/Glow"));

        Assert.IsType<BlurredShadow>(added);
        Assert.Same(added, card.GetComponent<BlurredShadow>());
        Assert.Null(missing);
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("'UI/Effects/Glow'", StringComparison.Ordinal));
    }
}
