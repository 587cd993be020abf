/*
 * Checks when coroutines begin, resume and end, measured in frames. Make builds a host with one
 * Runner and steps it once, so routines begin at frame 1, and the frame numbers in Runner's
 * journal are counted from there. Tests start routines inside host.Do, advance with Step or
 * RunFor, and compare the journal.
 */
using System.Collections;
using Pelloria.Engine.Routines;
using Pelloria.Engine.Scene;
using Pelloria.Engine.Timing;

namespace Pelloria.Engine.Tests.Scene;

public sealed class RoutineTests
{
    private sealed class Runner : Behaviour
    {
        public List<string> Journal = [];

        public IEnumerator WaitOneSecond()
        {
            Journal.Add($"begin@{Time.frameCount}");
            yield return new WaitSeconds(1f);
            Journal.Add($"end@{Time.frameCount}");
        }

        public IEnumerator Outer()
        {
            Journal.Add("outer:1");
            // Yielding another IEnumerator suspends this routine until the inner one has run to
            // its end.
            yield return Inner();
            Journal.Add($"outer:2@{Time.frameCount}");
        }

        private IEnumerator Inner()
        {
            Journal.Add("inner:1");
            yield return null;
            Journal.Add($"inner:2@{Time.frameCount}");
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                // Journalling comes before the yield, so a tick is recorded at the moment of
                // starting, not only from the next frame on.
                Journal.Add($"tick@{Time.frameCount}");
                yield return null;
            }
        }
    }

    /// <summary>
    /// The caller owns the returned host and has to dispose it, which is why the tests wrap their
    /// work in using (host).
    /// </summary>
    private static (Engine.Hosting.HeadlessHost Host, Runner Runner) Make()
    {
        Runner runner = null!;
        var host = TestHost.With(("Main", _ => runner = new SceneObject("R").AddComponent<Runner>()));
        host.Step(0.02f);
        return (host, runner);
    }

    [Fact]
    public void A_one_second_wait_in_twenty_millisecond_frames_ends_fifty_frames_later()
    {
        var (host, runner) = Make();
        using (host)
        {
            host.Do(() => runner.StartCoroutine(runner.WaitOneSecond()));
            // The body runs up to its first yield within StartCoroutine itself, before another
            // frame is stepped.
            Assert.Equal(["begin@1"], runner.Journal);
            // 0.98 seconds are 49 frames, up to frame 50 and just short of the wait; the next step
            // completes the second at frame 51.
            host.RunFor(0.98f);
            Assert.Single(runner.Journal);
            host.Step(0.02f);
            Assert.Equal(["begin@1", "end@51"], runner.Journal);
        }
    }

    [Fact]
    public void Nested_routine_runs_inline_and_the_outer_resumes_when_it_ends()
    {
        var (host, runner) = Make();
        using (host)
        {
            host.Do(() => runner.StartCoroutine(runner.Outer()));
            Assert.Equal(["outer:1", "inner:1"], runner.Journal);
            host.Step(0.02f);
            // The inner routine's end and the outer's resumption share frame 2: finishing a nested
            // routine costs no extra frame.
            Assert.Equal(["outer:1", "inner:1", "inner:2@2", "outer:2@2"], runner.Journal);
        }
    }

    [Fact]
    public void Deactivating_the_object_or_stopping_the_handle_ends_a_routine()
    {
        var (host, runner) = Make();
        using (host)
        {
            var handle = host.Do(() => runner.StartCoroutine(runner.Forever()));
            host.Step(0.02f);
            // Frame 2 has ticked by now. Frames 3 and 4 add nothing, the latter even with the
            // object active again, so deactivation ends a routine and does not merely pause it.
            host.Do(() => runner.sceneObject.SetActive(false));
            host.Step(0.02f);
            host.Do(() => runner.sceneObject.SetActive(true));
            host.Step(0.02f);
            Assert.Equal(["tick@1", "tick@2"], runner.Journal);
            Assert.False(handle.IsRunning);

            runner.Journal.Clear();
            var second = host.Do(() => runner.StartCoroutine(runner.Forever()));
            second.Stop();
            host.Step(0.02f);
            // The one tick comes from starting at frame 4; Stop takes effect before frame 5 can
            // add another.
            Assert.Equal(["tick@4"], runner.Journal);
        }
    }

    [Fact]
    public void Waits_follow_scaled_time()
    {
        var (host, runner) = Make();
        using (host)
        {
            host.Do(() =>
            {
                Time.timeScale = 0.5f;
                runner.StartCoroutine(runner.WaitOneSecond());
            });
            // At half speed 1.98 seconds count as 0.99, and the next frame's 0.02 adds the missing
            // 0.01.
            host.RunFor(1.98f);
            Assert.Single(runner.Journal);
            host.Step(0.02f);
            Assert.Equal(2, runner.Journal.Count);
        }
    }
}
