/*
 * Checks that three BeatPulse objects in one cycle bounce one after another, by comparing their
 * scales on the first beat and again one beat later.
 */
using System.Numerics;
using Pelloria.Engine.Scene;

namespace Pelloria.Tests.Effects;

public sealed class BeatPulseTests
{
    [Fact]
    public void Objects_of_a_row_bounce_in_turn_on_the_clocks_full_beats()
    {
        BeatPulse[] row = [];
        using var host = SceneHost.Build(_ =>
        {
            new SceneObject("Beat").AddComponent(new BPeerM { _bpm = 120f });
            row = [.. Enumerable.Range(0, 3).Select(i => new SceneObject("Note" + i).AddComponent(new BeatPulse { beatCycle = 3, beatIndex = i }))];
        });

        // The first beat fell on the build's frame: the first of the row is at its peak.
        Assert.Equal(new Vector3(1.1f), row[0].transform.localScale);
        Assert.Equal(Vector3.One, row[1].transform.localScale);
        // At 120 bpm a beat lasts 0.5 s, or 16 frames of 0.03125 s, so the run ends exactly on the
        // second beat.
        host.RunFor(0.5f, 0.03125f);

        Assert.Equal(new Vector3(1.1f), row[1].transform.localScale);
        Assert.True(row[0].transform.localScale.X < 1.01f);
        Assert.Equal(Vector3.One, row[2].transform.localScale);
    }
}
