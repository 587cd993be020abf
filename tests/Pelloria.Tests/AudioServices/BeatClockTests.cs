/*
 * Drives a BPeerM beat clock through a headless host with frame lengths chosen by the test, so
 * beats fall on known frames. Build creates the clock inside the host's scene, and each test then
 * steps the host and reads the beat flags and counters. Those are static, so they are read from
 * the type and not from the clock that Build returns. The counts include the beat raised while the
 * host is built, so they start at 1.
 */
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Scene;

namespace Pelloria.Tests.AudioServices;

public sealed class BeatClockTests
{
    // Exact in binary: 16 frames make a beat at 120 bpm, 2 frames an eighth.
    private const float Frame = 0.03125f;

    /// <summary>
    /// The callback assigns clock while SceneHost.Build runs, which is why it can be returned as
    /// non-null.
    /// </summary>
    private static (HeadlessHost Host, BPeerM Clock) Build(float bpm)
    {
        BPeerM? clock = null;
        var host = SceneHost.Build(_ => clock = new SceneObject("Beat").AddComponent(new BPeerM { _bpm = bpm }));
        return (host, clock!);
    }

    [Fact]
    public void At_120_bpm_full_beats_fall_every_half_second_and_eighths_every_sixteenth()
    {
        var (host, _) = Build(120f);
        using var _ = host;

        // The build's first frame raised the first beat at once; the first eighth follows one eighth later.
        Assert.True(BPeerM._beatFull);
        Assert.Equal(1, BPeerM._beatCountFull);
        Assert.False(BPeerM._beatD8);
        Assert.Equal(0, BPeerM._beatCountD8);

        var fullFrames = new List<int>();
        var eighthFrames = new List<int>();
        for (var f = 1; f <= 48; f++)
        {
            host.Step(Frame);
            if (BPeerM._beatFull)
            {
                fullFrames.Add(f);
            }
            if (BPeerM._beatD8)
            {
                eighthFrames.Add(f);
            }
        }

        // A beat lasts 60 / 120 = 0.5 s, and 0.5 / 0.03125 = 16 frames.
        Assert.Equal([16, 32, 48], fullFrames);
        Assert.Equal(Enumerable.Range(1, 24).Select(i => i * 2), eighthFrames);
        // The three beats seen in the loop add to the one from the build; the eighths started from
        // 0.
        Assert.Equal(4, BPeerM._beatCountFull);
        Assert.Equal(24, BPeerM._beatCountD8);
    }

    [Fact]
    public void Without_a_tempo_only_the_first_beat_falls()
    {
        var (host, _) = Build(0f);
        using var _ = host;

        host.RunFor(3f, Frame);

        Assert.Equal(1, BPeerM._beatCountFull);
        Assert.Equal(0, BPeerM._beatCountD8);
        // The flag holds for the frame of the beat only, so it has dropped again although the
        // count stays at 1.
        Assert.False(BPeerM._beatFull);
    }

    [Fact]
    public void Long_frame_counts_one_beat_and_the_leftover_time_brings_the_next_on_the_following_frame()
    {
        var (host, _) = Build(120f);
        using var _ = host;

        // Two beat lengths of 0.5 s fit into 1.2 s, but one frame raises one beat and carries 0.7
        // s over, enough for another beat on the next short frame.
        host.Step(1.2f);
        Assert.True(BPeerM._beatFull);
        Assert.Equal(2, BPeerM._beatCountFull);
        host.Step(0.01f);
        Assert.True(BPeerM._beatFull);
        Assert.Equal(3, BPeerM._beatCountFull);
        // 0.2 s left after two catches-up: the next beat is 0.3 s away.
        host.Step(0.25f);
        Assert.False(BPeerM._beatFull);
    }

    [Fact]
    public void Reset_makes_the_next_frame_a_first_beat_again()
    {
        var (host, clock) = Build(120f);
        using var _ = host;
        // Beats at 0.5 s and 1.0 s bring the count to 3, so the 1 expected below can only come
        // from the reset.
        host.RunFor(1.3f, Frame);

        host.Do(clock.ResetBeats);
        host.Step(Frame);

        Assert.True(BPeerM._beatFull);
        Assert.Equal(1, BPeerM._beatCountFull);
        Assert.Equal(0, BPeerM._beatCountD8);
    }

    [Fact]
    public void Second_clock_removes_itself_and_the_first_keeps_counting_across_scene_loads()
    {
        var (host, first) = Build(120f);
        using var _ = host;
        // At 60000 bpm a beat lasts 1 ms, so a second clock that kept running would push the
        // shared count far past the 2 expected at the end.
        host.Do(() => new SceneObject("Beat 2").AddComponent(new BPeerM { _bpm = 60000f }));
        host.Step(Frame);

        Assert.Null(host.FindObject("Beat 2"));
        Assert.Same(first, BPeerM.Instance);
        host.Do(() => SceneManager.LoadScene("Main"));
        host.RunFor(0.5f, Frame);

        Assert.False(first.IsDestroyed);
        Assert.Single(host.Do(() => Behaviour.FindObjectsOfType<BPeerM>()));
        // One beat from the build and one from the half second that followed: neither the second
        // clock nor the scene load restarted or sped up the count.
        Assert.Equal(2, BPeerM._beatCountFull);
    }
}
