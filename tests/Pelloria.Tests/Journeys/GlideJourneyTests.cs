/*
 * Drives the piano with raw pointer input and checks which notes are held as pointers pass from
 * key to key. Each test opens the piano in a Journey, sends pointer downs, moves and ups, and runs
 * a frame before looking, so the scene has taken in the input. Held reads the result from the song
 * book's KeysState, while Audible checks the sound itself, which a key table alone cannot prove.
 */
using System.Numerics;

namespace Pelloria.Tests.Journeys;

/// <summary>A hand sliding along the piano's keys, reached from the menu.</summary>
public sealed class GlideJourneyTests
{
    /// <summary>
    /// White keys only, as MIDI note numbers from C to G; neighbours are two semitones apart except
    /// 64 and 65, which have no black key between them.
    /// </summary>
    private static readonly int[] Run = [60, 62, 64, 65, 67];

    [Theory]
    [InlineData("desktop", 1)]
    [InlineData("small", 1)]
    [InlineData("phone", 1)]
    [InlineData("desktop", 0)]
    public void A_pointer_sliding_along_the_white_keys_sounds_each_key_it_enters_and_releases_the_one_it_left(string screen, int pointerId)
    {
        using var journey = new Journey(screen);
        journey.OpenPiano();
        var song = journey.Host.Find<global::SongBook>()!;

        journey.Host.Input.PointerDown(pointerId, journey.KeyPoint(Run[0]));
        journey.OneFrame();
        // The slide starts on the white key before the wanted one: 64 for 65, otherwise two
        // semitones down, so 67 starts from 65.
        foreach (var note in Run.Skip(1))
        {
            // Four small steps from one key to the next, as a sliding finger reports them.
            var from = journey.KeyPoint(note - (note is 65 ? 1 : 2));
            var to = journey.KeyPoint(note);
            for (var step = 1; step <= 4; step++)
            {
                // The fractions are 0.25, 0.5, 0.75 and 1, so the last move lands exactly on the
                // next key's point.
                journey.Host.Input.PointerMove(pointerId, Vector2.Lerp(from, to, step / 4f));
                journey.OneFrame();
            }
            // A single entry proves both halves: the entered key is down and the one before it was
            // let go.
            Assert.Equal([note], Held(song));
        }
        // This answer is dropped, so that the next one speaks only for the frame between the two
        // calls.
        journey.Audible();
        journey.OneFrame();
        Assert.True(journey.Audible(), "the last key entered is sounding");

        journey.Host.Input.PointerUp(pointerId, journey.KeyPoint(Run[^1]));
        journey.OneFrame();
        Assert.Empty(Held(song));
    }

    [Theory]
    [MemberData(nameof(Journey.AllScreens), MemberType = typeof(Journey))]
    public void Each_finger_slides_on_its_own_and_a_finger_leaving_the_keys_keeps_its_note_until_it_lifts(string screen)
    {
        using var journey = new Journey(screen);
        journey.OpenPiano();
        var song = journey.Host.Find<global::SongBook>()!;
        var input = journey.Host.Input;

        input.PointerDown(1, journey.KeyPoint(60));
        input.PointerDown(2, journey.KeyPoint(72));
        journey.OneFrame();
        Assert.Equal([60, 72], Held(song));

        // The second finger slides up onto the black key C sharp above; the first stays.
        input.PointerMove(2, Vector2.Lerp(journey.KeyPoint(72), journey.KeyPoint(73), 0.5f));
        input.PointerMove(2, journey.KeyPoint(73));
        journey.OneFrame();
        Assert.Equal([60, 73], Held(song));

        // The first finger slides up off the keyboard onto the roll: its note goes on sounding.
        var onRoll = new Vector2(journey.KeyPoint(60).X, journey.Host.Options.ScreenHeight * 0.3f);
        // Pointer heights count from the top of the screen, so 0.3 of the height is above the
        // keys.
        input.PointerMove(1, onRoll);
        journey.OneFrame();
        Assert.Equal([60, 73], Held(song));

        input.PointerUp(1, onRoll);
        input.PointerUp(2, journey.KeyPoint(73));
        journey.OneFrame();
        Assert.Empty(Held(song));
    }

    [Theory]
    [MemberData(nameof(Journey.AllScreens), MemberType = typeof(Journey))]
    public void A_finger_sliding_across_a_key_another_finger_holds_leaves_that_key_sounding_and_nothing_rings_on_after_both_lift(string screen)
    {
        using var journey = new Journey(screen);
        journey.OpenPiano();
        var song = journey.Host.Find<global::SongBook>()!;
        var input = journey.Host.Input;

        input.PointerDown(1, journey.KeyPoint(64));
        input.PointerDown(2, journey.KeyPoint(62));
        journey.OneFrame();
        foreach (var note in (int[])[64, 65])
        {
            // The halfway point is taken from the white key before: 62 when going to 64, 64 when
            // going to 65.
            input.PointerMove(2, Vector2.Lerp(journey.KeyPoint(note - 1 - (note == 64 ? 1 : 0)), journey.KeyPoint(note), 0.5f));
            input.PointerMove(2, journey.KeyPoint(note));
            journey.OneFrame();
        }
        // Finger 2 has passed over 64 and left it, but finger 1 still holds it, so only 65 is new.
        Assert.Equal([64, 65], Held(song));

        input.PointerUp(2, journey.KeyPoint(65));
        journey.OneFrame();
        Assert.Equal([64], Held(song));
        input.PointerUp(1, journey.KeyPoint(64));
        journey.OneFrame();
        Assert.Empty(Held(song));
        // Past the piano's release, silence: no note was left sounding without a key.
        journey.Host.RunFor(2f, 0.02f);
        journey.Audible();
        journey.Host.RunFor(0.2f, 0.02f);
        Assert.False(journey.Audible(), "a note rings on after every finger has lifted");
    }

    /// <summary>
    /// Lists the notes whose KeysState entry has a Note; the index is the MIDI note number, so the
    /// list rises by pitch, whichever finger came first.
    /// </summary>
    private static List<int> Held(global::SongBook song)
    {
        var held = new List<int>();
        for (var i = 0; i < song.KeysState.Length; i++)
        {
            if (song.KeysState[i].Note is not null)
            {
                held.Add(i);
            }
        }
        return held;
    }
}
