/*
 * Simulated MIDI messages go into a headless app's input, and the effects are read back from the
 * lit keys, the synth's held notes, the rendered sound, the recorded take and the log. A test
 * opens the piano from a fresh journey, injects connect, note or pedal events, and runs frames
 * before it checks, because a frame is what handles the input. The strike and release helpers run
 * those frames themselves; direct MidiIn calls need a frame after them. Reading the audio also
 * empties it, so tests that judge sound first discard what was rendered earlier.
 */
using Pelloria.Engine.Input;
using Pelloria.Midi;
using Pelloria.Scenes;

namespace Pelloria.Tests.Journeys;

/// <summary>A MIDI keyboard plugged in beside the screen plays the song book, from the menu.</summary>
public sealed class MidiKeyboardJourneyTests
{
    /// <summary>
    /// Device numbers chosen by the tests. Two different ones let a test check that an event from
    /// one keyboard leaves the other's notes alone.
    /// </summary>
    private const int Keyboard = 1;
    private const int SecondKeyboard = 2;

    [Theory]
    [MemberData(nameof(Journey.AllScreens), MemberType = typeof(Journey))]
    public void A_keyboard_plugged_in_is_named_sounds_lights_and_lets_go(string screen)
    {
        using var journey = new Journey(screen);
        journey.OpenPiano();
        var song = journey.Host.Find<global::SongBook>()!;
        var synth = journey.Host.Find<LiveSynth>()!;

        journey.Host.Input.MidiConnected(Keyboard, "Little Keys 25");
        journey.OneFrame();
        Assert.True(journey.Active(SongBookPaths.MidiNotice));
        Assert.Equal("Keyboard connected: Little Keys 25", song.midiNoticeWords!.text);
        Assert.Contains(journey.Host.Log.Lines, l => l.Text == "MIDI keyboard connected: Little Keys 25");

        journey.Host.RunFor(1f);
        // Called only to discard: Audible covers the sound since its last call, so the opening
        // tap's sound can't pass for the note's.
        journey.Audible();
        NoteOn(journey, Keyboard, 64, 90);
        Assert.True(journey.Audible());
        Assert.Equal([64], LitKeys(song));
        // Lit keys and held notes are checked separately, since a key could go dark while its
        // voice is still held.
        Assert.Equal(1, synth.HeldNotes);

        // Keyboards send a release as a note-on of velocity 0, under the running status of the strike.
        journey.Host.Input.MidiIn(Keyboard, 0x90, 64, 0);
        journey.OneFrame();
        Assert.Empty(LitKeys(song));
        Assert.Equal(0, synth.HeldNotes);

        journey.Host.RunFor(4f);
        Assert.False(journey.Active(SongBookPaths.MidiNotice)); // one line, and gone again
    }

    [Fact]
    public void A_keyboard_plugged_in_at_the_menu_is_named_as_the_piano_opens_and_plays()
    {
        using var journey = new Journey("desktop");
        journey.Host.Input.MidiConnected(Keyboard, "Stage 88");
        journey.Host.Input.MidiConnected(SecondKeyboard, "Gone Soon");
        // This keyboard comes and goes before a frame runs, so the notice must name the one still
        // plugged in, not the last one to connect.
        journey.Host.Input.MidiGone(SecondKeyboard);
        journey.OneFrame();
        journey.OpenPiano();
        var song = journey.Host.Find<global::SongBook>()!;
        Assert.True(journey.Active(SongBookPaths.MidiNotice));
        Assert.Equal("Keyboard connected: Stage 88", song.midiNoticeWords!.text);
        NoteOn(journey, Keyboard, 62, 70);
        Assert.Equal([62], LitKeys(song));
    }

    [Fact]
    public void A_harder_strike_sounds_louder()
    {
        using var journey = new Journey("desktop");
        journey.OpenPiano();
        // Gives the tap that opened the piano time to fade, so that it adds little to the quieter
        // measurement.
        journey.Host.RunFor(1f);
        var soft = PeakOfNote(journey, 25);
        var hard = PeakOfNote(journey, 120);
        // Velocity 120 is 4.8 times 25, but only a doubling of the peak is required, which leaves
        // the loudness curve free to change.
        Assert.True(hard > soft * 2f, $"velocity 120 peaked at {hard}, velocity 25 at {soft}");
    }

    [Fact]
    public void A_take_keeps_the_keyboard_notes_with_their_velocity_even_beyond_the_keys()
    {
        using var journey = new Journey("desktop");
        journey.OpenPiano();
        var song = journey.Host.Find<global::SongBook>()!;
        journey.Host.Input.MidiConnected(Keyboard, "Stage 88");
        journey.Tap(SongBookPaths.RecordButton);
        journey.PastTheCountIn();
        Strike(journey, Keyboard, 67, 45);
        // Drops the sound rendered up to here, so the next check covers only what is rendered from
        // the low strike onwards.
        journey.Audible();
        Strike(journey, Keyboard, 36, 110); // two octaves below the keys: it sounds at its own pitch
        Assert.True(journey.Audible());
        journey.Tap(SongBookPaths.RecordButton);

        // A length above zero shows that the release was matched to its strike. Comparing whole
        // tuples in order also fails on an extra, missing or swapped note.
        var notes = song.MidiFileWriter!.Events.Where(e => e.Command == NoteEvent.NoteOnCommand).Select(e => (e.Note, e.Velocity, Closed: e.LengthTicks > 0));
        Assert.Equal([(67, 45, true), (36, 110, true)], notes);
    }

    [Fact]
    public void Follow_me_takes_a_keyboard_key_an_octave_away_and_lights_where_it_folds()
    {
        using var journey = new Journey("desktop");
        journey.OpenPiano();
        var song = journey.Host.Find<global::SongBook>()!;
        journey.Tap(SongBookPaths.RecordButton);
        journey.PastTheCountIn();
        journey.Host.Input.KeyDown(Key.A); // middle C
        journey.Host.RunFor(0.3f);
        journey.Host.Input.KeyUp(Key.A);
        journey.Host.RunFor(0.3f);
        journey.Tap(SongBookPaths.RecordButton);
        // The title goes into the save panel that opened when recording stopped; the take must be
        // saved before Follow me is tapped.
        journey.Type("Tune");
        journey.Tap(SongBookPaths.SaveButton);
        journey.Tap(SongBookPaths.FollowButton);
        journey.Host.RunFor(2f);
        // The take holds a single note, so one right key finishes the tune.
        Assert.Equal(1, song.Following!.StepCount);

        journey.Host.Input.MidiConnected(Keyboard, "Stage 88");
        NoteOn(journey, Keyboard, 48, 80); // the C an octave below middle C
        Assert.True(song.Following.IsFinished);
        // 48 + 12 = 60: the key struck lies an octave below the one that lights, and releasing 48
        // must put out 60.
        Assert.True(song.IsKeyLit(60));
        Assert.True(song.followReward!.IsPlaying);
        NoteOff(journey, Keyboard, 48);
        Assert.False(song.IsKeyLit(60));
    }

    [Fact]
    public void The_sustain_pedal_holds_released_notes_until_it_lifts()
    {
        using var journey = new Journey("desktop");
        journey.OpenPiano();
        var song = journey.Host.Find<global::SongBook>()!;
        var synth = journey.Host.Find<LiveSynth>()!;
        journey.Host.Input.MidiConnected(Keyboard, "Stage 88");
        // 0xB0 is a control change on the first channel; 127 presses the pedal and 0 lifts it. It
        // is sent ahead of the strikes so that it is already down when they are released.
        journey.Host.Input.MidiIn(Keyboard, 0xB0, MidiMessage.SustainController, 127);
        NoteOn(journey, Keyboard, 60, 80);
        NoteOn(journey, Keyboard, 64, 80);
        NoteOff(journey, Keyboard, 60);
        NoteOff(journey, Keyboard, 64);
        Assert.Equal([60, 64], LitKeys(song));
        Assert.Equal(2, synth.HeldNotes);

        journey.Host.Input.MidiIn(Keyboard, 0xB0, MidiMessage.SustainController, 0);
        journey.OneFrame();
        Assert.Empty(LitKeys(song));
        Assert.Equal(0, synth.HeldNotes);
    }

    [Fact]
    public void Unplugging_a_keyboard_mid_note_ends_its_notes_only()
    {
        using var journey = new Journey("desktop");
        journey.OpenPiano();
        var song = journey.Host.Find<global::SongBook>()!;
        var synth = journey.Host.Find<LiveSynth>()!;
        journey.Host.Input.MidiConnected(Keyboard, "Stage 88");
        journey.Host.Input.MidiConnected(SecondKeyboard, "Little Keys 25");
        // Only the first keyboard's pedal goes down. Its note 60 is then held by a finger and 62
        // by the pedal alone, so unplugging has both kinds to end.
        journey.Host.Input.MidiIn(Keyboard, 0xB0, MidiMessage.SustainController, 127);
        NoteOn(journey, Keyboard, 60, 80);
        NoteOn(journey, Keyboard, 62, 80);
        NoteOff(journey, Keyboard, 62); // kept by the pedal
        NoteOn(journey, SecondKeyboard, 67, 80);
        Assert.Equal([60, 62, 67], LitKeys(song));

        // No note-off or pedal lift is sent for 60 and 62; the disconnect alone has to release
        // them.
        journey.Host.Input.MidiGone(Keyboard);
        journey.OneFrame();
        Assert.Equal([67], LitKeys(song));
        Assert.Equal(1, synth.HeldNotes);
        Assert.Contains(journey.Host.Log.Lines, l => l.Text == "MIDI keyboard gone: " + MidiInbox.NameOf(Keyboard));

        NoteOff(journey, SecondKeyboard, 67);
        Assert.Equal(0, synth.HeldNotes);
    }

    [Fact]
    public void A_keyboard_stays_quiet_behind_the_save_panel()
    {
        using var journey = new Journey("desktop");
        journey.OpenPiano();
        journey.RecordATake();
        Assert.True(journey.Active(SongBookPaths.SavePanel));
        var synth = journey.Host.Find<LiveSynth>()!;
        // No MidiConnected comes first. PeakOfNote plays without one too and is heard, so the
        // missing announcement doesn't explain a count of 0.
        NoteOn(journey, Keyboard, 60, 80);
        Assert.Equal(0, synth.HeldNotes);
    }

    /// <summary>
    /// Leaves the note held, after 0.1 s in which it is handled and some of its sound is rendered.
    /// </summary>
    private static void NoteOn(Journey journey, int device, byte note, byte velocity)
    {
        journey.Host.Input.MidiIn(device, 0x90, note, velocity);
        journey.Host.RunFor(0.1f);
    }

    private static void NoteOff(Journey journey, int device, byte note)
    {
        journey.Host.Input.MidiIn(device, 0x80, note, 64);
        journey.OneFrame();
    }

    /// <summary>
    /// A full strike and release. The 0.3 s hold gives the note a measurable length in a take, and
    /// the 0.3 s after it separates it from the next.
    /// </summary>
    private static void Strike(Journey journey, int device, byte note, byte velocity)
    {
        journey.Host.Input.MidiIn(device, 0x90, note, velocity);
        journey.Host.RunFor(0.3f);
        journey.Host.Input.MidiIn(device, 0x80, note, 0);
        journey.Host.RunFor(0.3f);
    }

    /// <summary>
    /// Loudest absolute sample in the first 0.3 s of middle C. The samples are taken before the
    /// release, and the 2 s run afterwards lets the note fade so that it doesn't add to the next
    /// measurement.
    /// </summary>
    private static float PeakOfNote(Journey journey, byte velocity)
    {
        journey.Host.Audio.Take();
        journey.Host.Input.MidiIn(Keyboard, 0x90, 60, velocity);
        journey.Host.RunFor(0.3f);
        var samples = journey.Host.Audio.Take();
        journey.Host.Input.MidiIn(Keyboard, 0x80, 60, 0);
        journey.Host.RunFor(2f);
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        return peak;
    }

    /// <summary>
    /// Range takes a count, so the + 1 keeps the highest key in: 60 to 64 is 64 - 60 + 1 = 5 notes.
    /// Results come in ascending order, which expected lists must follow, and notes outside the
    /// range don't appear.
    /// </summary>
    private static int[] LitKeys(global::SongBook song) =>
        [.. Enumerable.Range(FollowAlong.LowestNote, FollowAlong.HighestNote - FollowAlong.LowestNote + 1).Where(song.IsKeyLit)];
}
