/*
 * Drives the real window from the menu to a saved sound file, with a shell script named zenity
 * answering the save dialog. The script's folder is put first on the PATH and the dialog driver is
 * chosen before the window opens, so the dialog request lands on the script. It writes down its
 * arguments and prints the chosen place, and the test then checks both those arguments and the
 * wave file. The PATH and the hint belong to the whole process and are put back at the end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Pelloria.Engine.UI;
using Pelloria.Midi;
using SDL;

namespace Pelloria.Desktop.Tests;

/// <summary>
/// A song sent out from the real window: the menu, the piano, the song list, "Save sound", and the
/// system's save dialog as the window library runs it. The dialog program is stood in for by a script
/// that answers with a chosen place, as a family would; the sound file is read back with sox.
/// </summary>
[Collection(SdlCollection.Name)]
public sealed partial class ExportWindowJourneyTests : IClassFixture<XvfbFixture>
{
    private readonly XvfbFixture _x;

    public ExportWindowJourneyTests(XvfbFixture x) => _x = x;

    [XvfbFact]
    public void A_song_saved_as_sound_through_the_system_dialog_is_a_wave_file_sox_reads()
    {
        Assert.True(XvfbFixture.OnPath("soxi"), "sox is not installed; .ci/run installs it.");
        var tools = Directory.CreateTempSubdirectory("pelloria-dialog-").FullName;
        // The file goes into a subfolder because the line on the screen names the folder,
        // "picked", beside the file name.
        var place = Path.Combine(tools, "picked", "Lullaby.wav");
        Directory.CreateDirectory(Path.GetDirectoryName(place)!);
        var asked = Path.Combine(tools, "asked.txt");
        var script = Path.Combine(tools, "zenity");
        // Asked for its version, the script prints a number and stops before it touches asked.txt.
        // Any other call records its arguments there and prints the chosen path, which is how
        // zenity reports a choice.
        File.WriteAllText(script, $"#!/bin/sh\nif [ \"$1\" = \"--version\" ]; then echo 3.44.0; exit 0; fi\necho \"$@\" > '{asked}'\necho '{place}'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var path = Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        // On Unix, Environment.SetEnvironmentVariable changes only the runtime's own copy of the
        // environment. Native code such as SDL reads the C library's copy, so that one has to be
        // changed.
        setenv("PATH", tools + ":" + path, 1);
        SDL3.SDL_SetHint(SDL3.SDL_HINT_FILE_DIALOG_DRIVER, "zenity");
        try
        {
            using var j = new WindowJourney(_x, "desktop");
            var writer = new SequenceWriter(240, 1, 120);
            // Six notes end to end: they start at 0, 240, 480 and so on to 1200, on keys 60, 62
            // and up to 70.
            for (var i = 0; i < 6; i++)
            {
                writer.AddNoteOn(1, i * 240L, 1, 60 + (2 * i), 100, 240);
            }
            File.WriteAllBytes(Path.Combine(j.DataFolder, "Lullaby.mid"), writer.Encode());

            j.Step("the song list from the menu", () =>
            {
                j.WaitForScene("Start");
                j.Tap("the piano entry", w => w.FindObject(Scenes.StartPaths.PianoEntry)?.transform);
                j.WaitForScene("SongBook");
                j.Tap("the open button", w => w.FindObject(Scenes.SongBookPaths.OpenButton)?.transform);
                j.Tap("the song Lullaby", w => w.FindObject(Scenes.SongBookPaths.SongRowTitle("Lullaby.mid"))?.transform);
                j.Shoot("export-chosen");
                ScreenChecks.LabelsInsideTheirBoxes(j);
            });

            j.Step("save sound, answered in the system's dialog", () =>
            {
                j.Tap("the save sound button", w => w.FindObject(Scenes.SongBookPaths.SaveSoundButton)?.transform);
                // The line is polled until it starts with "Saved", since the export goes on after
                // the tap; the limit is 30 seconds.
                j.WaitFor(() => Line(j).StartsWith("Saved", StringComparison.Ordinal), "the song saved as sound; the line says: " + Line(j), 30_000);
                j.Shoot("export-saved");
                ScreenChecks.LabelsInsideTheirBoxes(j);
            });

            // Shows that the script was really asked, and asked for a place to save rather than a
            // file to open.
            Assert.Contains("--save", File.ReadAllText(asked), StringComparison.Ordinal);
            Assert.Equal("Saved \"Lullaby.wav\" in picked.", Line(j));
            Assert.Equal("44100", Run("soxi", "-r", place));
            // soxi prints seconds with a decimal point, so the number is read without regard to
            // the machine's language. The length may be off 3.5 seconds by a hundredth.
            Assert.InRange(double.Parse(Run("soxi", "-D", place), CultureInfo.InvariantCulture), 3.49, 3.51);
        }
        finally
        {
            SDL3.SDL_ResetHint(SDL3.SDL_HINT_FILE_DIALOG_DRIVER);
            setenv("PATH", path, 1);
            Directory.Delete(tools, recursive: true);
        }
    }

    /// <summary>
    /// Gives an empty string while the line does not exist, so it can be polled at any moment.
    /// </summary>
    private static string Line(WindowJourney j) =>
        j.Ask(g => g.World.FindObject(Scenes.SongBookPaths.ExportLine)?.GetComponent<TextLabel>()?.text ?? string.Empty);

    private static string Run(string program, params string[] arguments)
    {
        using var process = Process.Start(new ProcessStartInfo(program, arguments) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var output = process.StandardOutput.ReadToEnd();
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        // The program's own error text goes into the failure message.
        Assert.True(process.ExitCode == 0, $"{program}: {error}");
        return output.Trim();
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
