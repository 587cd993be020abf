/*
 * Runs the menu in a headless host and checks its title letters, by the sound a tap produces and
 * by the scale the letters reach while time passes.
 */
using System.Numerics;
using Pelloria.Engine.UI;
using Pelloria.Scenes;

namespace Pelloria.Tests.Shell;

/// <summary>The little things on the menu: title letters chime when tapped and bounce with the beat.</summary>
public sealed class MenuDelightTests
{
    /// <summary>
    /// World Y grows upwards while input Y grows downwards, so the height is flipped: a centre at
    /// 900 on a 1080 screen is tapped at 180.
    /// </summary>
    private static Vector2 ScreenCentre(RectTransform rt, int screenHeight)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) * 0.5f;
        return new Vector2(centre.X, screenHeight - centre.Y);
    }

    [Fact]
    public void Tapping_a_letter_of_the_title_plays_a_chime()
    {
        using var host = ShellHost.Start();
        host.RunFor(0.2f);
        var letter = (RectTransform)host.FindObject(StartPaths.TitleLetter + 0)!.transform;
        // Drops the sound made so far, so the peak measured below comes from after the tap.
        host.Audio.Discard();

        host.Input.Tap(1, ScreenCentre(letter, 1080));
        host.RunFor(0.1f);

        var peak = host.Audio.Take().Max(Math.Abs);
        Assert.True(peak > 0.01f, $"the chime should be heard (peak {peak})");
    }

    [Fact]
    public void The_title_letters_bounce_one_after_another_with_the_beat()
    {
        using var host = ShellHost.Start();
        var scales = new HashSet<int>();
        // Covers 4 s in steps of 0.02 s. The set keeps each letter's index once, however often it
        // grows past 1.05, so the count is of different letters.
        for (var frame = 0; frame < 200; frame++)
        {
            host.Step(0.02f);
            for (var i = 0; i < 8; i++)
            {
                var letter = host.FindObject(StartPaths.TitleLetter + i)!.transform;
                if (letter.localScale.X > 1.05f)
                {
                    scales.Add(i);
                }
            }
        }
        Assert.True(scales.Count >= 4, $"several letters should have bounced, saw {scales.Count}");
    }
}
