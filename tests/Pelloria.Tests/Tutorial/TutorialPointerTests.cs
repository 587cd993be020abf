using Pelloria.Engine.UI;

namespace Pelloria.Tests.Tutorial;

public sealed class TutorialPointerTests
{
    // However fast the display, the arrow's bob moves on the shared animation ticks and a whole unit at a
    // time, so a guide card left on screen redraws it about a dozen times a second, not at every refresh.
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void TheArrowBobsInWholeUnitsOnTheAnimationTicks(float frame)
    {
        RectTransform arrow = null!;
        using var host = SceneHost.Build(root =>
        {
            var panel = SceneHost.Place(root, "Panel", 0f, 0f, SceneHost.Width, 300f);
            var target = SceneHost.Place(root, "Key", 400f, 350f, 80f, 80f);
            arrow = SceneHost.Place(panel, "Arrow", 0f, 200f, 40f, 40f);
            panel.sceneObject.AddComponent(new TutorialPointer { target = target, arrow = arrow, bob = 10f });
        });

        var ys = new List<float> { arrow.anchoredPosition.Y };
        var seconds = 3f;
        for (var i = 0; i < (int)MathF.Round(seconds / frame); i++)
        {
            host.Step(frame);
            ys.Add(host.Do(() => arrow.anchoredPosition.Y));
        }

        var moves = ys.Zip(ys.Skip(1), (a, b) => b - a).Where(d => d != 0f).ToList();
        Assert.All(moves, d => Assert.Equal(MathF.Round(d), d));
        Assert.InRange(ys.Max() - ys.Min(), 9f, 10f);
        // The bob travels twenty units a round of 1.26 s: about 16 whole-unit moves a second.
        Assert.InRange(moves.Count, 8f * seconds, 20f * seconds);
    }
}
