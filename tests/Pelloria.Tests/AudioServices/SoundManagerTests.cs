/*
 * Tests how SoundManager lends audio sources from a fixed bank, plays a tone on each and takes
 * them back. Build puts a manager in a headless host and makes a one-second clip of constant 0.5,
 * so loudness depends on volume and envelope alone. Tests start sounds inside host.Do, advance
 * time with Step or RunFor, then look at the two source collections or the mixed samples. A sound
 * of 0.5 s holds its source for 0.71 s, and the run lengths are picked to fall just before or
 * after that moment.
 */
using Pelloria.Engine.Audio;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Scene;

namespace Pelloria.Tests.AudioServices;

public sealed class SoundManagerTests
{
    private const float Frame = 0.02f;

    private static (HeadlessHost Host, SoundManager Bank, AudioClip Clip) Build(int bankSize = 60)
    {
        SoundManager? bank = null;
        var host = SceneHost.Build(_ => bank = new SceneObject("Sounds").AddComponent(new SoundManager { _bankSize = bankSize }));
        var clip = AudioClip.Create("tone", 48000, 1, 48000);
        var data = new float[48000];
        Array.Fill(data, 0.5f);
        clip.SetData(data, 0);
        return (host, bank!, clip);
    }

    /// <summary>
    /// Searches the whole log, so once the warning has appeared this stays true; a test has to
    /// check for its absence before the sound that should cause it.
    /// </summary>
    private static bool WarnedExhausted(HeadlessHost host) =>
        host.Log.Lines.Any(l => l.Level == LogLevel.Warning && l.Text.Contains("no audio source is available", StringComparison.Ordinal));

    /// <summary>
    /// Max throws on an empty sequence, so an empty buffer counts as silence.
    /// </summary>
    private static float Peak(float[] samples) => samples.Length == 0 ? 0f : samples.Max(MathF.Abs);

    [Fact]
    public void Sounds_played_together_sound_on_players_of_their_own_and_are_all_silent_when_they_end()
    {
        var (host, bank, clip) = Build();
        using var _ = host;
        host.Do(() => bank.PlaySound(clip, 0.3f, 0.5f));
        host.RunFor(0.3f, Frame);
        var alone = Peak(host.Audio.Take());
        Assert.True(alone > 0.05f, $"one sound alone peaked at {alone}");
        // The sound is now 0.8 s old, past its 0.71 s, and its source is back; the Take that
        // follows discards its tail so that it can't count towards the next peak.
        host.RunFor(0.5f, Frame);
        host.Audio.Take();

        host.Do(() =>
        {
            for (var i = 0; i < 3; i++)
            {
                bank.PlaySound(clip, 0.3f, 0.5f);
            }
        });
        Assert.Equal(3, bank.ActiveSources.Count);
        Assert.Equal(57, bank.AvailableSources.Count);
        host.RunFor(0.3f, Frame);
        // Three players summed, none cutting another off: three times as loud as one alone.
        Assert.Equal(3 * alone, Peak(host.Audio.Take()), 2);

        // This brings the three sounds to 0.76 s. What they left is thrown away, so the 0.1 s
        // measured next has to be pure silence.
        host.RunFor(0.46f, Frame);
        host.Audio.Take();
        host.RunFor(0.1f, Frame);
        Assert.Empty(bank.ActiveSources);
        Assert.Equal(60, bank.AvailableSources.Count);
        Assert.All(bank.AvailableSources, s => Assert.False(s.isPlaying));
        Assert.Equal(0f, Peak(host.Audio.Take()), 4);
    }

    [Fact]
    public void Sixty_first_sound_is_dropped_with_a_warning_and_a_later_one_plays_on_the_first_returned_source()
    {
        var (host, bank, clip) = Build();
        using var _ = host;
        var first = bank.AvailableSources.First();

        host.Do(() => bank.PlaySound(clip, 0.8f, 0.5f));
        // The head start of 0.1 s lets the first source come back while the other 59 are still
        // lent.
        host.Step(0.1f);
        host.Do(() =>
        {
            for (var i = 0; i < 59; i++)
            {
                bank.PlaySound(clip, 0.8f, 0.5f);
            }
        });
        Assert.False(WarnedExhausted(host));
        host.Do(() => bank.PlaySound(clip, 0.8f, 0.5f));
        Assert.True(WarnedExhausted(host));
        Assert.Equal(60, bank.ActiveSources.Count);

        // The first sound is now 0.72 s old and finished, the others 0.62 s and still playing, so
        // the queue holds exactly one source.
        host.RunFor(0.62f, Frame);
        Assert.Equal([first], bank.AvailableSources);
        host.Do(() => bank.PlaySound(clip, 0.8f, 0.5f));
        Assert.Contains(first, bank.ActiveSources);
        Assert.True(first.isPlaying);
    }

    [Fact]
    public void Source_is_lent_for_the_tone_length_and_comes_back_to_the_tail_of_the_queue()
    {
        var (host, bank, clip) = Build();
        using var _ = host;
        var first = bank.AvailableSources.First();

        host.Do(() => bank.PlaySound(clip, 0.8f, 0.5f));
        // The 0.5 s asked for plus 0.21 s of envelope. The source must still be lent at 0.70 s and
        // returned by 0.72 s.
        Assert.Equal(0.71f, first.GetComponent<ToneGenerator>()!.totalDuration, 5);
        host.RunFor(0.70f, Frame);
        Assert.Contains(first, bank.ActiveSources);
        host.RunFor(0.02f, Frame);

        Assert.Empty(bank.ActiveSources);
        // Returning to the tail puts the source behind the 59 unused ones, so it is the last to be
        // lent again.
        Assert.Same(first, bank.AvailableSources.Last());
        Assert.False(first.isPlaying);
    }

    [Fact]
    public void Lent_source_is_heard_in_the_mix()
    {
        var (host, bank, clip) = Build();
        using var _ = host;
        // Discards what was mixed while the host was built, so only the sound below can pass the
        // threshold.
        host.Audio.Take();

        host.Do(() => bank.PlaySound(clip, 0.8f, 0.5f));
        host.RunFor(0.3f, Frame);

        Assert.Contains(host.Audio.Take(), v => MathF.Abs(v) > 0.1f);
    }

    [Fact]
    public void Bank_of_size_zero_drops_every_sound_with_the_warning()
    {
        var (host, bank, clip) = Build(bankSize: 0);
        using var _ = host;

        host.Do(() => bank.PlaySound(clip, 0.8f, 0.5f));

        Assert.True(WarnedExhausted(host));
        Assert.Empty(bank.ActiveSources);
    }
}
