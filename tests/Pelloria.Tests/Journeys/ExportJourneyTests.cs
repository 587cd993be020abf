using System.Diagnostics;
using System.Globalization;
using Mono.Unix.Native;
using Pelloria.Engine.UI;
using Pelloria.Midi;
using Pelloria.Scenes;
using Pelloria.Tests.SongBook;

namespace Pelloria.Tests.Journeys;

/// <summary>
/// Sending a song out, as a family does it: from the menu to the piano, the song list, a song chosen,
/// "Save song" or "Save sound", a place picked in the system's dialog; the file is read back by programs
/// that are not ours.
/// </summary>
public sealed class ExportJourneyTests
{

    [SoxFact]
    public void A_song_saved_as_sound_is_a_wave_file_of_its_length_and_rate_that_is_not_silence()
    {
        using var journey = new Journey("desktop");
        WriteSong(journey.Folder, "Twinkle.mid", notes: 4);
        var place = Path.Combine(Outside(journey), "Twinkle.wav");
        var dialog = Give(journey, place);

        OpenListAndChoose(journey, "Twinkle.mid");
        journey.Tap(SongBookPaths.SaveSoundButton);
        WaitForExport(journey);

        Assert.Equal(("Twinkle.wav", "Sound", "wav"), Assert.Single(dialog.Questions));
        Assert.Equal("44100", Sox.Run("soxi", "-r", place).Trim());
        Assert.Equal("2", Sox.Run("soxi", "-c", place).Trim());
        Assert.Equal("16", Sox.Run("soxi", "-b", place).Trim());
        // Four half-second notes, then the half second the last one rings out for.
        var seconds = double.Parse(Sox.Run("soxi", "-D", place).Trim(), CultureInfo.InvariantCulture);
        Assert.InRange(seconds, 2.49, 2.51);
        var rms = Sox.Stat(place, "RMS     amplitude");
        var peak = Sox.Stat(place, "Maximum amplitude");
        Assert.True(rms > 0.01, $"the sound is nearly silent: RMS {rms}");
        Assert.True(peak < 1.0, $"the sound clips: peak {peak}");
        Assert.Equal("Saved \"Twinkle.wav\" in " + Path.GetFileName(Path.GetDirectoryName(place)) + ".", Line(journey));
        Assert.Equal(["Twinkle.mid"], Files(journey.Folder, "*.mid"));
    }

    // Play is pressed a varying number of frames in, so the song starts at any point of the synthesizer's steps.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    public void A_song_saved_as_sound_is_what_the_song_book_played_sample_for_sample(int framesBeforePlay)
    {
        using var journey = new Journey("desktop", SongWaveWriter.SampleRate);
        WriteLoudSongWithDrums(journey.Folder, "Band.mid");
        var place = Path.Combine(Outside(journey), "Band.wav");
        Give(journey, place);

        OpenListAndChoose(journey, "Band.mid");
        journey.Tap(SongBookPaths.LoadButton);
        journey.Host.RunFor(1f + (framesBeforePlay * 0.02f));
        var (heard, saved) = PlayThenSaveSound(journey, "Band.mid", place, 5f);

        var best = LeastDifference(heard, saved);
        Assert.True(best <= 0.6f / short.MaxValue, $"the file differs from the mix by up to {best * short.MaxValue:0.0} steps of 16 bits");

        // The ten-key chord at full strength is rounded off, as the mixer rounds it, never held at full scale.
        var stuck = 0;
        for (var i = 2; i < saved.Length; i++)
        {
            stuck += MathF.Abs(saved[i]) >= 1f && MathF.Abs(saved[i - 2]) >= 1f ? 1 : 0;
        }
        Assert.True(stuck == 0, $"{stuck} samples held at full scale; peak {saved.Max(MathF.Abs)}");
        Assert.True(saved.Max(MathF.Abs) > SoftLimiterKnee, "the chord should be loud enough to meet the limiter");
    }

    // A song that asks for a sound by its program plays, and is saved as sound, with the nearest of
    // ours: what play sounded is the file, and its held note keeps on as a flute's does or dies away
    // as a struck piano's and a plucked music box's do.
    [Theory]
    [InlineData(null, "piano")]
    [InlineData(10, "music-box")]
    [InlineData(73, "flute")]
    public void A_song_plays_and_is_saved_as_sound_with_its_own_sound(int? program, string sound)
    {
        using var journey = new Journey("desktop", SongWaveWriter.SampleRate);
        var writer = new SequenceWriter(240, 1, 120) { Program = program };
        writer.AddNoteOn(1, 480, 1, 67, 100, 720);
        File.WriteAllBytes(Path.Combine(journey.Folder, "Held.mid"), writer.Encode());
        var place = Path.Combine(Outside(journey), "Held.wav");
        Give(journey, place);

        OpenListAndChoose(journey, "Held.mid");
        journey.Tap(SongBookPaths.LoadButton);
        Assert.Equal(sound, journey.Host.Find<LiveSynth>()!.Sound.Id);
        journey.Host.RunFor(1f);
        var (heard, saved) = PlayThenSaveSound(journey, "Held.mid", place, 3.5f);

        var best = LeastDifference(heard, saved);
        Assert.True(best <= 0.6f / short.MaxValue, $"the file differs from what play sounded by up to {best * short.MaxValue:0.0} steps of 16 bits");

        // The note sounds from 1 s to 2.5 s: its level just after the strike against a second later.
        var fading = LevelDb(saved, 1.1, 1.3) - LevelDb(saved, 2.1, 2.3);
        if (sound == "flute")
        {
            Assert.True(fading < 3, $"the flute's held note fades by {fading:0.0} dB");
        }
        else
        {
            Assert.True(fading > 6, $"the {sound}'s held note fades by only {fading:0.0} dB");
        }
    }

    private static double LevelDb(float[] stereo, double fromSeconds, double toSeconds)
    {
        var from = (int)(fromSeconds * SongWaveWriter.SampleRate) * 2;
        var to = (int)(toSeconds * SongWaveWriter.SampleRate) * 2;
        double power = 0;
        for (var i = from; i < to; i++)
        {
            power += (double)stereo[i] * stereo[i];
        }
        return 10 * Math.Log10((power / (to - from)) + 1e-20);
    }

    [MidicsvFact]
    public void A_song_saved_as_a_song_file_is_an_exact_copy_that_midicsv_reads()
    {
        using var journey = new Journey("desktop");
        WriteSong(journey.Folder, "Twinkle.mid", notes: 3);
        var place = Path.Combine(Outside(journey), "For Grandma");
        var dialog = Give(journey, place);

        OpenListAndChoose(journey, "Twinkle.mid");
        journey.Tap(SongBookPaths.SaveSongButton);
        WaitForExport(journey);

        Assert.Equal(("Twinkle.mid", "Song file", "mid"), Assert.Single(dialog.Questions));
        // A name typed without its ending still opens in a music app.
        var saved = place + ".mid";
        Assert.Equal(File.ReadAllBytes(Path.Combine(journey.Folder, "Twinkle.mid")), File.ReadAllBytes(saved));
        var notes = Midicsv.Rows(saved).Where(r => r.Contains("Note_on_c", StringComparison.Ordinal) && !r.EndsWith(",0", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, notes.Count);
        Assert.Equal(["For Grandma.mid"], Files(Path.GetDirectoryName(saved)!, "*"));
    }

    [Fact]
    public void A_long_song_fills_a_bar_while_it_becomes_sound_and_the_bar_goes_when_it_is_saved()
    {
        using var journey = new Journey("desktop");
        // Twenty minutes of notes: long enough to take many frames on any machine.
        WriteSong(journey.Folder, "Long.mid", notes: 2400);
        var place = Path.Combine(Outside(journey), "Long.wav");
        Give(journey, place);
        OpenListAndChoose(journey, "Long.mid");

        journey.Tap(SongBookPaths.SaveSoundButton);
        var export = journey.Host.Find<SongExport>()!;
        var fill = export.barFill!;
        var seen = new List<float>();
        var deadline = DateTime.UtcNow.AddSeconds(120);
        while (export.IsSaving || export.IsAsking)
        {
            Assert.True(DateTime.UtcNow < deadline, "the long song is still being saved after 120 s");
            if (journey.Active(SongBookPaths.ExportBar))
            {
                seen.Add(fill.anchorMax.X);
                Assert.Matches(@"^Making the sound… \d{1,3}%$", Line(journey));
            }
            Thread.Sleep(10);
            journey.OneFrame();
        }

        Assert.True(seen.Count >= 2, $"the bar showed in {seen.Count} frames");
        Assert.Contains(seen, share => share is > 0f and < 1f);
        for (var i = 1; i < seen.Count; i++)
        {
            Assert.True(seen[i] >= seen[i - 1], $"the bar went back from {seen[i - 1]} to {seen[i]}");
        }
        Assert.False(journey.Active(SongBookPaths.ExportBar));
        Assert.StartsWith("Saved \"Long.wav\"", Line(journey), StringComparison.Ordinal);
        Assert.True(new FileInfo(place).Length > 44L * 1024 * 1024, "twenty minutes of sound is far more than this");
    }

    [Fact]
    public void A_sound_cut_off_by_a_kill_leaves_no_hidden_piece_in_its_folder_once_the_app_starts_again()
    {
        using var journey = new Journey("desktop");
        WriteSong(journey.Folder, "Twinkle.mid", notes: 4);
        var outside = Outside(journey);
        Give(journey, Path.Combine(outside, "Twinkle.wav"));
        OpenListAndChoose(journey, "Twinkle.mid");
        var notesWhileWriting = new List<string>();
        SongExportJob.BeforeWrite = _ => notesWhileWriting.AddRange(Hidden(journey.Folder, ".pending.*"));
        try
        {
            journey.Tap(SongBookPaths.SaveSoundButton);
            WaitForExport(journey);
        }
        finally
        {
            SongExportJob.BeforeWrite = null;
        }
        // While the sound was written the data folder said where; once it was saved, nothing.
        Assert.Single(notesWhileWriting);
        Assert.Empty(Hidden(journey.Folder, ".pending.*"));

        // A run killed mid-write leaves its piece in the music folder and its note in the data folder.
        var killed = KilledProcessId();
        var piece = Path.Combine(outside, $".Lullaby.wav.{killed}.0123abcd.partial");
        File.WriteAllBytes(piece, new byte[4096]);
        File.WriteAllText(Path.Combine(journey.Folder, $".pending.{killed}.{Guid.NewGuid():N}.folder"), outside);
        using var next = PelloriaApp.CreateHeadless(new Engine.Hosting.HostOptions { DataDirectory = journey.Folder });
        next.Step(0.02f);

        Assert.False(File.Exists(piece));
        Assert.Empty(Hidden(journey.Folder, ".pending.*"));
        Assert.True(File.Exists(Path.Combine(outside, "Twinkle.wav")));
        Assert.Contains(next.Log.Lines, l => l.Text == $"Removed .Lullaby.wav.{killed}.0123abcd.partial, left by a save that was cut off.");
    }

    private static string[] Hidden(string folder, string pattern) =>
        Directory.GetFiles(folder, pattern, new EnumerationOptions { AttributesToSkip = 0 });

    /// <summary>The id of a process that has ended, as a killed run's is by the next start.</summary>
    private static int KilledProcessId()
    {
        using var ended = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        ended.WaitForExit();
        return ended.Id;
    }

    /// <summary>
    /// The first value of each row must match a case of the switch in the test below; an unknown
    /// word would break nothing and the export would simply succeed.
    /// </summary>
    public static TheoryData<string, string, string> Failures => new()
    {
        // what goes wrong, which button, the words that say why
        { "missing folder", "sound", "That folder is not there any more" },
        { "missing folder", "song", "That folder is not there any more" },
        { "folder in the way", "sound", "could not be saved there" },
        { "damaged song", "sound", "could not be read, so nothing was saved" },
        { "damaged song over an old file", "sound", "could not be read, so nothing was saved" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_place_that_cannot_take_the_song_keeps_everything_and_says_why(string fault, string button, string words)
    {
        using var journey = new Journey("desktop");
        WriteSong(journey.Folder, "Twinkle.mid", notes: 4);
        var outside = Outside(journey);
        var place = Path.Combine(outside, "Twinkle." + (button == "sound" ? "wav" : "mid"));
        byte[]? old = null;
        switch (fault)
        {
            case "missing folder":
                place = Path.Combine(outside, "gone", Path.GetFileName(place));
                break;
            case "folder in the way":
                Directory.CreateDirectory(place);
                break;
            case "damaged song":
                File.WriteAllBytes(Path.Combine(journey.Folder, "Twinkle.mid"), "MThd\0\0\0\u0006\0"u8.ToArray());
                break;
            case "damaged song over an old file":
                File.WriteAllBytes(Path.Combine(journey.Folder, "Twinkle.mid"), "MThd\0\0\0\u0006\0"u8.ToArray());
                old = "the sound sent last week"u8.ToArray();
                File.WriteAllBytes(place, old);
                break;
        }
        var songs = Snapshot(journey.Folder);
        var before = Snapshot(outside);
        Give(journey, place);

        OpenListAndChoose(journey, "Twinkle.mid");
        journey.Tap(button == "sound" ? SongBookPaths.SaveSoundButton : SongBookPaths.SaveSongButton);
        WaitForExport(journey);

        Assert.Contains(words, Line(journey), StringComparison.Ordinal);
        Assert.Equal(songs, Snapshot(journey.Folder));
        Assert.Equal(before, Snapshot(outside));
        if (old is not null)
        {
            Assert.Equal(old, File.ReadAllBytes(place));
        }
        // The list is still there and still works: the family can choose another place.
        Assert.True(journey.Active(SongBookPaths.SongRow("Twinkle.mid")));
        Assert.True(journey.Host.FindObject(SongBookPaths.SaveSoundButton)!.GetComponent<Button>()!.interactable);
    }

    [Fact]
    public void A_cancelled_dialog_writes_nothing_says_nothing_and_the_buttons_wait_for_a_chosen_song()
    {
        using var journey = new Journey("desktop");
        WriteSong(journey.Folder, "Twinkle.mid", notes: 2);
        var outside = Outside(journey);
        var dialog = Give(journey, null);
        journey.OpenPiano();
        journey.Tap(SongBookPaths.OpenButton);

        Assert.False(journey.Host.FindObject(SongBookPaths.SaveSoundButton)!.GetComponent<Button>()!.interactable);
        Assert.False(journey.Host.FindObject(SongBookPaths.SaveSongButton)!.GetComponent<Button>()!.interactable);
        journey.Tap(SongBookPaths.SaveSoundButton);
        Assert.Empty(dialog.Questions);

        journey.Tap(SongBookPaths.SongRowTitle("Twinkle.mid"));
        journey.Tap(SongBookPaths.SaveSoundButton);
        WaitForExport(journey);

        Assert.Single(dialog.Questions);
        Assert.False(journey.Active(SongBookPaths.ExportStatus));
        Assert.Empty(Directory.GetFileSystemEntries(outside));
    }

    [Theory]
    [InlineData("song")]
    [InlineData("sound")]
    public void A_song_replaced_by_a_named_pipe_is_refused_at_once_and_the_next_save_goes_ahead(string button)
    {
        using var journey = new Journey("desktop");
        WriteSong(journey.Folder, "Twinkle.mid", notes: 2);
        WriteSong(journey.Folder, "Star.mid", notes: 3);
        var outside = Outside(journey);
        var extension = button == "sound" ? ".wav" : ".mid";
        var saveButton = button == "sound" ? SongBookPaths.SaveSoundButton : SongBookPaths.SaveSongButton;
        OpenListAndChoose(journey, "Twinkle.mid");
        // Listed as a song, then swapped for a pipe that no program writes to.
        File.Delete(Path.Combine(journey.Folder, "Twinkle.mid"));
        Assert.Equal(0, Syscall.mkfifo(Path.Combine(journey.Folder, "Twinkle.mid"), FilePermissions.S_IRUSR | FilePermissions.S_IWUSR));
        Give(journey, Path.Combine(outside, "Twinkle" + extension));

        journey.Tap(saveButton);
        WaitForExport(journey);

        Assert.Equal("The song \"Twinkle\" could not be read, so nothing was saved.", Line(journey));
        Assert.Empty(Directory.GetFileSystemEntries(outside));

        Give(journey, Path.Combine(outside, "Star" + extension));
        journey.Tap(SongBookPaths.SongRowTitle("Star.mid"));
        journey.Tap(saveButton);
        WaitForExport(journey);

        Assert.Equal("Saved \"Star" + extension + "\" in Family music.", Line(journey));
        Assert.True(File.Exists(Path.Combine(outside, "Star" + extension)));
    }

    [Fact]
    public void A_copy_that_takes_its_time_says_saving_and_shows_no_share_of_a_sound()
    {
        using var journey = new Journey("desktop");
        WriteSong(journey.Folder, "Twinkle.mid", notes: 3);
        var place = Path.Combine(Outside(journey), "Twinkle.mid");
        Give(journey, place);
        using var slow = new SemaphoreSlim(0);
        SongExportJob.BeforeWrite = _ => slow.Wait(TimeSpan.FromSeconds(30));
        try
        {
            OpenListAndChoose(journey, "Twinkle.mid");
            journey.Tap(SongBookPaths.SaveSongButton);
            journey.Host.RunFor(0.5f); // well past the moment a long save shows its bar

            Assert.Equal("Saving…", Line(journey));
            slow.Release();
            WaitForExport(journey);
        }
        finally
        {
            SongExportJob.BeforeWrite = null;
        }

        Assert.Equal("Saved \"Twinkle.mid\" in Family music.", Line(journey));
        Assert.Equal(File.ReadAllBytes(Path.Combine(journey.Folder, "Twinkle.mid")), File.ReadAllBytes(place));
    }

    [Fact]
    public void A_save_that_is_stuck_does_not_hold_back_the_next_which_replaces_it()
    {
        using var journey = new Journey("desktop");
        WriteSong(journey.Folder, "Twinkle.mid", notes: 3);
        var outside = Outside(journey);
        using var stuck = new SemaphoreSlim(0);
        var first = Path.Combine(outside, "First.mid");
        SongExportJob.BeforeWrite = destination =>
        {
            if (destination == first)
            {
                stuck.Wait(TimeSpan.FromSeconds(30)); // a disk that does not answer
            }
        };
        try
        {
            Give(journey, first);
            OpenListAndChoose(journey, "Twinkle.mid");
            journey.Tap(SongBookPaths.SaveSongButton);
            journey.Host.RunFor(0.5f);
            Assert.True(journey.Host.Find<SongExport>()!.IsSaving);

            var second = Path.Combine(outside, "Second.mid");
            Give(journey, second);
            journey.Tap(SongBookPaths.SaveSongButton);
            WaitForExport(journey);

            Assert.Equal("Saved \"Second.mid\" in Family music.", Line(journey));
            Assert.True(File.Exists(second));

            stuck.Release();
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (!journey.Host.Log.Lines.Any(l => l.Text.Contains(first, StringComparison.Ordinal)) && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(5);
                journey.OneFrame();
            }
        }
        finally
        {
            SongExportJob.BeforeWrite = null;
        }

        // The replaced save stops before it writes, and its end still reaches the log.
        Assert.False(File.Exists(first));
        Assert.Contains(journey.Host.Log.Lines, l => l.Text.Contains("could not be saved as " + first, StringComparison.Ordinal));
        Assert.Equal("Saved \"Second.mid\" in Family music.", Line(journey));
    }

    private static FamilyDialogs Give(Journey journey, string? place)
    {
        var dialog = new FamilyDialogs(place);
        journey.Host.World.FileDialogs = dialog;
        return dialog;
    }

    /// <summary>Plays the loaded song for <paramref name="seconds"/>, then saves it as sound: what play sounded and the file's samples.</summary>
    private static (float[] Heard, float[] Saved) PlayThenSaveSound(Journey journey, string fileName, string place, float seconds)
    {
        journey.Host.Audio.Discard();
        journey.Tap(SongBookPaths.PlayButton);
        journey.Host.RunFor(seconds);
        var heard = journey.Host.Audio.Take();
        journey.Tap(SongBookPaths.OpenButton);
        journey.Tap(SongBookPaths.SongRowTitle(fileName));
        journey.Tap(SongBookPaths.SaveSoundButton);
        WaitForExport(journey);
        return (heard, WaveSamples(place));
    }

    /// <summary>
    /// The song starts on the boundary of one of the frames the play tap ran; the button's click has rung
    /// out long before the first note, a second in. From half a second on, the largest difference between
    /// the file and what was heard, at the best of those frames.
    /// </summary>
    private static float LeastDifference(float[] heard, float[] saved)
    {
        const int frame = SongWaveWriter.SampleRate / 50;
        var from = SongWaveWriter.SampleRate / 2 * 2;
        return Enumerable.Range(0, 6)
            .Min(f => Enumerable.Range(from, saved.Length - from).Max(i => MathF.Abs(heard[(f * frame * 2) + i] - saved[i])));
    }

    private static void OpenListAndChoose(Journey journey, string fileName)
    {
        journey.OpenPiano();
        journey.Tap(SongBookPaths.OpenButton);
        journey.Tap(SongBookPaths.SongRowTitle(fileName));
    }

    private static void WaitForExport(Journey journey)
    {
        var export = journey.Host.Find<SongExport>() ?? throw new InvalidOperationException("No song export in the scene");
        var deadline = DateTime.UtcNow.AddSeconds(60);
        journey.OneFrame();
        while (export.IsSaving || export.IsAsking)
        {
            Assert.True(DateTime.UtcNow < deadline, "the song is still being saved after 60 s");
            Thread.Sleep(2);
            journey.OneFrame();
        }
        journey.OneFrame();
    }

    private static string Line(Journey journey) =>
        journey.Host.FindObject(SongBookPaths.ExportLine)!.GetComponent<TextLabel>()!.text;

    /// <summary>A folder of the family's own, not the songs folder (inside the journey's, so it goes with it).</summary>
    private static string Outside(Journey journey) => Directory.CreateDirectory(Path.Combine(journey.Folder, "Family music")).FullName;

    /// <summary>
    /// Sorted by ordinal value, because the order in which a file system lists names is not fixed.
    /// </summary>
    private static List<string> Files(string folder, string pattern) => Directory.GetFiles(folder, pattern).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList()!;

    /// <summary>
    /// Maps each relative path to its content in hex, or to the word "folder", so two snapshots are
    /// equal only if names and bytes agree. Files ending in .json and .log are left out, so a
    /// change in them does not count as a difference.
    /// </summary>
    private static Dictionary<string, string> Snapshot(string folder) =>
        Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories)
            .Where(p => !p.EndsWith(".json", StringComparison.Ordinal) && !p.EndsWith(".log", StringComparison.Ordinal))
            .ToDictionary(p => Path.GetRelativePath(folder, p), p => File.Exists(p) ? Convert.ToHexString(File.ReadAllBytes(p)) : "folder");

    // Where the mixer's limiter begins to bend the sound.
    private const float SoftLimiterKnee = 0.9f;

    /// <summary>
    /// A note at one second, three drum hits on channel 10 (which the song book leaves out) and a chord of
    /// ten keys at full strength, louder than full scale before the limiter.
    /// </summary>
    private static void WriteLoudSongWithDrums(string folder, string fileName)
    {
        var writer = new SequenceWriter(240, 1, 120);
        writer.AddNoteOn(1, 480, 1, 67, 100, 240);
        foreach (var (tick, drum) in new[] { (720L, 36), (1200L, 38), (1680L, 42) })
        {
            writer.AddNoteOn(1, tick, 10, drum, 127, 120);
        }
        foreach (var key in new[] { 60, 62, 64, 65, 67, 69, 71, 72, 74, 76 })
        {
            writer.AddNoteOn(1, 960, 1, key, 127, 480);
        }
        File.WriteAllBytes(Path.Combine(folder, fileName), writer.Encode());
    }

    /// <summary>The interleaved samples of one of our 16-bit sound files, as floats of full scale 1.</summary>
    private static float[] WaveSamples(string path)
    {
        var bytes = File.ReadAllBytes(path);
        const int header = 44;
        var samples = new float[(bytes.Length - header) / 2];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = System.Buffers.Binary.BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(header + (2 * i))) / (float)short.MaxValue;
        }
        return samples;
    }

    /// <summary>A song of half-second notes up and down the middle of the keyboard.</summary>
    private static void WriteSong(string folder, string fileName, int notes)
    {
        var writer = new SequenceWriter(240, 1, 120);
        for (var i = 0; i < notes; i++)
        {
            // Each note starts 240 ticks after the last and lasts 240, so they touch without a
            // gap. Pitches climb from 60 to 67 and start over: i = 7 gives 67 and i = 8 gives 60.
            writer.AddNoteOn(1, i * 240L, 1, 60 + (i % 8), 100, 240);
        }
        File.WriteAllBytes(Path.Combine(folder, fileName), writer.Encode());
    }
}

/// <summary>A test that reads our sound files back with sox; skipped, saying so, where it is not installed.</summary>
public sealed class SoxFactAttribute : FactAttribute
{
    public SoxFactAttribute() => Skip = OutsideTools.SkipReason("sox", "soxi");
}

internal static class Sox
{
    /// <summary>
    /// Returns what the program wrote to its output; an exit code other than 0 fails the test with
    /// its error text.
    /// </summary>
    public static string Run(string program, params string[] arguments)
    {
        var (exit, output, error) = Start(program, arguments);
        Assert.True(exit == 0, $"{program} failed: {error}");
        return output;
    }

    /// <summary>One figure of sox's "stat" report (which it writes on its error stream).</summary>
    public static double Stat(string path, string name)
    {
        var (exit, _, report) = Start("sox", path, "-n", "stat");
        Assert.True(exit == 0, report);
        // Single throws unless exactly one line starts with the name, so the name must match the
        // report's own spacing, as in "RMS     amplitude".
        var line = report.Split('\n').Single(l => l.StartsWith(name, StringComparison.Ordinal));
        return double.Parse(line[(line.IndexOf(':') + 1)..].Trim(), CultureInfo.InvariantCulture);
    }

    private static (int Exit, string Output, string Error) Start(string program, params string[] arguments)
    {
        using var process = Process.Start(new ProcessStartInfo(program, arguments) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        // Output is read in the background while errors are read here. Reading one to its end
        // before the other could hang, with the program blocked on a full pipe that nobody
        // empties.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output.Result, error);
    }
}
