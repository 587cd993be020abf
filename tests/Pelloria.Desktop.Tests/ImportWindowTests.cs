/*
 * Brings songs into the real window in two ways and checks what the piano roll shows. One song is
 * picked in the system's file chooser, worked by keyboard through xdotool, and must be copied,
 * titled, drawn and heard. The other, a chord of 5,000 notes, is loaded from the song list and
 * must be drawn as one bar per key. A last test reads the chooser's command line to see which
 * folder it was told to start in. Drawing is judged against a picture of the empty roll taken
 * beforehand, so that picture must come before any song is loaded.
 */
using System.Numerics;
using Pelloria.Engine.Scene;

namespace Pelloria.Desktop.Tests;

/// <summary>Songs from elsewhere in the real window: one brought in through the system's own file chooser, one crowded into a chord of thousands of notes.</summary>
[Collection(SdlCollection.Name)]
public sealed class ImportWindowTests : IClassFixture<XvfbFixture>
{
    /// <summary>
    /// The peak a sound must pass to count as heard.
    /// </summary>
    private const float AudiblePeak = 0.002f;

    // C4 then E4, a quarter note each, on one track.
    private static readonly byte[] Rain =
    [
        .. "MThd"u8, 0, 0, 0, 6, 0, 0, 0, 1, 0, 96,
        .. "MTrk"u8, 0, 0, 0, 20, 0, 0x90, 60, 100, 0x60, 0x80, 60, 0, 0, 0x90, 64, 100, 0x60, 0x80, 64, 0, 0, 0xFF, 0x2F, 0,
    ];

    private readonly XvfbFixture _x;

    public ImportWindowTests(XvfbFixture x) => _x = x;

    [FileChooserFact]
    public void A_song_chosen_in_the_file_chooser_is_copied_opened_on_the_roll_and_plays()
    {
        // The song lies outside the game's data folder, so finding it there later proves that it
        // was copied.
        var outside = Directory.CreateTempSubdirectory("pelloria-outside-").FullName;
        var source = Path.Combine(outside, "Rain.mid");
        File.WriteAllBytes(source, Rain);
        try
        {
            using var j = new WindowJourney(_x, "desktop");
            j.WaitForScene("Start");
            j.Tap("the piano entry", w => w.FindObject(Scenes.StartPaths.PianoEntry)?.transform);
            j.WaitForScene("SongBook");
            j.Frames(5);
            var empty = j.Shoot("empty-roll").Shot;

            j.Step("the file chooser from the song list", () =>
            {
                j.Tap("the open button", w => w.FindObject(Scenes.SongBookPaths.OpenButton)?.transform);
                j.Tap("Open a song…", w => w.FindObject(Scenes.SongBookPaths.ImportButton)?.transform);
                // The search waits for a visible window and may print several ids, one per line;
                // the first is used.
                var chooser = _x.XDoTool("search --sync --onlyvisible --class zenity").Split('\n')[0];
                // The chooser draws itself a moment after its window appears, and opens its location bar after ctrl+L.
                Thread.Sleep(1000);
                // The keys that follow go to whichever window has the focus, so the chooser must
                // have it first.
                _x.XDoTool($"windowfocus --sync {chooser}");
                _x.XDoTool("key ctrl+l");
                Thread.Sleep(500);
                _x.XDoTool($"type --delay 20 \"{source}\"");
                Thread.Sleep(300);
                j.Shoot("file-chooser");
                _x.XDoTool("key Return");
            });

            j.Step("the song copied, titled and on the roll", () =>
            {
                j.WaitFor(() => j.Ask(g => Song(g.World)?.songTitle?.text) == "Rain", "the song titled Rain");
                j.Frames(5);
                // The copy must match the chosen file byte for byte.
                Assert.Equal(Rain, File.ReadAllBytes(Path.Combine(j.DataFolder, "Rain.mid")));
                var shot = j.Shoot("brought-in").Shot;
                var staff = Staff(j);
                Assert.True(ScreenChecks.NewPixels(empty, shot, staff, "FF6161", 30) > 200, "the C bar is on the roll");
                Assert.True(ScreenChecks.NewPixels(empty, shot, staff, "FFC145", 30) > 200, "the E bar is on the roll");
            });

            j.Step("the brought-in song plays", () =>
            {
                // Clears the peak gathered so far, so that an earlier sound cannot pass for the
                // song.
                j.Game.TakePeak();
                j.Tap("play", w => w.FindObject(Scenes.SongBookPaths.PlayButton)?.transform);
                j.WaitFor(() => j.Game.TakePeak() > AudiblePeak, "a sound from the song", 5000);
            });
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    [XvfbFact]
    public void A_chord_of_five_thousand_notes_from_the_list_is_drawn_as_a_bar_on_each_key()
    {
        using var j = new WindowJourney(_x, "desktop", mute: true);
        File.WriteAllBytes(Path.Combine(j.DataFolder, "Big chord.mid"), Chord(5_000));
        j.WaitForScene("Start");
        j.Tap("the piano entry", w => w.FindObject(Scenes.StartPaths.PianoEntry)?.transform);
        j.WaitForScene("SongBook");
        j.Frames(5);
        var empty = j.Shoot("empty-roll").Shot;

        j.Step("the chord loaded from the list", () =>
        {
            j.Tap("the open button", w => w.FindObject(Scenes.SongBookPaths.OpenButton)?.transform);
            j.Tap("the chord's row", w => w.FindObject(Scenes.SongBookPaths.SongRowTitle("Big chord.mid"))?.transform);
            j.Tap("the list's open button", w => w.FindObject(Scenes.SongBookPaths.LoadButton)?.transform);
            // The title alone is not enough, as loading may still be going on. With no song object
            // the comparison with false fails as well, so the wait goes on.
            j.WaitFor(() => j.Ask(g => Song(g.World)?.songTitle?.text) == "Big chord" && j.Ask(g => Song(g.World)?.IsLoadingSong) == false, "the chord on the roll");
        });

        j.Step("a bar on each key, in the keys' colours", () =>
        {
            j.Frames(5);
            // 5,000 notes on 25 keys put 200 at the same place on each key. The roll shows one bar
            // for each group, while the song itself keeps all 5,000 notes.
            Assert.Equal(25, j.Ask(g => Song(g.World)?.scrollScript?.DisplayedNotes.Count));
            Assert.Equal(5_000, j.Ask(g => Song(g.World)?.MidiFileWriter?.Events.Count));
            var shot = j.Shoot("chord").Shot;
            var staff = Staff(j);
            // Each colour must appear anew within the staff, so a colour that the empty roll
            // already showed does not count.
            foreach (var colour in (string[])["FF6161", "FF8754", "FFC145", "8DD47B", "7BD1D4", "7B7ED4", "C87BD4"])
            {
                Assert.True(ScreenChecks.NewPixels(empty, shot, staff, colour, 30) > 200, $"bars of colour {colour} are on the roll");
            }
        });
    }

    // Every note at once for four beats, on the 25 keys in turn, as running status.
    private static byte[] Chord(int notes)
    {
        // This first event carries the status byte 0x90; the ones after it leave it out and
        // inherit it, which is what running status means. They need three bytes each instead of
        // four.
        var events = new List<byte> { 0, 0x90, 60, 100 };
        for (var i = 1; i < notes; i++)
        {
            // A delay of 0 keeps the notes on one tick. The keys run from 60 to 84 and start over:
            // i = 24 gives 84, i = 25 gives 60 again.
            events.AddRange([0, (byte)(60 + (i % 25)), 100]);
        }
        // 0x83 0x00 is a delay of 3 * 128 = 384 ticks, four beats of 96. The status is still note
        // on, and a velocity of 0 makes it a release.
        events.AddRange([0x83, 0x00, 60, 0]);
        for (var i = 1; i < notes; i++)
        {
            events.AddRange([0, (byte)(60 + (i % 25)), 0]);
        }
        events.AddRange([0, 0xFF, 0x2F, 0]);
        var n = events.Count;
        // The track length is written highest byte first. For 5,000 notes there are 30,006 bytes
        // of events, so the four bytes are 0, 0, 0x75 and 0x36.
        return [.. "MThd"u8, 0, 0, 0, 6, 0, 0, 0, 1, 0, 96, .. "MTrk"u8, (byte)(n >> 24), (byte)(n >> 16), (byte)(n >> 8), (byte)n, .. events];
    }

    [FileChooserFact]
    public void Open_a_song_starts_the_file_chooser_in_the_music_folder()
    {
        var config = Directory.CreateTempSubdirectory("pelloria-config-").FullName;
        var music = Directory.CreateDirectory(Path.Combine(config, "Tunes")).FullName;
        // XDG_MUSIC_DIR in this file names the user's music folder. Pointing XDG_CONFIG_HOME at a
        // temporary folder keeps the machine's own settings out of the test.
        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "XDG_MUSIC_DIR=\"" + music + "\"\n");
        var before = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        // This changes the whole process, so it is done before the window opens and undone at the
        // end; if the variable was unset, setting it to null removes it again.
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", config);
        try
        {
            using var j = new WindowJourney(_x, "desktop");
            j.WaitForScene("Start");
            j.Tap("the piano entry", w => w.FindObject(Scenes.StartPaths.PianoEntry)?.transform);
            j.WaitForScene("SongBook");
            j.Frames(5);

            j.Step("the chooser opens in the music folder", () =>
            {
                j.Tap("the open button", w => w.FindObject(Scenes.SongBookPaths.OpenButton)?.transform);
                j.Tap("Open a song…", w => w.FindObject(Scenes.SongBookPaths.ImportButton)?.transform);
                var chooser = _x.XDoTool("search --sync --onlyvisible --class zenity").Split('\n')[0];
                Thread.Sleep(1000);
                // Read while the chooser is still open, because its entry under /proc goes away
                // when it closes.
                var arguments = ZenityArguments();
                j.Shoot("chooser-in-music");
                _x.XDoTool($"windowfocus --sync {chooser}");
                _x.XDoTool("key Escape");
                // The slash marks the path as a folder to open. The full command line is the
                // failure message.
                Assert.True(arguments.Contains("--filename " + music + "/", StringComparison.Ordinal), arguments);
            });
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", before);
            Directory.Delete(config, recursive: true);
        }
    }

    // What the chooser was asked, as the system sees it: the command line of the zenity this process started.
    private static string ZenityArguments()
    {
        foreach (var proc in System.Diagnostics.Process.GetProcessesByName("zenity"))
        {
            try
            {
                // The fourth field of stat is the parent's process id. It tells our chooser from
                // another zenity running on the same machine.
                var parent = File.ReadAllText($"/proc/{proc.Id}/stat").Split(' ')[3];
                // The system separates the arguments with zero characters; spaces make them
                // searchable as one text.
                var cmdline = File.ReadAllText($"/proc/{proc.Id}/cmdline").Replace('\0', ' ');
                if (parent == Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture))
                {
                    return cmdline;
                }
            }
            catch (IOException)
            {
            }
            finally
            {
                proc.Dispose();
            }
        }
        // With no match the empty text makes the caller's check fail.
        return string.Empty;
    }

    /// <summary>
    /// Null while the song book is not in the world, so it can be polled during a scene change.
    /// </summary>
    private static global::SongBook? Song(World w) => w.FindObject(Scenes.SongBookPaths.Root)?.GetComponent<global::SongBook>();

    /// <summary>
    /// Two opposite corners of the staff, used as the area in which new pixels are counted. The
    /// staff must be present, since a missing position throws here.
    /// </summary>
    private static (Vector2 Low, Vector2 High) Staff(WindowJourney j)
    {
        var a = j.At(w => Song(w)?.staff, 0f, 1f)!.Value;
        var b = j.At(w => Song(w)?.staff, 1f, 0f)!.Value;
        return (a, b);
    }
}
