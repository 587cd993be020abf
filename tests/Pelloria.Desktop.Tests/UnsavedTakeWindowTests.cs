/*
 * Interrupts the real program while a song is being recorded and checks what is left in its data
 * folder. One test closes the window, then starts the program again on a fresh folder holding the
 * rescued bytes and follows the question, the save panel and the finished .mid file. The other
 * runs the program as a separate process and ends it with SIGTERM. Both play A and then hold D, so
 * both expect notes 60 and 64, and both find the take by the id of the process that recorded it.
 */
using Pelloria.Engine.Scene;
using Pelloria.Midi;

namespace Pelloria.Desktop.Tests;

/// <summary>
/// The window closed in the middle of a recording: the take is kept, offered back when the piano opens
/// again ("Keep your last song?"), and kept it waits in the save panel and saves under its name.
/// </summary>
[Collection(SdlCollection.Name)]
public sealed class UnsavedTakeWindowTests : IClassFixture<XvfbFixture>
{
    private readonly XvfbFixture _x;

    public UnsavedTakeWindowTests(XvfbFixture x) => _x = x;

    [WindowCloseFact]
    public void Closing_the_window_mid_recording_keeps_the_take_for_the_next_start()
    {
        // Declared outside the using block because disposing the first journey deletes its data
        // folder; only these bytes carry the take over to the second start.
        byte[] kept;
        using (var j = new WindowJourney(_x, "desktop", mute: true))
        {
            OpenPiano(j);
            j.Step("record a note and hold the next one", () =>
            {
                j.Tap("the record button", w => w.FindObject(Scenes.SongBookPaths.RecordButton)?.transform);
                // The keys must wait for this: a note played before recording has begun would not
                // be part of the take.
                j.WaitFor(() => j.Ask(g => Song(g.World)?.isRecording == true), "recording");
                // A goes down and up, so its note is complete; D gets no keyup here and is still
                // sounding when the window closes.
                j.XDoTool("keydown a sleep 0.3 keyup a sleep 0.1 keydown d");
                // Only A's finished note is counted at this point, so a 64 in the kept file shows
                // that the held D was written as well.
                j.WaitFor(() => j.Ask(_ => global::SongBook.SequenceNotes.Count) == 1, "one finished note");
                j.Frames(10);
                j.Shoot("recording");
            });

            j.Step("close the window while D is held", () =>
            {
                WindowCloser.Close(_x, j.Window);
                j.WaitFor(() => !j.IsRunning, "the program to stop after its window was closed");
                // The X server holds D down until it is told otherwise, even with the program
                // gone, and later tests may use the same display.
                j.XDoTool("keyup d");
                var path = KeptTake(j.DataFolder);
                Assert.True(File.Exists(path), "nothing of the take was kept");
                Assert.Equal([60, 64], Notes(path));
                // The take must not turn up as a song of its own; it becomes a .mid only when the
                // user saves it.
                Assert.Empty(Directory.GetFiles(j.DataFolder, "*.mid"));
            });
            kept = File.ReadAllBytes(KeptTake(j.DataFolder));
        }

        using var next = new WindowJourney(_x, "desktop", mute: true);
        next.WaitForScene("Start");
        // Written once the menu is showing and before the piano is opened, so the offer has to
        // come from opening the piano. Both journeys run in this process, so the file name with
        // its process id still fits.
        File.WriteAllBytes(KeptTake(next.DataFolder), kept);
        OpenPiano(next);

        next.Step("the take is offered back", () =>
        {
            next.WaitFor(() => next.Centre(w => w.FindObject(Scenes.SongBookPaths.RecoveryKeep)?.transform) is not null, "the question about the last song");
            var shot = next.Shoot("offered").Shot;
            var keep = next.Centre(w => w.FindObject(Scenes.SongBookPaths.RecoveryKeep)?.transform)!.Value;
            var (r, g, b) = shot.At((int)keep.X - 120, (int)keep.Y);
            // Green must beat red by more than 40 and blue by at least 1: (100, 150, 120) passes,
            // (100, 140, 120) does not.
            Assert.True(g > r + 40 && g > b, $"the green Keep button is not drawn: ({r}, {g}, {b})");
            Assert.StartsWith("Keep your last song?", next.Ask(w => w.World.FindObject(Scenes.SongBookPaths.RecoveryPrompt + "/Card/Question")?.GetComponent<Engine.UI.TextLabel>()?.text), StringComparison.Ordinal);
        });

        next.Step("kept, it waits in the save panel and saves", () =>
        {
            next.Tap("Keep it", w => w.FindObject(Scenes.SongBookPaths.RecoveryKeep)?.transform);
            next.WaitFor(() => next.Centre(w => w.FindObject(Scenes.SongBookPaths.TitleInput)?.transform) is not null, "the save panel");
            // Typed without tapping the field first, so this also relies on the save panel opening
            // with its title input taking the keys.
            next.Type("Rescued");
            next.Frames(5);
            next.Shoot("save-panel");
            next.Key("Return");
            var file = Path.Combine(next.DataFolder, "Rescued.mid");
            next.WaitFor(() => File.Exists(file), "Rescued.mid");
            Assert.Equal([60, 64], Notes(file));
            // Polled, not asserted at once, because the kept take may be removed a moment after
            // the .mid appears.
            next.WaitFor(() => !File.Exists(KeptTake(next.DataFolder)), "the kept take removed once saved");
        });
    }

    /// <summary>
    /// The program gets a process of its own here, since a SIGTERM sent to this one would hit the
    /// test run itself.
    /// </summary>
    [XvfbFact]
    public void A_SIGTERM_mid_recording_keeps_the_take_too()
    {
        var data = Directory.CreateTempSubdirectory("pelloria-sigterm-").FullName;
        try
        {
            // Where the record button is in a 1024 × 600 window: the same layout, laid out headless.
            System.Numerics.Vector2 record;
            using (var layout = PelloriaApp.CreateHeadless(new Engine.Hosting.HostOptions { StartScene = "SongBook", DataDirectory = data, ScreenWidth = 1024, ScreenHeight = 600 }))
            {
                layout.Step(0.02f);
                // ScreenPoint turns y upside down for the window: at height 600, a point 40 above
                // the bottom becomes 560.
                record = layout.Do(() => WindowJourney.ScreenPoint(layout.Runtime, (Engine.UI.RectTransform)layout.FindObject(Scenes.SongBookPaths.RecordButton)!.transform, 0.5f, 0.5f));
            }
            var start = new System.Diagnostics.ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Pelloria.Desktop.dll"), "--scene", "SongBook", "--data-dir", data, "--size", "1024x600", "--mute" })
            {
                start.ArgumentList.Add(a);
            }
            start.Environment["DISPLAY"] = _x.Display;
            using var app = System.Diagnostics.Process.Start(start)!;
            // Both redirected streams are drained, or a full pipe could block the program before
            // it closes.
            app.BeginOutputReadLine();
            app.BeginErrorReadLine();
            try
            {
                var window = _x.XDoTool("search --sync --onlyvisible --name ^Pelloria$").Split('\n')[0];
                Thread.Sleep(1500); // the song book's first frames
                _x.XDoTool($"mousemove --window {window} --sync {(int)record.X} {(int)record.Y} click 1 sleep 0.3");
                _x.XDoTool("keydown a sleep 0.3 keyup a sleep 0.2 keydown d sleep 0.3");
                // The kill command is used because Process.Kill sends SIGKILL on Unix, which a
                // program cannot catch to keep its take.
                using (var term = System.Diagnostics.Process.Start("kill", ["-TERM", app.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                {
                    term.WaitForExit();
                }
                Assert.True(app.WaitForExit(15_000), "the program did not close within 15 s of SIGTERM");
            }
            finally
            {
                _x.XDoTool("keyup d");
                // Reached with the program still running when a step above failed; it must be gone
                // before the outer finally deletes its folder.
                if (!app.HasExited)
                {
                    app.Kill(entireProcessTree: true);
                }
            }

            // Built from the child's id; KeptTake would look for this test's own process id.
            var kept = Path.Combine(data, ".unsaved-take." + app.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(File.Exists(kept), "nothing of the take was kept: " + string.Join(", ", Directory.GetFiles(data).Select(Path.GetFileName)));
            Assert.Equal([60, 64], Notes(kept));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    // The program runs in this test's process, so it keeps its take under this process's id.
    private static string KeptTake(string folder) => Path.Combine(folder, ".unsaved-take." + Environment.ProcessId);

    private static void OpenPiano(WindowJourney j)
    {
        j.WaitForScene("Start");
        j.Tap("the piano entry", w => w.FindObject(Scenes.StartPaths.PianoEntry)?.transform);
        j.WaitForScene("SongBook");
        j.Frames(5);
    }

    private static global::SongBook? Song(World w) => w.FindObject(Scenes.SongBookPaths.Root)?.GetComponent<global::SongBook>();

    // Read by midicsv where it is installed, a reader that is not ours; else by our own reader.
    private static List<int> Notes(string path)
    {
        // Both readers return the notes that start, in file order, so callers can compare with an
        // exact list such as [60, 64].
        if (XvfbFixture.OnPath("midicsv"))
        {
            using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("midicsv", [path]) { RedirectStandardOutput = true, RedirectStandardError = true })!;
            var rows = process.StandardOutput.ReadToEnd();
            var error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            Assert.True(process.ExitCode == 0, "midicsv could not read the kept take: " + error);
            // "track, time, Note_on_c, channel, note, velocity"; a note-on of velocity 0 is a note-off.
            return [.. rows.Split('\n').Select(r => r.Split(',').Select(f => f.Trim()).ToArray())
                .Where(f => f.Length == 6 && f[2] == "Note_on_c" && f[5] != "0")
                .Select(f => int.Parse(f[4], System.Globalization.CultureInfo.InvariantCulture))];
        }
        var reader = MidiFileReader.TryLoad(path) ?? throw new InvalidOperationException(path + " is not a song file");
        return [.. reader.GetEvents(0, long.MaxValue).Where(e => e.IsNoteOn).Select(e => e.Note)];
    }
}
