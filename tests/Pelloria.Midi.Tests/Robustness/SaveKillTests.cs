using System.Diagnostics;
using Pelloria.Engine.Storage;
using Xunit.Abstractions;

namespace Pelloria.Midi.Tests.Robustness;

public sealed class SaveKillTests(ITestOutputHelper output)
{
    private const int EndKey = 127;     // as tools/SaveStress writes its songs
    private const int TicksApart = 12;

    [Fact]
    public void Killing_the_process_in_the_middle_of_saves_never_lists_a_half_written_song()
    {
        var folder = TestFiles.NewTempFolder();
        var random = new Random(20261222);
        var killsInsideASave = 0;

        // Rounds go on until a few kills have landed inside a save (a temporary file left behind),
        // since a kill between two saves proves nothing. Partial files of earlier rounds stay.
        var round = 0;
        for (; round < 40 && killsInsideASave < 3; round++)
        {
            var partialsBefore = Directory.GetFiles(folder, "*.partial").Length;
            using (var stress = StartSaveStress(folder, round))
            {
                WaitUntil(() => FileStore.GetFiles(folder, "*.mid").Length > 0 || stress.HasExited, TimeSpan.FromSeconds(60));
                if (stress.HasExited)
                {
                    Assert.Fail($"SaveStress stopped by itself with {stress.ExitCode}: {stress.StandardError.ReadToEnd()}");
                }
                Thread.Sleep(random.Next(5, 300));
                if (round % 2 == 1 && ProcessSignals.CanPause)
                {
                    // A save's write is short next to encoding the song, so odd rounds aim: the process is
                    // paused at random moments until one finds a temporary file, and killed there.
                    PauseInsideASave(stress, folder, partialsBefore, random);
                }
                stress.Kill(entireProcessTree: true);
                stress.WaitForExit();
            }
            if (Directory.GetFiles(folder, "*.partial").Length > partialsBefore)
            {
                killsInsideASave++;
            }

            var songs = FileStore.GetFiles(folder, "*.mid");
            Assert.NotEmpty(songs);
            foreach (var song in songs)
            {
                AssertWholeSong(song);
            }
        }

        output.WriteLine($"{round} kills, {killsInsideASave} of them inside a save");
        Assert.True(killsInsideASave > 0, "No kill landed inside a save.");
        if (TestFiles.FindProgram("midicsv") is not null)
        {
            foreach (var song in FileStore.GetFiles(folder, "*.mid"))
            {
                var (exit, _, error) = TestFiles.Run("midicsv", song);
                Assert.True(exit == 0, $"midicsv refuses {Path.GetFileName(song)}: {error}");
            }
        }
        Assert.All(Directory.GetFiles(folder), f => Assert.True(f.EndsWith(".mid", StringComparison.Ordinal) || f.EndsWith(".partial", StringComparison.Ordinal), f));

        // The next start sweeps what the killed saves left, and nothing else.
        var songsBefore = FileStore.GetFiles(folder, "*.mid").Select(File.ReadAllBytes).ToList();
        Assert.NotEmpty(AtomicFile.RemoveLeftovers(folder));
        Assert.Empty(Directory.GetFiles(folder, "*.partial"));
        Assert.Equal(songsBefore, FileStore.GetFiles(folder, "*.mid").Select(File.ReadAllBytes).ToList());
    }

    private static void AssertWholeSong(string path)
    {
        using var log = new LogCapture();
        var reader = MidiFileReader.TryLoad(path);
        Assert.True(reader is not null, $"{Path.GetFileName(path)}: " + string.Join(" | ", log.Warnings.Select(w => w.Text)));
        var ons = reader.GetEvents(0, long.MaxValue).Where(e => e.IsNoteOn).ToList();
        Assert.True(ons.Count > 1000, $"{Path.GetFileName(path)} holds {ons.Count} notes");
        Assert.Equal((EndKey, (ons.Count - 1L) * TicksApart), (ons[^1].Note, ons[^1].Tick));
    }

    private static Process StartSaveStress(string folder, int seed)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(SaveStressDll());
        info.ArgumentList.Add(folder);
        info.ArgumentList.Add(seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var process = Process.Start(info)!;
        process.OutputDataReceived += (_, _) => { }; // drained so that a full pipe never holds up its saves
        process.BeginOutputReadLine();
        return process;
    }

    /// <summary>The tool is built beside the tests (a project reference without its assembly), in the same configuration.</summary>
    private static string SaveStressDll()
    {
        var targetFolder = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var configuration = targetFolder.Parent!.Name;
        var dll = Path.Combine(TestFiles.RepositoryRoot, "tools", "SaveStress", "bin", configuration, targetFolder.Name, "SaveStress.dll");
        Assert.True(File.Exists(dll), $"{dll} was not built.");
        return dll;
    }

    private static void PauseInsideASave(Process stress, string folder, int partialsBefore, Random random)
    {
        for (var attempt = 0; attempt < 5000; attempt++)
        {
            ProcessSignals.Pause(stress.Id);
            if (Directory.GetFiles(folder, "*.partial").Length > partialsBefore)
            {
                return; // killed while paused
            }
            ProcessSignals.Resume(stress.Id);
            Thread.SpinWait(random.Next(1, 20_000));
        }
    }

    private static void WaitUntil(Func<bool> condition, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (!condition() && watch.Elapsed < timeout)
        {
            Thread.Sleep(5);
        }
    }
}
