using Pelloria.Engine.Input;
using Pelloria.Scenes;

namespace Pelloria.Tests.Journeys;

/// <summary>Follow me: a song learnt key by key, at the child's pace, from the menu.</summary>
public sealed class FollowJourneyTests
{
    [Theory]
    [MemberData(nameof(Journey.AllScreens), MemberType = typeof(Journey))]
    public void A_recorded_song_is_followed_note_by_note_and_a_wrong_key_only_sounds(string screen)
    {
        using var journey = new Journey(screen);
        journey.OpenPiano();
        journey.Tap(SongBookPaths.RecordButton);
        journey.PastTheCountIn();
        Hold(journey, Key.A);
        Hold(journey, Key.D);
        Hold(journey, Key.A);
        journey.Tap(SongBookPaths.RecordButton);
        journey.Type("Tune");
        journey.Tap(SongBookPaths.SaveButton);
        Assert.False(journey.Active(SongBookPaths.SavePanel));
        var song = journey.Host.Find<global::SongBook>()!;
        var roll = journey.Host.Find<Scroll>()!;

        journey.Tap(SongBookPaths.FollowButton);
        Assert.True(song.followBtn!.isOn);
        journey.UntilRungOut(); // the last recorded note and the button's click
        Assert.Equal([60], LitKeys(song));
        journey.Audible();
        journey.Host.RunFor(1f);
        Assert.False(journey.Audible()); // it waits: nothing plays by itself

        TapKey(journey, 65);
        Assert.True(journey.Audible());
        Assert.Equal(0, song.Following!.CurrentStep);
        Assert.Equal([60], LitKeys(song));

        TapKey(journey, 60);
        Assert.True(journey.Audible());
        Assert.Equal([64], LitKeys(song));
        journey.Host.RunFor(1f);
        Assert.InRange(song.Following!.CurrentTimeMs, 550f, 650f); // the second note, 0.6 s into the take
        Assert.Equal(song.Following.CurrentTimeMs, roll.CurrentTime, 1f);
        journey.Host.RunFor(2f);
        Assert.Equal(song.Following.CurrentTimeMs, roll.CurrentTime, 1f); // no clock runs on

        TapKey(journey, 64);
        TapKey(journey, 60);
        Assert.True(song.Following.IsFinished);
        Assert.Empty(LitKeys(song));
        Assert.False(song.followBtn.isOn);
        Assert.True(song.followReward!.IsPlaying);
        Assert.True(journey.Active(SongBookPaths.FollowReward));
        journey.Host.RunFor(FollowReward.DurationSeconds + 0.1f);
        Assert.False(journey.Active(SongBookPaths.FollowReward));
        Assert.Contains(journey.Host.Log.Lines, l => l.Text == "Follow me: played through");
    }

    [Theory]
    [MemberData(nameof(Journey.AllScreens), MemberType = typeof(Journey))]
    public void A_chord_waits_for_all_its_keys_and_play_ends_following(string screen)
    {
        using var journey = new Journey(screen);
        journey.OpenPiano();
        journey.Tap(SongBookPaths.RecordButton);
        journey.PastTheCountIn();
        Hold(journey, Key.A, Key.D, Key.G);
        Hold(journey, Key.H);
        journey.Tap(SongBookPaths.RecordButton);
        journey.Type("Tune");
        journey.Tap(SongBookPaths.SaveButton);
        Assert.False(journey.Active(SongBookPaths.SavePanel));
        var song = journey.Host.Find<global::SongBook>()!;

        journey.Tap(SongBookPaths.FollowButton);
        Assert.Equal([60, 64, 67], LitKeys(song));
        TapKey(journey, 64);
        Assert.Equal([60, 67], LitKeys(song));
        TapKey(journey, 64); // the same key again does not count twice
        TapKey(journey, 60);
        Assert.Equal(0, song.Following!.CurrentStep);
        Assert.Equal([67], LitKeys(song));
        TapKey(journey, 67);
        Assert.Equal([69], LitKeys(song));

        journey.Tap(SongBookPaths.PlayButton);
        Assert.Null(song.Following);
        Assert.False(song.followBtn!.isOn);
        Assert.True(song.playBtn!.isOn);
    }

    // Keys struck while recording, milliseconds after the one before: C, then E, then G. Follow me makes
    // one chord of the notes that start within 60 ms of the chord's first note, however close each is
    // to the one before it.
    [Theory]
    [InlineData(new[] { 30 }, "60 64")]
    [InlineData(new[] { 90 }, "60|64")]
    [InlineData(new[] { 40, 40 }, "60 64|67")]
    [InlineData(new[] { 30, 20 }, "60 64 67")]
    public void Notes_struck_close_together_are_one_chord_counted_from_its_first_note(int[] gapsMs, string steps)
    {
        using var journey = new Journey("desktop");
        journey.OpenPiano();
        journey.Tap(SongBookPaths.RecordButton);
        journey.PastTheCountIn();
        Key[] keys = [Key.A, Key.D, Key.G];
        journey.Host.Input.KeyDown(keys[0]);
        journey.OneFrame();
        for (var i = 0; i < gapsMs.Length; i++)
        {
            journey.Host.Input.KeyDown(keys[i + 1]);
            journey.Host.Step(gapsMs[i] / 1000f); // the clock moves on, then the key goes down
        }
        journey.Host.RunFor(0.3f);
        for (var i = 0; i <= gapsMs.Length; i++)
        {
            journey.Host.Input.KeyUp(keys[i]);
        }
        journey.Host.RunFor(0.3f);
        journey.Tap(SongBookPaths.RecordButton);
        journey.Type("Chord");
        journey.Tap(SongBookPaths.SaveButton);
        var song = journey.Host.Find<global::SongBook>()!;

        journey.Tap(SongBookPaths.FollowButton);
        foreach (var step in steps.Split('|'))
        {
            int[] wanted = [.. step.Split(' ').Select(int.Parse)];
            Assert.Equal(wanted, LitKeys(song));
            foreach (var note in wanted)
            {
                TapKey(journey, note);
            }
        }
        Assert.True(song.Following!.IsFinished);
    }

    [Theory]
    [MemberData(nameof(Journey.AllScreens), MemberType = typeof(Journey))]
    public void A_loaded_song_beyond_the_keys_is_folded_onto_them_and_said_so_once(string screen)
    {
        using var journey = new Journey(screen);
        File.WriteAllBytes(Path.Combine(journey.Folder, "Wide.mid"), Song(36, 96, 64, 100));
        journey.OpenPiano();
        journey.Tap(SongBookPaths.OpenButton);
        journey.Tap(SongBookPaths.SongRowTitle("Wide.mid"));
        journey.Tap(SongBookPaths.LoadButton);
        var song = journey.Host.Find<global::SongBook>()!;

        var roll = journey.Host.Find<Scroll>()!;
        Assert.Equal(0, BarsOffTheRows(roll)); // the roll shows each note on the row of the key that plays it
        Assert.True(FirstCard(journey).isAside); // a loaded song is on the roll the card would cover

        journey.Tap(SongBookPaths.FollowButton);
        Assert.True(FirstCard(journey).isAside);
        Assert.True(journey.Active(SongBookPaths.FoldNotice));
        Assert.Equal(0, BarsOffTheRows(roll));
        Assert.Equal(4, roll.DisplayedNotes.Count);
        Assert.Equal([60], LitKeys(song));
        TapKey(journey, 60);
        Assert.Equal([84], LitKeys(song));
        TapKey(journey, 84);
        TapKey(journey, 64);
        Assert.True(journey.Active(SongBookPaths.FoldNotice));
        journey.Host.RunFor(5.5f);
        Assert.False(journey.Active(SongBookPaths.FoldNotice));
        Assert.Equal([76], LitKeys(song));
        TapKey(journey, 76);
        Assert.False(journey.Active(SongBookPaths.FoldNotice)); // said once, not again with every folded note
        Assert.True(song.Following!.IsFinished);
        journey.OneFrame();
        Assert.True(song.followReward!.IsPlaying);
        Assert.True(FirstCard(journey).isAside); // nor the reward springing over it
        journey.Host.RunFor(FollowReward.DurationSeconds + 0.1f);
        Assert.True(FirstCard(journey).isAside); // nor after it: the song is still on the roll
        Assert.Single(journey.Host.Log.Lines, l => l.Text.StartsWith("Follow me: 4 steps, moved by octaves", StringComparison.Ordinal));

        journey.Tap(SongBookPaths.PlayButton);
        Assert.Equal(0, BarsOffTheRows(roll)); // played, the roll shows the same keys
        Assert.Equal([36, 96, 64, 100], song.MidiFileWriter!.Events.Select(e => e.Note)); // the song itself keeps its notes
    }

    // The guide's "Let's make a song!" card, still up when a song is loaded before anything is recorded.
    private static TutorialCardDodge FirstCard(Journey journey) =>
        journey.Host.Find<SimpleTutorial>()!.GetComponentsInChildren<TutorialCardDodge>(includeInactive: true)
            .Single(dodge => dodge.sceneObject.activeInHierarchy);

    // Bars of notes the keyboard has no row for sit on the rows' container itself.
    private static int BarsOffTheRows(Scroll roll) => roll.DisplayedNotes.Count(bar => ReferenceEquals(bar.parent, roll.notesParent!.transform));

    /// <summary>
    /// The keys run from 60 to 84, and a note outside moves by the fewest octaves that bring it in:
    /// 59 + 12 = 71, 85 - 12 = 73, 0 + 60 = 60 and 127 - 48 = 79. Both end keys stay where they
    /// are.
    /// </summary>
    [Theory]
    [InlineData(60, 60)]
    [InlineData(84, 84)]
    [InlineData(59, 71)]
    [InlineData(85, 73)]
    [InlineData(0, 60)]
    [InlineData(127, 79)]
    public void A_note_is_folded_by_whole_octaves_onto_the_keys(int note, int key) => Assert.Equal(key, FollowAlong.Fold(note));

    /// <summary>
    /// Presses the keys together, holds them for 0.3 s and leaves 0.3 s of rest, so notes from
    /// successive calls start 0.6 s apart. The first test's time range for its second note depends
    /// on these lengths.
    /// </summary>
    private static void Hold(Journey journey, params Key[] keys)
    {
        foreach (var key in keys)
        {
            journey.Host.Input.KeyDown(key);
        }
        journey.Host.RunFor(0.3f);
        foreach (var key in keys)
        {
            journey.Host.Input.KeyUp(key);
        }
        journey.Host.RunFor(0.3f);
    }

    // A finger on the on-screen key, as a child plays it.
    private static void TapKey(Journey journey, int note)
    {
        journey.Audible();
        var at = journey.KeyPoint(note);
        journey.Host.Input.PointerDown(1, at);
        journey.Host.RunFor(0.1f);
        journey.Host.Input.PointerUp(1, at);
        journey.OneFrame();
    }

    /// <summary>
    /// The + 1 takes in the highest key, and the notes come out in rising order, which the expected
    /// arrays rely on.
    /// </summary>
    private static int[] LitKeys(global::SongBook song) =>
        [.. Enumerable.Range(FollowAlong.LowestNote, FollowAlong.HighestNote - FollowAlong.LowestNote + 1).Where(song.IsKeyLit)];

    // A type 0 file of one note after another, a quarter note each at 96 ticks per quarter.
    private static byte[] Song(params int[] notes)
    {
        var events = new List<byte>();
        foreach (var note in notes)
        {
            // Eight bytes a note: no wait, note on at velocity 100, then 0x60 = 96 ticks of wait
            // and the note off.
            events.AddRange([0, 0x90, (byte)note, 100, 0x60, 0x80, (byte)note, 0]);
        }
        // The end-of-track event, which a MIDI track must close with.
        events.AddRange([0, 0xFF, 0x2F, 0]);
        var n = events.Count;
        // The track length is written high byte first, as MIDI requires. Four notes give 4 × 8 + 4
        // = 36 bytes, so the length is 0, 0, 0, 36.
        return [.. "MThd"u8, 0, 0, 0, 6, 0, 0, 0, 1, 0, 96, .. "MTrk"u8, (byte)(n >> 24), (byte)(n >> 16), (byte)(n >> 8), (byte)n, .. events];
    }
}
