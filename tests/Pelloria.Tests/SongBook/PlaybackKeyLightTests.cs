/*
 * Plays small songs in the song-book scene and compares the lit piano keys with the notes that
 * should be sounding. Each test makes the host with start: false, so that its song is in the
 * folder before Start runs the first frames, then taps Open, the song's row, Load and Play in that
 * order. LitKeys reads the outcome from the key components, while SoundedMs tells how far the
 * sound has got, which can be ahead of the frame clock.
 */
using Pelloria.Scenes;

namespace Pelloria.Tests.SongBook;

/// <summary>The keys light up as the song's notes sound, in the look of a key held by a finger.</summary>
public sealed class PlaybackKeyLightTests
{
    /// <summary>
    /// The sample times lie well inside a note or the rest, never near an edge, so a 20 ms frame
    /// cannot change the answer: 800 falls in the 600 to 1000 chord, 1200 in the gap before 1400.
    /// </summary>
    [Fact]
    public void During_playback_each_key_looks_pressed_exactly_while_its_note_sounds_and_all_go_dark_at_the_end()
    {
        using var book = new SongBookHost(start: false);
        // C for half a second, then E and G together, then a rest, then C again.
        book.WriteSong("Chord.mid", (60, 0, 500), (64, 600, 400), (67, 600, 400), (60, 1400, 300));
        book.Start();
        book.Tap(SongBookPaths.OpenButton);
        book.Tap(SongBookPaths.SongRowTitle("Chord.mid"));
        book.Tap(SongBookPaths.LoadButton);

        book.Tap(SongBookPaths.PlayButton);
        (float Ms, int[] Lit)[] expected =
        [
            (250, [60]),
            (800, [64, 67]),
            (1200, []),
            (1550, [60]),
        ];
        foreach (var (ms, lit) in expected)
        {
            while (book.Song.CurrentTimeMs < ms)
            {
                book.OneFrame();
            }
            Assert.Equal(lit, LitKeys(book));
        }

        book.Host.RunFor(1.5f, 0.02f);
        Assert.True(book.Logged("End playing My Song Finished"));
        Assert.Empty(LitKeys(book));
    }

    /// <summary>
    /// The expected key is worked out from the measured sound position, not fixed per row. Had 220
    /// ms sounded, a 0.3 s stall and one 20 ms frame give 540, which lies in the second note, so
    /// key 64.
    /// </summary>
    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.75f)]
    public void The_keys_follow_the_sound_when_the_frames_fall_behind_it(float stallSeconds)
    {
        using var book = new SongBookHost(start: false);
        book.WriteSong("Steps.mid", (60, 0, 500), (64, 500, 500), (67, 1000, 500));
        book.Start();
        book.Tap(SongBookPaths.OpenButton);
        book.Tap(SongBookPaths.SongRowTitle("Steps.mid"));
        book.Tap(SongBookPaths.LoadButton);
        book.Tap(SongBookPaths.PlayButton);
        book.Host.RunFor(0.2f, 0.02f);
        Assert.Equal([60], LitKeys(book));

        // The frames stall while the sound device keeps asking for sound: the song sounds on meanwhile.
        var rate = book.Host.Audio.SampleRate;
        var sounded = book.Host.Do(() => SoundedMs(book));
        // Two floats per sample moment, one for each stereo channel; rendering directly moves the
        // sound on without running a frame.
        book.Host.Runtime.RenderAudio(new float[2 * (int)(stallSeconds * rate)]);
        book.OneFrame();

        var heardMs = sounded + (stallSeconds * 1000f) + 20f;
        Assert.Equal(heardMs < 1000f ? [64] : [67], LitKeys(book));
        Assert.True(book.Song.CurrentTimeMs < 500f, "the frames' own clock is still on the first note");
    }

    /// <summary>
    /// NaN marks a player that has no sounded position; it makes the comparison with 1000 false.
    /// </summary>
    private static float SoundedMs(SongBookHost book) =>
        book.Host.Find<Pelloria.Midi.SongFilePlayer>()!.TryGetSoundedMs(out var ms) ? (float)ms : float.NaN;

    [Fact]
    public void Stopping_playback_darkens_the_keys_at_once_but_a_key_held_by_a_finger_stays_lit()
    {
        using var book = new SongBookHost(start: false);
        book.WriteSong("Long.mid", (60, 0, 3000), (62, 0, 3000));
        book.Start();
        book.Tap(SongBookPaths.OpenButton);
        book.Tap(SongBookPaths.SongRowTitle("Long.mid"));
        book.Tap(SongBookPaths.LoadButton);
        book.Tap(SongBookPaths.PlayButton);
        book.Host.RunFor(0.3f, 0.02f);
        Assert.Equal([60, 62], LitKeys(book));

        // G is pressed before the stop, so key 67 has to survive the darkening that takes 60 and
        // 62.
        book.Host.Input.KeyDown(Pelloria.Engine.Input.Key.G);
        book.Tap(SongBookPaths.PlayButton);
        book.OneFrame();

        Assert.Equal([67], LitKeys(book));
    }

    /// <summary>
    /// Sorted by keyID, because white and black keys are joined one group after the other and would
    /// otherwise not match the ascending expectations.
    /// </summary>
    private static int[] LitKeys(SongBookHost book) =>
        [.. book.Keyboard.whiteKeys.Concat(book.Keyboard.blackKeys)
            .Where(k => k.GetComponent<KeyPressLook>()!.Shown)
            .Select(k => k.GetComponent<PianoKeyScript>()!.keyID)
            .Order()];
}
