/*
 * Checks the timing of the end title: it holds at full opacity, fades out and then deactivates its
 * own object. Title builds an inactive one under a canvas, and a test starts the animation by
 * activating it. From there the tests move the host's clock and read the group's opacity, with
 * ranges where the frame length blurs the exact value.
 */
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

namespace Pelloria.Tests.Shell;

public sealed class EndTitleAnimTests
{
    private static (CanvasGroup Group, EndTitleAnim Anim) Title(HeadlessHost host, float normalFadeDuration = 1f) => host.Do(() =>
    {
        var canvas = new SceneObject("TitleCanvas", new RectTransform(), null);
        canvas.AddComponent<Canvas>();
        var title = new SceneObject("Title", new RectTransform(), canvas.transform);
        // Switched off before the animation is added, so its time starts at the test's own
        // activation and not while the title is being built.
        title.SetActive(false);
        var group = title.AddComponent<CanvasGroup>();
        var anim = title.AddComponent(new EndTitleAnim { normalFadeDuration = normalFadeDuration });
        return (group, anim);
    });

    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(0f, 1f)]
    [InlineData(2.5f, 3.5f)]
    public void The_title_holds_then_fades_linearly_over_one_second_and_hides(float hold, float fadeStarts)
    {
        using var host = ShellHost.Start();
        var (group, anim) = Title(host, hold);
        host.Do(() => anim.sceneObject.SetActive(true));
        Assert.Equal(1f, group.alpha);

        // The fade starts one second after the given hold. With a hold of 1 the checks fall at
        // 1.94 s, still full; 2.5 s, about half; and 3.1 s, past the end.
        host.RunFor(fadeStarts - 0.06f);
        Assert.Equal(1f, group.alpha);
        Assert.True(anim.sceneObject.activeSelf);

        host.RunFor(0.56f);
        Assert.InRange(group.alpha, 0.4f, 0.6f);

        host.RunFor(0.6f);
        Assert.Equal(0f, group.alpha);
        Assert.False(anim.sceneObject.activeSelf);
    }

    [Fact]
    public void A_title_dimmed_by_something_else_fades_from_that_opacity()
    {
        using var host = ShellHost.Start();
        var (group, anim) = Title(host);
        host.Do(() => anim.sceneObject.SetActive(true));
        host.RunFor(0.5f);
        host.Do(() => group.alpha = 0.5f);

        // Makes 2.5 s in all, halfway through the fade: half of the 0.5 set above is 0.25.
        host.RunFor(2.0f);

        Assert.InRange(group.alpha, 0.2f, 0.3f);
    }

    [Fact]
    public void Each_activation_starts_again_from_full_opacity()
    {
        using var host = ShellHost.Start();
        var (group, anim) = Title(host);
        host.Do(() => anim.sceneObject.SetActive(true));
        host.RunFor(3.2f);
        Assert.False(anim.sceneObject.activeSelf);

        host.Do(() => anim.sceneObject.SetActive(true));
        // Still within the two seconds before the fade, so any opacity left from the first run
        // would show.
        host.RunFor(1.5f);

        Assert.Equal(1f, group.alpha);
        Assert.True(anim.sceneObject.activeSelf);
    }

    [Fact]
    public void The_quick_fade_of_a_fully_shown_title_hides_it_at_once_and_of_a_faded_one_within_its_quick_time()
    {
        using var host = ShellHost.Start();
        var (group, anim) = Title(host);
        host.Do(() => anim.sceneObject.SetActive(true));
        host.Do(anim.QuickFadeOut);
        Assert.False(anim.sceneObject.activeSelf);

        host.Do(() => anim.sceneObject.SetActive(true));
        // Is 0.3 s into the slow fade, so about 0.7 is left.
        host.RunFor(2.3f);
        var before = group.alpha;
        Assert.InRange(before, 0.6f, 0.75f);
        host.Do(anim.QuickFadeOut);
        // Half the opacity gone after 0.1 s means a quick fade of about 0.2 s, counted from the
        // opacity it found; the next run takes it past the end.
        host.RunFor(0.1f);
        Assert.InRange(group.alpha, before * 0.4f, before * 0.6f);
        host.RunFor(0.12f);
        Assert.False(anim.sceneObject.activeSelf);
    }
}
