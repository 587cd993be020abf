/*
 * Plays a short song in follow mode by clicking piano keys in the real window, once for each
 * screen the journey offers. The song is written into the data folder, loaded through the list,
 * and then answered key by key: a wrong key, two single notes, and a chord clicked one key at a
 * time. The steps build on one another, since the key positions and the idle picture taken in the
 * first are used by the later ones. Each click waits for a sound and for the key to be let go
 * before the next begins.
 */
using static Pelloria.Desktop.Tests.RealWindowJourneyTests;

namespace Pelloria.Desktop.Tests;

/// <summary>
/// Follow me in the real window: a song from the songs folder loaded from the menu, the follow button
/// clicked, and the keys it lights clicked one after another, a wrong one and a chord among them.
/// </summary>
[Collection(SdlCollection.Name)]
public sealed class FollowWindowJourneyTests : IClassFixture<XvfbFixture>
{
    private const string Title = "Steps";

    private readonly XvfbFixture _x;

    public FollowWindowJourneyTests(XvfbFixture x) => _x = x;

    [XvfbTheory]
    [MemberData(nameof(WindowJourney.AllScreens), MemberType = typeof(WindowJourney))]
    public void A_child_follows_a_loaded_song_by_clicking_the_keys_it_lights(string screen)
    {
        using var j = new WindowJourney(_x, screen);
        File.WriteAllBytes(Path.Combine(j.DataFolder, Title + ".mid"), StepsAndAChord());

        IReadOnlyList<ScreenChecks.KeySpot> keys = [];
        Screenshot idle = null!;
        j.Step("the song loaded from the menu", () =>
        {
            j.WaitForScene("Start");
            j.Tap("the piano entry", w => w.FindObject(Scenes.StartPaths.PianoEntry)?.transform);
            j.WaitForScene("SongBook");
            j.Frames(5);
            // Key positions and the idle picture are taken before follow me starts, while no key
            // is lit, so that the picture can serve as the baseline for the pressed look.
            keys = ScreenChecks.Keys(j);
            idle = j.Shoot("piano").Shot;
            j.Tap("the open button", w => Song(w).btnOpen);
            j.WaitFor(() => j.Centre(w => Row(w, Title)) is not null, $"\"{Title}\" in the song list");
            j.Tap($"the row of {Title}", w => Row(w, Title));
            j.Tap("the list's open button", w => Named<Pelloria.Engine.UI.Button>(w, Scenes.SongBookPaths.Name.BtnLoad));
            // The load button vanishing is the sign that the list has closed and no longer covers
            // the keys.
            j.WaitFor(() => j.Centre(w => Named<Pelloria.Engine.UI.Button>(w, Scenes.SongBookPaths.Name.BtnLoad)) is null, "the song list to close");
        });

        j.Step("follow me lights the first key", () =>
        {
            j.Tap("the follow button", w => Song(w).followBtn);
            j.WaitFor(() => Lit(j, 60), "middle C lit");
            j.Frames(3);
            var shot = j.Shoot("follow-first").Shot;
            ScreenChecks.LabelsInsideTheirBoxes(j);
            ScreenChecks.KeyLooksPressed(idle, shot, Key(keys, 60));
            // Key 60 is left out because it is lit; the others must still show their plain
            // colours.
            ScreenChecks.KeysInTheirColours(shot, [.. keys.Where(k => k.Note != 60)]);
        });

        j.Step("a wrong key sounds and changes nothing", () =>
        {
            // The song waits for 60, so 65 is wrong: it must sound, yet the step stays at 0 and 60
            // stays lit.
            Click(j, Key(keys, 65));
            Assert.Equal(0, j.Ask(g => Song(g.World).Following!.CurrentStep));
            Assert.True(Lit(j, 60), "middle C went dark after a wrong key");
        });

        j.Step("the lit keys, one after another", () =>
        {
            Click(j, Key(keys, 60));
            j.WaitFor(() => Lit(j, 64), "E lit after middle C");
            Click(j, Key(keys, 64));
            j.WaitFor(() => Lit(j, 60) && Lit(j, 67), "the chord's two keys lit");
            j.Shoot("follow-chord");
            // The chord is 60 and 67. Clicking one of them must not finish the song; the other is
            // left for the next step.
            Click(j, Key(keys, 67));
            Assert.False(j.Ask(g => Song(g.World).Following!.IsFinished), "half a chord finished the song");
        });

        j.Step("the chord's last key ends the song with a reward", () =>
        {
            j.Game.TakePeak();
            Click(j, Key(keys, 60));
            j.WaitFor(() => j.Ask(g => Song(g.World).followReward!.IsPlaying), "the reward");
            j.Shoot("follow-reward");
            j.WaitFor(() => j.Game.TakePeak() > AudiblePeak, "the reward's sound", 5000);
            Assert.False(j.Ask(g => Song(g.World).followBtn!.isOn), "the follow button still shows stop");
        });
    }

    /// <summary>
    /// Single makes a missing or doubled key fail here rather than click the wrong place.
    /// </summary>
    private static ScreenChecks.KeySpot Key(IReadOnlyList<ScreenChecks.KeySpot> keys, int note) => keys.Single(k => k.Note == note);

    private static bool Lit(WindowJourney j, int note) => j.Ask(g => Song(g.World).IsKeyLit(note));

    // A click on a key sounds it, whatever follow me makes of it.
    private static void Click(WindowJourney j, ScreenChecks.KeySpot key)
    {
        // The result is dropped on purpose: it clears away the peak of earlier sound, so the wait
        // below hears this key.
        j.Game.TakePeak();
        j.Press(key.Press);
        // The button is released even if no sound comes, so a failed wait does not leave the mouse
        // held down.
        try
        {
            j.WaitFor(() => j.Game.TakePeak() > AudiblePeak, $"a sound from key {key.Name}", 5000);
        }
        finally
        {
            j.Release();
        }
        // Waiting until the key holds no note keeps one click from running into the next, which
        // matters when the same key is needed again.
        j.WaitFor(() => !j.Ask(g => Song(g.World).KeysState[key.Note].Note is not null), $"key {key.Name} let go", 5000);
    }

    // C, E, then C and G together: a quarter note each at 96 ticks per quarter.
    private static byte[] StepsAndAChord()
    {
        // Each event starts with its delay in ticks. 0x60 is 96, one quarter note, so 60 sounds
        // from 0 to 96 and 64 from 96 to 192. In the chord a delay of 0 puts 67 on the same tick
        // as 60, and again for its release. FF 2F 00 ends the track.
        byte[] events =
        [
            0, 0x90, 60, 100, 0x60, 0x80, 60, 0,
            0, 0x90, 64, 100, 0x60, 0x80, 64, 0,
            0, 0x90, 60, 100, 0, 0x90, 67, 100, 0x60, 0x80, 60, 0, 0, 0x80, 67, 0,
            0, 0xFF, 0x2F, 0,
        ];
        var n = events.Length;
        // The header is 6 bytes long: format 0, one track, 96 ticks per quarter. The track length
        // follows as four bytes, highest first; the 36 bytes of events give 0, 0, 0, 36.
        return [.. "MThd"u8, 0, 0, 0, 6, 0, 0, 0, 1, 0, 96, .. "MTrk"u8, (byte)(n >> 24), (byte)(n >> 16), (byte)(n >> 8), (byte)n, .. events];
    }
}
