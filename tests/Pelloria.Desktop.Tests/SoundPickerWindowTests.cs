/*
 * Launches the program twice over one data folder, for each screen the theory supplies. The first
 * run switches from piano to music box, checks the change by ear and by eye, and saves a short
 * song whose program number is then read back from disk. The second run must find the same sound
 * with no tap on the button. Picture and Differing compare the button's look within a run and
 * across the two, while Ask reads the chosen sound from the game itself.
 */
using System.Numerics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;
using Pelloria.Midi;

namespace Pelloria.Desktop.Tests;

/// <summary>
/// A child picks the music box in the real window, hears it at the tap, records and saves a song with
/// it, and finds it still chosen when the program is started again.
/// </summary>
[Collection(SdlCollection.Name)]
public sealed class SoundPickerWindowTests : IClassFixture<XvfbFixture>
{
    /// <summary>
    /// Typed as the song's title and, with ".mid" added, expected as its file name.
    /// </summary>
    private const string Title = "Box";

    private readonly XvfbFixture _x;

    public SoundPickerWindowTests(XvfbFixture x) => _x = x;

    [XvfbTheory]
    [MemberData(nameof(WindowJourney.AllScreens), MemberType = typeof(WindowJourney))]
    public void The_music_box_is_picked_recorded_with_and_kept_after_a_relaunch(string screen)
    {
        // This folder is all that the two launches are given in common, so the choice has to
        // travel through it.
        var folder = Directory.CreateTempSubdirectory("pelloria-sound-picker-").FullName;
        try
        {
            (int R, int G, int B)[] musicBoxPicture;
            using (var j = new WindowJourney(_x, screen, dataFolder: folder))
            {
                ToThePiano(j);
                var pianoPicture = Picture(j, j.Shoot("piano-sound").Shot);
                Assert.Equal(SongSounds.Piano, j.Ask(g => Synth(g.World).Sound));

                j.Step("tap the sound button", () =>
                {
                    // The result is dropped on purpose: taking the peak before the tap keeps
                    // earlier sound out of the reading that follows.
                    j.Game.TakePeak();
                    j.Tap("the sound button", SoundButton);
                    j.WaitFor(() => j.Ask(g => Synth(g.World).Sound) == SongSounds.MusicBox, "the music box chosen");
                    j.WaitFor(() => j.Game.TakePeak() > RealWindowJourneyTests.AudiblePeak, "the music box heard at the tap", 5000);
                });
                musicBoxPicture = Picture(j, j.Shoot("music-box").Shot);
                // More than a twentieth of the pixels must differ: for a picture of 1,800 pixels,
                // at least 91.
                Assert.True(Differing(pianoPicture, musicBoxPicture) > pianoPicture.Length / 20, "the sound button looks the same for the piano and the music box");

                j.Step("record three notes and save them", () =>
                {
                    var keys = ScreenChecks.Keys(j);
                    j.Tap("the record button", w => RealWindowJourneyTests.Song(w).recordBtn);
                    j.WaitFor(() => j.Ask(g => RealWindowJourneyTests.Song(g.World).isRecording), "the recording after the count-in", 15_000);
                    // Picks middle C, E and G out of the keys on screen. They are pressed in the
                    // order Keys returns them, and nothing below depends on that order.
                    foreach (var key in keys.Where(k => k.Note is 60 or 64 or 67))
                    {
                        j.Press(key.Press);
                        Thread.Sleep(250);
                        j.Release();
                        Thread.Sleep(100);
                    }
                    j.Tap("the stop button", w => RealWindowJourneyTests.Song(w).recordBtn);
                    j.WaitFor(() => j.Centre(ActiveInput) is not null, "the save panel's title field");
                    j.Tap("the title field", ActiveInput);
                    // The field may already hold text, and anything left in it would end up in the
                    // file name and keep Box.mid from appearing. Select-all and the repeated
                    // BackSpace both serve to empty it.
                    j.Key("ctrl+a");
                    j.Key("--repeat 40 BackSpace");
                    j.Type(Title);
                    // Gives the typed text a few frames to reach the field before the save button
                    // reads it.
                    j.Frames(3);
                    j.Tap("the save button", w => RealWindowJourneyTests.Named<Button>(w, Scenes.SongBookPaths.Name.BtnSave));
                    j.WaitFor(() => File.Exists(Path.Combine(folder, Title + ".mid")), "the song on disk");
                });

                j.Step("another reader sees the music box", () =>
                    Assert.Equal(SongSounds.MusicBox.Program, ProgramAtStart(Path.Combine(folder, Title + ".mid"))));
            }

            // The first journey has been disposed by now, so nothing in its memory can answer for
            // the second.
            using (var j = new WindowJourney(_x, screen, dataFolder: folder))
            {
                ToThePiano(j);
                j.Step("the music box is still chosen", () =>
                {
                    Assert.Equal(SongSounds.MusicBox, j.Ask(g => Synth(g.World).Sound));
                    var picture = Picture(j, j.Shoot("music-box-again").Shot);
                    // Drawing may vary slightly between launches, so under a fiftieth of the
                    // pixels may differ: for 1,800 pixels, at most 35.
                    Assert.True(Differing(musicBoxPicture, picture) < picture.Length / 50, "the sound button shows another picture after the relaunch");
                });
            }
        }
        finally
        {
            // Both journeys are disposed inside the try, so the program is done with the folder
            // before it is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void ToThePiano(WindowJourney j) => j.Step("the piano from the menu", () =>
    {
        j.WaitForScene("Start");
        j.Tap("the piano entry", w => w.FindObject(Scenes.StartPaths.PianoEntry)?.transform);
        j.WaitForScene("SongBook");
        j.Frames(5);
    });

    /// <summary>
    /// Single throws unless the world holds exactly one synth, so a missing or second one fails the
    /// test here.
    /// </summary>
    private static LiveSynth Synth(World world) => world.FindObjectsOfType<LiveSynth>().Single();

    private static Component? SoundButton(World world) => world.FindObject(Scenes.SongBookPaths.SoundButton)?.transform;

    /// <summary>
    /// Null while no input field is active, which lets the same method serve as the wait for the
    /// save panel and as the target of the tap.
    /// </summary>
    private static Component? ActiveInput(World world) => world.FindObjectsOfType<InputField>().FirstOrDefault(i => i.sceneObject.activeInHierarchy);

    // The inner part of the sound button, where its picture is drawn.
    private static (int R, int G, int B)[] Picture(WindowJourney j, Screenshot shot)
    {
        var low = j.At(SoundButton, 0.2f, 0.2f) ?? throw new InvalidOperationException("the sound button is not on the screen");
        var high = j.At(SoundButton, 0.8f, 0.8f)!.Value;
        // Taking the smaller coordinates and absolute sizes makes the result independent of which
        // way the fractions run on screen. A button of 100 by 50 pixels gives an area of 60 by 30,
        // or 1,800 pixels.
        var (left, top) = ((int)MathF.Min(low.X, high.X), (int)MathF.Min(low.Y, high.Y));
        var size = new Vector2(MathF.Abs(high.X - low.X), MathF.Abs(high.Y - low.Y));
        var pixels = new List<(int, int, int)>();
        // Pixels are gathered row by row from the top left, so equal indexes in two pictures of
        // the same size mean the same spot, which Differing relies on.
        for (var y = top; y < top + (int)size.Y; y++)
        {
            for (var x = left; x < left + (int)size.X; x++)
            {
                pixels.Add(shot.At(x, y));
            }
        }
        return [.. pixels];
    }

    /// <summary>
    /// A pixel counts when its three channel differences add up to more than 60: 20 in each channel
    /// does not count, 21 in each does. Zip stops at the shorter picture.
    /// </summary>
    private static int Differing((int R, int G, int B)[] a, (int R, int G, int B)[] b) =>
        a.Zip(b).Count(p => Math.Abs(p.First.R - p.Second.R) + Math.Abs(p.First.G - p.Second.G) + Math.Abs(p.First.B - p.Second.B) > 60);

    // Read by midicsv where it is installed, a reader that is not ours; else by our own reader.
    private static int? ProgramAtStart(string path)
    {
        if (!XvfbFixture.OnPath("midicsv"))
        {
            return MidiFileReader.TryLoad(path)?.Program;
        }
        using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("midicsv", [path]) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        // Standard output is read to its end before the wait, since a process blocked on a full
        // pipe would not exit.
        var rows = process.StandardOutput.ReadToEnd().Split('\n').Select(r => r.Split(',').Select(f => f.Trim()).ToArray()).ToList();
        process.WaitForExit();
        // "track, time, Program_c, channel, program", before the first note.
        var firstNote = rows.FindIndex(f => f.Length > 2 && f[2] == "Note_on_c");
        var program = rows.FindIndex(f => f.Length == 5 && f[1] == "0" && f[2] == "Program_c");
        // A row "2, 0, Program_c, 0, 10" yields 10. The result is null when no such row stands at
        // time 0, when it comes after the first note, or when the file has no note, as firstNote
        // is then -1.
        return program >= 0 && program < firstNote ? int.Parse(rows[program][4], System.Globalization.CultureInfo.InvariantCulture) : null;
    }
}
