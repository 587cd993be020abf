/*
 * Checks that MeshWave moves in small discrete steps, so the mesh need not change on every frame.
 * The first test steps a headless scene at 60 frames a second, measures the lift of one probe
 * vertex after each frame, and compares the size and number of its changes with StepUnits and
 * StepsPerSecond. The second reads the step rate alone, with no scene.
 */
using System.Numerics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

namespace Pelloria.Tests.Effects;

public sealed class MeshWaveTests
{
    private const float Frame = 1f / 60f;

    // Waves slow enough that the display's frames outpace their steps; a faster one changes every frame.
    [Theory]
    [InlineData(5f, 0.3f)]
    [InlineData(2f, 0.1f)]
    [InlineData(8f, 0.5f)]
    public void TheWaveMovesInStepsOfAtMostHalfAUnitAndChangesTheMeshOnlyWhenItMoves(float heightUnits, float wavesPerSecond)
    {
        MeshWave wave = null!;
        using var host = SceneHost.Build(root =>
        {
            var layer = new SceneObject("Layer", new RectTransform(), root);
            layer.AddComponent<RawImage>();
            wave = layer.AddComponent(new MeshWave { heightUnits = heightUnits, wavesAcross = 1f, wavesPerSecond = wavesPerSecond });
        });

        var rises = new List<float>();
        // 180 frames are three seconds, and give 179 differences between neighbours, the upper
        // limit used below.
        for (var i = 0; i < 180; i++)
        {
            host.Step(Frame);
            rises.Add(host.Do(() => FreeEdgeRise(wave)));
        }

        var changes = 0;
        var largestMove = 0f;
        for (var i = 1; i < rises.Count; i++)
        {
            var move = MathF.Abs(rises[i] - rises[i - 1]);
            if (move > 0f)
            {
                changes++;
                largestMove = MathF.Max(largestMove, move);
            }
        }
        Assert.True(changes > 0, "the wave never moved");
        // The small allowance is for float rounding in the measured rise.
        Assert.True(largestMove <= MeshWave.StepUnits + 1e-3f, $"a step moved the free edge {largestMove} units");
        // Three seconds of steps, and never more than one change a frame.
        Assert.InRange(changes, 1, Math.Min(179, (int)MathF.Ceiling(3f * wave.StepsPerSecond) + 1));
    }

    [Fact]
    public void ASlowSwayChangesTheScreenFarLessOftenThanEveryFrame()
    {
        var sway = new MeshWave { heightUnits = 5f, wavesAcross = 1f, wavesPerSecond = 0.3f };

        Assert.InRange(sway.StepsPerSecond, 10f, 30f);
    }

    /// <summary>How far the wave lifts a vertex on the free (right) edge, now.</summary>
    private static float FreeEdgeRise(MeshWave wave)
    {
        // The probe starts at height 0, so its y after ModifyMesh is the rise itself. Its position
        // is zero, so only the u of 0.9 places it near the right edge.
        var vh = new VertexHelper();
        vh.AddVert(Vector3.Zero, new Color32(255, 255, 255, 255), new Vector2(0.9f, 0f));
        wave.ModifyMesh(vh);
        return vh.GetVertex(0).position.Y;
    }
}
