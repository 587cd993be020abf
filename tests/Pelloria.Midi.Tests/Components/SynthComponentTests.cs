/*
 * Runs the synth and song player components inside a headless host and judges them by the audio
 * they produce. Host builds a scene holding both on one object, the tests act on them through
 * host.Do, and Peak measures what the host's audio collected. Time moves only through Step and
 * RunFor, so each test picks exactly which stretch of sound it measures.
 */
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Scene;

namespace Pelloria.Midi.Tests.Components;

public sealed class SynthComponentTests
{

    private static HeadlessHost Host(out LiveSynth synth, out SongFilePlayer player)
    {
        // A lambda cannot capture out parameters, so the scene callback fills these locals. The
        // callback has to run inside the constructor, or nulls would be copied out below.
        LiveSynth s = null!;
        SongFilePlayer p = null!;
        var host = new HeadlessHost(new HostOptions { StartScene = "Main" }, w => w.Scenes.Register("Main", _ =>
        {
            var obj = new SceneObject("Synth");
            s = obj.AddComponent<LiveSynth>();
            p = obj.AddComponent<SongFilePlayer>();
        }));
        synth = s;
        player = p;
        return host;
    }

    private static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var v in samples)
        {
            peak = Math.Max(peak, Math.Abs(v));
        }
        return peak;
    }

    [Fact]
    public void A_played_note_sounds_within_the_first_block_and_decays_after_it_is_stopped()
    {
        using var host = Host(out var synth, out _);
        host.Step(0.02f);
        // Drops the sound from before the note, so the next Take holds only the block that follows
        // Play.
        host.Audio.Discard();

        var note = new NoteEvent { Command = 144, Channel = 1, Note = 60, Velocity = 100, DurationMs = -1 };
        host.Do(() => synth.Play(note));
        host.Step(256f / 48000f);
        Assert.True(Peak(host.Audio.Take()) > 0.05f, "middle C is audible in its first block");

        host.RunFor(0.5f);
        host.Do(() => synth.Stop(note));
        host.RunFor(2f);
        host.Audio.Discard();
        host.RunFor(0.2f);
        Assert.True(Peak(host.Audio.Take()) < 0.005f, "the note has died away");
    }

    [Fact]
    public void A_sequence_plays_through_the_live_synth_and_reports_start_and_end_on_the_main_thread()
    {
        using var host = Host(out _, out var player);
        var writer = new SequenceWriter(240, 1, 120);
        writer.AddNoteOn(1, writer.ConvertMillisecondsToTick(0), 1, 60, 100, -1);
        // At 240 ticks a quarter and 120 beats a minute, 300 ms is tick 144.
        writer.AddNoteOff(1, writer.ConvertMillisecondsToTick(300), 1, 60);
        writer.SequenceName = "Twinkle";
        var journal = new List<string>();
        host.Do(() =>
        {
            player.OnEventStartPlayMidi.AddListener(n => journal.Add("start " + n));
            player.OnEventEndPlayMidi.AddListener((n, r) => journal.Add($"end {n} {r}"));
            player.Play(writer);
        });
        // Stops inside the 300 ms note: the start must be reported and the end must not be yet.
        host.RunFor(0.1f);
        Assert.Equal(["start Twinkle"], journal);
        Assert.True(Peak(host.Audio.Take()) > 0.05f);
        host.RunFor(1.5f);
        Assert.Equal(["start Twinkle", "end Twinkle Finished"], journal);
    }
}
