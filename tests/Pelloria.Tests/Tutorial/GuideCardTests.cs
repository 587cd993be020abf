/*
 * Checks the guide's last step and its start-up with card sets that the song book does not have.
 * Each test builds a BareGuide, which has already run one frame, and most go on with ToLastCard to
 * step 4 before looking at which button ends the guide.
 */
namespace Pelloria.Tests.Tutorial;

public sealed class GuideCardTests
{
    [Fact]
    public void With_two_cards_the_last_step_shows_none_and_waits_for_the_scene_button()
    {
        using var guide = new BareGuide(["A", "B"]);
        guide.ToLastCard();

        // Step 4 belongs to a third card, which this guide lacks, so no card is showing and the
        // button from the scene must end it.
        Assert.Equal(4, guide.Guide.CurrentInternalStep);
        Assert.All(guide.Guide.publicSteps, c => Assert.False(c.activeSelf));
        Assert.Same(guide.SceneButton, guide.Guide.nextStepButton);

        guide.Host.Do(() => guide.SceneButton.onClick.Invoke());
        Assert.True(guide.Logged("Tutorial completed!"));
        Assert.Equal(0, guide.SceneButton.onClick.RuntimeCount);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("C", true)]
    [InlineData("B", true)]
    public void Only_a_card_with_a_blocker_replaces_the_next_step_button(string? blockerOn, bool replaced)
    {
        // The middle row puts the blocker on B although C is the card of the last step, so a
        // blocker on an earlier card replaces the button too.
        using var guide = new BareGuide(["A", "B", "C"], blockerOn);
        guide.ToLastCard();

        Assert.Equal(replaced, !ReferenceEquals(guide.SceneButton, guide.Guide.nextStepButton));
        // Once replaced, the scene's button no longer ends the guide; the click on the current
        // nextStepButton below does. Where nothing was replaced, both clicks go to the same button
        // and the first one has already finished it.
        guide.Host.Do(() => guide.SceneButton.onClick.Invoke());
        Assert.Equal(!replaced, guide.Logged("Tutorial completed!"));
        guide.Host.Do(() => guide.Guide.nextStepButton!.onClick.Invoke());
        Assert.True(guide.Logged("Tutorial completed!"));
        Assert.False(guide.Guide.publicSteps[2].activeSelf);
    }

    [Fact]
    public void The_keys_are_gathered_one_frame_after_start_up_and_only_the_active_ones()
    {
        using var guide = new BareGuide(["A", "B", "C"]);
        Assert.Equal(3, guide.Guide.PianoKeys.Count);
        Assert.Equal(0, guide.Guide.CurrentInternalStep);
        Assert.True(guide.Guide.publicSteps[0].activeSelf);
        Assert.False(guide.Guide.publicSteps[1].activeSelf);
    }
}
