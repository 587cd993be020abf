using Pelloria.Engine.Scene;
using static Pelloria.Desktop.Tests.RealWindowJourneyTests;

namespace Pelloria.Desktop.Tests;

/// <summary>
/// A MIDI keyboard in the real program: a virtual one on a private JACK server, plugged in while the song
/// book is open, is named, sounds in the mixer, lights its key on screen, and lets go when unplugged.
/// </summary>
[Collection(SdlCollection.Name)]
public sealed class MidiKeyboardWindowTests : IClassFixture<XvfbFixture>
{
    private readonly XvfbFixture _x;

    public MidiKeyboardWindowTests(XvfbFixture x) => _x = x;

    [JackFact]
    public void A_keyboard_plugged_in_on_jack_is_named_heard_lit_and_let_go_when_unplugged()
    {
        using var jack = new JackDummyServer();
        using var j = new WindowJourney(_x, "desktop");
        IReadOnlyList<ScreenChecks.KeySpot> keys = [];
        Screenshot idle = null!;
        j.Step("the song book from the menu", () =>
        {
            j.WaitForScene("Start");
            j.Tap("the piano entry", w => w.FindObject(Scenes.StartPaths.PianoEntry)?.transform);
            j.WaitForScene("SongBook");
            j.Frames(5);
            keys = ScreenChecks.Keys(j);
            idle = j.Shoot("piano").Shot;
        });

        System.Diagnostics.Process keyboard = null!;
        j.Step("a keyboard plugged in is named on a card", () =>
        {
            j.Game.TakePeak();
            // Middle C struck every two seconds and held for all but a fifth of a second of them; a strike
            // sent before the program's port was joined to the keyboard is not heard, the next one is.
            keyboard = jack.PlayLoop("Little Keys", 60, 2, 1.8);
            j.WaitFor(() => j.Ask(g => Song(g.World).midiNotice!.activeSelf), "the card naming the keyboard");
            Assert.Equal("Keyboard connected: Little Keys", j.Ask(g => Song(g.World).midiNoticeWords!.text));
        });

        j.Step("its note sounds and its key is lit", () =>
        {
            j.WaitFor(() => j.Game.TakePeak() > AudiblePeak, "the keyboard's note in the sound", 5000);
            j.WaitFor(() => j.Ask(g => Song(g.World).IsKeyLit(60)), "middle C lit");
            j.Frames(3);
            var shot = j.Shoot("midi-key").Shot;
            ScreenChecks.KeyLooksPressed(idle, shot, keys.Single(k => k.Note == 60));
            ScreenChecks.LabelsInsideTheirBoxes(j);
        });

        j.Step("unplugged mid-note, the note ends", () =>
        {
            j.WaitFor(() => j.Ask(g => Held(g.World)) > 0, "the keyboard's note held");
            JackDummyServer.Unplug(keyboard);
            j.WaitFor(() => j.Ask(g => Held(g.World)) == 0 && !j.Ask(g => Song(g.World).IsKeyLit(60)), "the keyboard's note to end");
            j.WaitFor(() => LogText(j).Contains("MIDI keyboard gone: Little Keys", StringComparison.Ordinal), "the program to see the keyboard go");
            j.Frames(3);
            j.Shoot("unplugged");
        });
    }

    private static string LogText(WindowJourney j)
    {
        using var stream = new FileStream(Path.Combine(j.DataFolder, DesktopLog.FileName), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static int Held(World world) => world.FindObjectsOfType<Pelloria.Midi.LiveSynth>().Single().HeldNotes;
}
