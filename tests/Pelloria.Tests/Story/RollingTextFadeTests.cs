/*
 * Times the rolling fade by sampling the alpha of each character after every 0.01 s step. Run
 * builds a label with the fade on a canvas in a headless host and returns the samples along with
 * the host, which the caller disposes. FirstTime then finds the moment a condition first holds,
 * and the tests compare the gaps between such moments with the expected pauses.
 */
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

namespace Pelloria.Tests.Story;

/// <summary>The rolling fade on a four-character label, timed pass by pass.</summary>
public sealed class RollingTextFadeTests
{
    private const float Frame = 0.01f;

    private static (List<(float Time, byte[] Alpha)> Samples, HeadlessHost Host) Run(string text, float seconds)
    {
        var host = PelloriaApp.CreateHeadless(new HostOptions { StartScene = "Start" });
        var label = host.Do(() =>
        {
            var canvas = new SceneObject("FadeCanvas", new RectTransform(), null);
            canvas.AddComponent<Canvas>();
            var obj = new SceneObject("Label", new RectTransform(), canvas.transform);
            ((RectTransform)obj.transform).sizeDelta = new System.Numerics.Vector2(600, 100);
            var l = obj.AddComponent<TextLabel>();
            l.text = text;
            l.color = Color.White;
            obj.AddComponent(new RollingTextFade { ColorTint = Color.White });
            return l;
        });
        var samples = new List<(float, byte[])>();
        var time = 0f;
        // 7 s at 0.01 s a step gives about 700 samples, each stamped with the time after its step.
        for (var i = 0; i < seconds / Frame; i++)
        {
            host.Step(Frame);
            time += Frame;
            var info = label.textInfo;
            var alpha = new byte[info.characterCount];
            for (var c = 0; c < info.characterCount; c++)
            {
                var ci = info.characterInfo[c];
                // Reads one vertex colour per character. Invisible characters such as spaces count
                // as 255, so they cannot keep the "all opaque" test from passing.
                alpha[c] = ci.isVisible ? info.meshInfo[ci.materialIndex].colors32[ci.vertexIndex].a : (byte)255;
            }
            samples.Add((time, alpha));
        }
        return (samples, host);
    }

    /// <summary>
    /// The comparison with after is strict, so a search can continue from an earlier result. First
    /// throws if the state is never reached, which fails the test.
    /// </summary>
    private static float FirstTime(List<(float Time, byte[] Alpha)> samples, Func<byte[], bool> test, float after = 0f) =>
        samples.First(s => s.Time > after && test(s.Alpha)).Time;

    [Theory]
    // Four visible characters: the fourth is gone in the 14th pass (13 pauses of 0.24 s after the first).
    [InlineData("abcd", 3, 13)]
    // A space among them is skipped and never counted, so the restart comes one pass later.
    [InlineData("ab cd", 4, 14)]
    public void Four_characters_fade_out_reappear_after_a_second_and_restart_with_two_at_once(string text, int last, int pausesToGone)
    {
        var (samples, host) = Run(text, 7f);
        using (host)
        {
            var first = FirstTime(samples, a => a[0] < 255);
            var gone = FirstTime(samples, a => a[last] == 0);
            // For "abcd" this is 13 × 0.24 = 3.12 s, and for "ab cd" 14 × 0.24 = 3.36 s. The
            // tolerance is one and a half steps, since times are only known to the step.
            Assert.InRange(gone - first, (pausesToGone * 0.24f) - 0.015f, (pausesToGone * 0.24f) + 0.015f);
            var whole = FirstTime(samples, a => a.All(x => x == 255), gone);
            Assert.InRange(whole - gone, 0.985f, 1.015f);
            var again = FirstTime(samples, a => a[0] < 255, whole);
            Assert.InRange(again - whole, 1.225f, 1.255f);
            var atRestart = samples.First(s => s.Time == again).Alpha;
            // Both characters have lost the same 25 of 255 in one sample, which shows that they
            // restart together.
            Assert.Equal((230, 230), (atRestart[0], atRestart[1]));
        }
    }

    [Fact]
    public void A_trailing_space_keeps_the_text_from_ever_coming_back()
    {
        var (samples, host) = Run("abcd ", 7f);
        using (host)
        {
            var gone = FirstTime(samples, a => a[3] == 0);
            // Without the trailing space the text is whole again about a second after this point;
            // here the fourth character must stay at 0 for the rest of the run.
            Assert.All(samples.Where(s => s.Time > gone), s => Assert.Equal(0, s.Alpha[3]));
        }
    }
}
