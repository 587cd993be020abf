/*
 * Checks how an unsaved take outlives the program, by closing one host and opening a new Journey
 * on the same folder. The app keeps such a take in a file named after a prefix and the id of the
 * process that owns it; KeptTake builds that path for the test process, which runs the app itself.
 * Notes reads the pitches back from a kept or saved file, so the tests compare music and not
 * bytes. Other tests place a file in the folder by hand before the piano opens, to stand for
 * another program's take or a damaged one.
 */
using Pelloria.Engine.Input;
using Pelloria.Engine.UI;
using Pelloria.Midi;
using Pelloria.Scenes;

namespace Pelloria.Tests.Journeys;

/// <summary>
/// A take the child has not saved survives the program closing (the window closed, a logout, a kill):
/// the next time the piano opens it is offered back, and kept it waits in the save panel.
/// </summary>
public sealed class UnsavedTakeJourneyTests
{
    /// <summary>
    /// The first value says whether the app closes while recording or with the save panel already
    /// open, the second how the child answers the question afterwards.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_take_left_unsaved_when_the_app_closes_is_offered_back_on_the_next_start(bool midRecording, bool keep)
    {
        using var first = new Journey("desktop");
        var kept = KeptTake(first.Folder);
        first.OpenPiano();
        first.Tap(SongBookPaths.RecordButton);
        Hold(first, Key.A, 0.5f);
        // D is still down when the app closes in mid-recording. The kept file must hold 60 and 64
        // all the same, so closing has to finish the sounding note and not drop it.
        first.Host.Input.KeyDown(Key.D);
        first.Host.RunFor(0.5f, 0.02f);
        if (!midRecording)
        {
            first.Host.Input.KeyUp(Key.D);
            first.Host.Step(0.02f);
            first.Tap(SongBookPaths.RecordButton);
            Assert.True(first.Active(SongBookPaths.SavePanel));
        }

        // Only the host is closed, because the folder belonging to this journey is used by the two
        // later starts.
        first.Host.Dispose();

        Assert.Equal([60, 64], Notes(kept));
        // A kept take is not yet a song. Its file name ends in the process id and not in .mid, so
        // it stays out of this search.
        Assert.Empty(Directory.GetFiles(first.Folder, "*.mid"));

        using (var next = new Journey("desktop", folder: first.Folder))
        {
            next.OpenPiano();
            next.Host.RunFor(0.2f, 0.02f);
            Assert.True(next.Active(SongBookPaths.RecoveryPrompt), "the kept take is not offered");
            Assert.StartsWith("Keep your last song?", next.Host.FindObject(SongBookPaths.RecoveryPrompt + "/Card/Question")!.GetComponent<TextLabel>()!.text, StringComparison.Ordinal);
            // Reads the sound once and ignores the answer, so that the reading after the key press
            // tells about that press and not about anything heard earlier.
            _ = next.Audible();
            next.Press(Key.G);
            Assert.False(next.Audible(), "a key sounded behind the question");

            if (keep)
            {
                next.Tap(SongBookPaths.RecoveryKeep);
                Assert.True(next.Active(SongBookPaths.SavePanel), "a kept take waits in the save panel");
                // The two notes played before the close, 60 and 64, must be back on the roll and
                // not merely in the file.
                Assert.Equal(2, next.Host.Find<Scroll>()!.DisplayedNotes.Count);
                next.Type("Rescued");
                next.Press(Key.Enter);
                Assert.Equal([60, 64], Notes(Path.Combine(first.Folder, "Rescued.mid")));
            }
            else
            {
                next.Tap(SongBookPaths.RecoveryThrowAway);
                Assert.False(next.Active(SongBookPaths.MainDialogue));
                Assert.Empty(next.Host.Find<Scroll>()!.DisplayedNotes);
                Assert.Empty(Directory.GetFiles(first.Folder, "*.mid"));
            }
            Assert.False(File.Exists(kept), "the kept take stays after it was " + (keep ? "saved" : "thrown away"));
        }

        // The second start is closed before this one opens. Whether the take was saved or thrown
        // away, the answer must hold, so the question may not come up again.
        using var third = new Journey("desktop", folder: first.Folder);
        third.OpenPiano();
        third.Host.RunFor(0.2f, 0.02f);
        Assert.False(third.Active(SongBookPaths.RecoveryPrompt), "a take answered for is offered again");
    }

    // Played with the flute and left unsaved, the take comes back, and is saved, with the flute.
    [Fact]
    public void A_kept_take_comes_back_with_the_sound_it_was_played_with()
    {
        using var first = new Journey("desktop");
        first.OpenPiano();
        // Three taps step from the first sound to the flute. The check after them stops the test
        // here if the order of the sounds changes, before a wrong sound can confuse the later
        // checks.
        first.Tap(SongBookPaths.SoundButton);
        first.Tap(SongBookPaths.SoundButton);
        first.Tap(SongBookPaths.SoundButton);
        Assert.Equal(SongSounds.Flute, first.Host.Find<LiveSynth>()!.Sound);
        first.Tap(SongBookPaths.RecordButton);
        Hold(first, Key.A, 0.5f);
        first.Host.Input.KeyDown(Key.D);
        first.Host.RunFor(0.5f, 0.02f);
        first.Host.Dispose();

        using var next = new Journey("desktop", folder: first.Folder);
        // Sets the remembered sound back to the piano before the screen opens. Without this the
        // flute could come from the preference, and the test would not show that the take itself
        // carries its sound.
        next.Host.World.Preferences.SetInt(global::SongBook.SoundKey, SongSounds.Piano.Program);
        next.OpenPiano();
        next.Host.RunFor(0.2f, 0.02f);
        next.Tap(SongBookPaths.RecoveryKeep);
        Assert.Equal(SongSounds.Flute, next.Host.Find<LiveSynth>()!.Sound);
        next.Type("Whistle");
        next.Press(Key.Enter);
        Assert.Equal(SongSounds.Flute.Program, MidiFileReader.TryLoad(Path.Combine(first.Folder, "Whistle.mid"))!.Program);
    }

    /// <summary>
    /// The host is never closed before the file is read, so whatever it holds was written during
    /// the recording and would survive a kill.
    /// </summary>
    [Fact]
    public void Finished_notes_are_kept_within_a_second_so_even_a_killed_app_loses_only_the_last_moment()
    {
        using var journey = new Journey("desktop");
        var kept = KeptTake(journey.Folder);
        journey.OpenPiano();
        journey.Tap(SongBookPaths.RecordButton);
        Hold(journey, Key.A, 0.3f);
        // D stays down while the file is first read. The expected list is exactly 60, so a note
        // that is still sounding must not be in it yet.
        journey.Host.Input.KeyDown(Key.D);
        journey.Host.RunFor(0.3f, 0.02f);

        // No close: the file must already hold the first finished note, written on a worker.
        WaitFor(kept, [60]);
        journey.Host.Input.KeyUp(Key.D);
        journey.OneFrame();
        // Moves simulated time 1.1 s on, past the second within which the finished D has to be
        // written. WaitFor then gives the worker real time to do it.
        journey.Host.RunFor(1.1f, 0.02f);
        WaitFor(kept, [60, 64]);
        // Once the notes can be read from the kept file, no half-written file may be left beside
        // it.
        Assert.Empty(Directory.GetFiles(journey.Folder, ".*.partial"));
    }

    /// <summary>
    /// Waits on the real clock, since stepping the host does not hurry a worker thread. It looks
    /// every 5 ms for up to 10 s and wants exactly the given notes in order. A file that exists but
    /// cannot be read makes Notes throw, so a half-written take fails the test at once instead of
    /// being tried again.
    /// </summary>
    private static void WaitFor(string kept, List<int> notes)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!File.Exists(kept) || !Notes(kept).SequenceEqual(notes))
        {
            Assert.True(DateTime.UtcNow < deadline, $"the kept take does not hold {string.Join(", ", notes)} within 10 s");
            Thread.Sleep(5);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_take_of_a_program_still_running_is_left_alone_and_one_of_a_program_gone_is_offered(bool ownerRunning)
    {
        using var journey = new Journey("desktop");
        // Process 1 runs for as long as the system does, so it stands for another open window. The
        // other case needs an id whose process has already ended.
        var owner = ownerRunning ? 1 : GoneProcessId();
        var left = Path.Combine(journey.Folder, TakeRecovery.FilePrefix + "." + owner);
        // The take holds the single note 67. No key is pressed in this test, so finding 67 later
        // can only mean that this file was read.
        var take = new SequenceWriter(240, 1, 120);
        take.AddNoteOn(1, 0, 1, 67, 100, 240);
        File.WriteAllBytes(left, take.Encode());

        journey.OpenPiano();
        journey.Host.RunFor(0.3f, 0.02f);

        Assert.Equal(!ownerRunning, journey.Active(SongBookPaths.RecoveryPrompt));
        if (ownerRunning)
        {
            Assert.True(File.Exists(left), "the take of another window, still recording, was touched");
            return;
        }
        // Keeping the take moves it to this process's own name: the old file goes, and the same
        // note is found under KeptTake. It thus stays protected while it waits in the save panel.
        journey.Tap(SongBookPaths.RecoveryKeep);
        Assert.False(File.Exists(left));
        Assert.Equal([67], Notes(KeptTake(journey.Folder)));
    }

    /// <summary>
    /// Starts a command that ends at once and waits for it, so the id returned belongs to a process
    /// that has finished. It relies on a program called true being on the path.
    /// </summary>
    private static int GoneProcessId()
    {
        using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("true") { UseShellExecute = false })!;
        process.WaitForExit();
        return process.Id;
    }

    [Fact]
    public void A_damaged_kept_take_is_left_out_with_a_warning_and_the_piano_opens_as_usual()
    {
        using var journey = new Journey("desktop");
        // The bytes begin like a MIDI file but do not go on as one, so the reader has to refuse
        // the content and cannot go by the first four letters.
        File.WriteAllBytes(KeptTake(journey.Folder), "MThd not really"u8.ToArray());
        journey.OpenPiano();
        journey.Host.RunFor(0.3f, 0.02f);

        Assert.False(journey.Active(SongBookPaths.RecoveryPrompt));
        Assert.False(journey.Active(SongBookPaths.MainDialogue));
        Assert.Contains(journey.Host.Log.Lines, l => l.Text.Contains("unsaved take", StringComparison.Ordinal));
        // The damaged file is removed, so the next start does not meet it and warn again.
        Assert.False(File.Exists(KeptTake(journey.Folder)));
    }

    // Where this program keeps its take: the tests run the app in this process.
    private static string KeptTake(string folder) => Path.Combine(folder, TakeRecovery.FilePrefix + "." + Environment.ProcessId);

    /// <summary>
    /// The extra frame after the release lets the app end the note before the test sends its next
    /// input.
    /// </summary>
    private static void Hold(Journey journey, Key key, float seconds)
    {
        journey.Host.Input.KeyDown(key);
        journey.Host.RunFor(seconds, 0.02f);
        journey.Host.Input.KeyUp(key);
        journey.OneFrame();
    }

    /// <summary>
    /// Returns the pitches of the note-on events over the whole file, in the order the reader gives
    /// them. An unreadable file throws and never passes for an empty take.
    /// </summary>
    private static List<int> Notes(string path)
    {
        var reader = MidiFileReader.TryLoad(path) ?? throw new InvalidOperationException(path + " is not a song file");
        return [.. reader.GetEvents(0, long.MaxValue).Where(e => e.Command == NoteEvent.NoteOnCommand).Select(e => e.Note)];
    }
}
