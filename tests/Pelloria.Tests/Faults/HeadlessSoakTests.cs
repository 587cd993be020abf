/*
 * Drives a headless host through 4000 frames of random input per seed and then checks that the log
 * holds no error and no note is still held. The test loop calls Act once a frame and then steps
 * the host, so input lands before the frame that handles it. Two sets shared with Act, down and
 * keys, remember which fingers and keys are pressed; the test needs them afterwards to release
 * what is left, or the checks for held notes would fail on input that never ended.
 */
using System.Numerics;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Input;
using Pelloria.Engine.Scene;
using Pelloria.Midi;

namespace Pelloria.Tests.Faults;

/// <summary>
/// Thousands of frames of seeded random use through the headless host: touches with several fingers,
/// drags, keys and chords, typing, resizes, focus loss, tilts, recordings and scene changes. Game code
/// that throws is logged by the engine as an error, so an error line fails the run, with its seed.
/// </summary>
public sealed class HeadlessSoakTests
{
    private static readonly Key[] Keys = [Key.A, Key.S, Key.D, Key.F, Key.G, Key.H, Key.J, Key.K, Key.W, Key.E, Key.T, Key.Y, Key.U];
    private static readonly string[] Scenes = ["Start", "SongBook", "Story"];

    [Theory]
    [InlineData(1, "Start")]
    [InlineData(2, "SongBook")]
    [InlineData(3, "Story")]
    [InlineData(4, "SongBook")]
    public void Random_use_throws_nothing_and_leaves_no_note_held(int seed, string startScene)
    {
        // Input and frame lengths come from this one generator, so adding, removing or reordering
        // a draw changes what each seed replays.
        var random = new Random(seed);
        using var host = PelloriaApp.CreateHeadless(new HostOptions { StartScene = startScene });
        host.Step(0.02f);
        var down = new HashSet<int>();
        var keys = new HashSet<Key>();

        for (var frame = 0; frame < 4000; frame++)
        {
            Act(host, random, down, keys);
            // About one frame in eight lasts 0.1 s instead of 1/60 s, which mixes stutters into
            // the run.
            host.Step(random.Next(8) == 0 ? 0.1f : 1f / 60f);
            if (frame % 200 == 0)
            {
                host.Audio.Discard();
            }
        }
        // The sets must stay unchanged while they are walked, so the entries are only read here
        // and not removed.
        foreach (var id in down)
        {
            host.Input.PointerUp(id, new Vector2(5, 5));
        }
        foreach (var key in keys)
        {
            host.Input.KeyUp(key);
        }
        host.RunFor(0.5f);

        var errors = host.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();
        Assert.True(errors.Length == 0, $"seed {seed}:\n" + string.Join("\n", errors.Take(5)));
        var synth = host.Find<LiveSynth>();
        // The run can end in a scene without a synth or a song book, so a missing one counts as
        // nothing held.
        Assert.Equal(0, synth?.HeldNotes ?? 0);
        var book = host.Find<global::SongBook>();
        Assert.DoesNotContain(book?.KeysState ?? [], k => k.Note is not null);
    }

    private static void Act(HeadlessHost host, Random random, HashSet<int> down, HashSet<Key> keys)
    {
        var w = host.Options.ScreenWidth;
        var h = host.Options.ScreenHeight;
        // One roll from 0 to 999 picks the action by rising limits: 250 to 449 lifts a finger, 668
        // to 671 toggles recording, and 676 or more does nothing, leaving about a third of the
        // frames without input.
        var roll = random.Next(1000);
        var at = new Vector2(random.Next(w), random.Next(h));
        var finger = random.Next(1, 6);
        if (roll < 250)
        {
            // Add returns false for a finger that is already down, which turns a second press into
            // a drag.
            if (down.Add(finger))
            {
                host.Input.PointerDown(finger, at);
            }
            else
            {
                host.Input.PointerMove(finger, at);
            }
        }
        else if (roll < 450)
        {
            if (down.Remove(finger))
            {
                host.Input.PointerUp(finger, at);
            }
        }
        else if (roll < 500)
        {
            // A press and its release inside one frame.
            host.Input.PointerDown(9, at);
            // Finger 9 lies outside the drawn range of 1 to 5, so this tap cannot clash with a
            // finger in the set.
            host.Input.PointerUp(9, at);
        }
        else if (roll < 650)
        {
            var key = Keys[random.Next(Keys.Length)];
            if (keys.Add(key))
            {
                host.Input.KeyDown(key);
            }
            else
            {
                keys.Remove(key);
                host.Input.KeyUp(key);
            }
        }
        else if (roll < 660)
        {
            host.Input.TypeText(random.Next(3) == 0 ? "Twinkle" : "x/\\:*?\"<>|");
        }
        else if (roll < 663)
        {
            host.Input.FocusLost();
        }
        else if (roll < 666)
        {
            host.Input.Tilt(new Vector3((random.NextSingle() * 2) - 1, (random.NextSingle() * 2) - 1, -1));
        }
        else if (roll < 668)
        {
            host.Input.Resize(random.Next(2) == 0 ? 1024 : 2400, random.Next(2) == 0 ? 600 : 1080);
        }
        else if (roll < 672)
        {
            var book = host.Find<global::SongBook>();
            if (book?.recordBtn is { } record)
            {
                host.Do(() => record.isOn = !record.isOn);
            }
        }
        else if (roll < 676)
        {
            var scene = Scenes[random.Next(Scenes.Length)];
            host.Do(() => SceneManager.LoadScene(scene));
        }
    }
}
