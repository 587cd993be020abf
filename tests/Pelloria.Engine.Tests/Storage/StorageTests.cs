/*
 * Exercises Preferences, FileStore and AtomicFile against a real temporary folder, mostly by
 * writing, then looking at what the folder or a newly started host holds. xUnit builds a new
 * instance per test case, so the constructor and Dispose give each case its own folder. The class
 * joins the AtomicFile hook collection because one test sets the static BeforeWrite, which would
 * otherwise break writes in tests running beside it.
 */
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Storage;

namespace Pelloria.Engine.Tests.Storage;

[Collection(AtomicFileHookGroup.Name)]
public sealed class StorageTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pelloria-storage-" + Guid.NewGuid().ToString("N"));

    public StorageTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private HeadlessHost Host() => new(new HostOptions { DataDirectory = _folder, StartScene = "Main" }, w => w.Scenes.Register("Main", _ => { }));

    [Fact]
    public void Preferences_survive_a_relaunch_and_ints_and_floats_keep_their_kinds()
    {
        // The first host is disposed before the second is built, so the values can reach the
        // second only through the folder.
        using (var host = Host())
        {
            host.Do(() =>
            {
                Preferences.SetFloat("MasterVolume", 0.5f);
                Preferences.SetInt("SoundFX", 1);
            });
            host.Step(0.02f);
        }
        using var again = Host();
        Assert.Equal(0.5f, again.Do(() => Preferences.GetFloat("MasterVolume", 1f)));
        Assert.Equal(1, again.Do(() => Preferences.GetInt("SoundFX", 0)));
        Assert.Equal(7, again.Do(() => Preferences.GetInt("Missing", 7)));
    }

    /// <summary>
    /// The first case cannot be parsed at all; the second is valid JSON whose root is an array
    /// instead of an object. Both have to end in the same single warning.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void A_damaged_preferences_file_gives_defaults_and_one_warning(string content)
    {
        File.WriteAllText(Path.Combine(_folder, "preferences.json"), content);
        using var host = Host();
        Assert.Equal(1f, host.Do(() => Preferences.GetFloat("MasterVolume", 1f)));
        Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void Listing_by_pattern_sees_only_own_entries_with_that_exact_extension()
    {
        File.WriteAllText(Path.Combine(_folder, "a.mid"), "x");
        File.WriteAllText(Path.Combine(_folder, "b.midi"), "x");
        File.WriteAllText(Path.Combine(_folder, "c.txt"), "x");
        // This name contains .mid but ends in .partial, the shape of an unfinished save, so a
        // match on the middle of a name would wrongly list it. The file in sub checks that the
        // listing does not descend.
        File.WriteAllText(Path.Combine(_folder, ".d.mid.123.partial"), "x");
        Directory.CreateDirectory(Path.Combine(_folder, "sub"));
        File.WriteAllText(Path.Combine(_folder, "sub", "e.mid"), "x");

        var names = FileStore.GetFiles(_folder, "*.mid").Select(f => Path.GetFileName(f)).ToArray();

        Assert.Equal(new[] { "a.mid" }, names);
    }

    [Fact]
    public void An_atomic_write_that_fails_keeps_the_old_file_and_leaves_no_partial_file()
    {
        var path = Path.Combine(_folder, "Song.mid");
        File.WriteAllText(path, "old");
        // The hook throws in place of a full disk. It is static, so the finally block must clear
        // it, or later writes in this process would fail too.
        AtomicFile.BeforeWrite = _ => throw new IOException("No space left on device");
        try
        {
            Assert.Throws<IOException>(() => FileStore.WriteAllBytesAtomic(path, "new"u8));
        }
        finally
        {
            AtomicFile.BeforeWrite = null;
        }
        Assert.Equal("old", File.ReadAllText(path));
        Assert.Equal(new[] { "Song.mid" }, Directory.GetFiles(_folder).Select(f => Path.GetFileName(f)).ToArray());

        // The same call now succeeds, which shows that the failure left nothing behind to block
        // the next save.
        FileStore.WriteAllBytesAtomic(path, "new"u8);
        Assert.Equal("new", File.ReadAllText(path));
    }

    [Fact]
    public void Whole_text_is_written_as_utf8_without_a_byte_order_mark()
    {
        // The out folder does not exist yet, so WriteAllText has to create it.
        var path = Path.Combine(_folder, "out", "Page_1_Text.txt");
        FileStore.WriteAllText(path, "Hé");
        // H is 48 and é is C3 A9 in UTF-8; a byte-order mark would put EF BB BF in front.
        Assert.Equal([0x48, 0xC3, 0xA9], File.ReadAllBytes(path));
    }
    [Fact]
    public void Starting_removes_the_temporary_files_of_saves_whose_process_is_gone_and_only_those()
    {
        // Supplies the id of a process that is still running while the sweep looks; the test kills
        // it at the end.
        using var live = System.Diagnostics.Process.Start("sleep", "30");
        int gone;
        using (var ended = System.Diagnostics.Process.Start("true"))
        {
            // Waiting for the exit makes sure that the id taken next no longer belongs to a
            // running process.
            ended.WaitForExit();
            gone = ended.Id;
        }
        // Each name misses one condition for removal: a leading dot, an ended process, eight hex
        // digits (z is not one) or the whole pattern.
        string[] kept =
        [
            "Song.mid",
            $".Song.mid.{Environment.ProcessId}.0123abcd.partial",  // a save of this very process
            $".Song.mid.{live.Id}.0123abcd.partial",                // a save of another running copy
            $".Song.mid.{gone}.0123abcz.partial",                   // not a name of ours
            $"Song.mid.{gone}.0123abcd.partial",
            "notes.partial",
        ];
        string[] leftovers = [$".Song.mid.{gone}.0123abcd.partial", $".preferences.json.{gone}.ffffffff.partial"];
        foreach (var name in kept.Concat(leftovers))
        {
            File.WriteAllText(Path.Combine(_folder, name), "x");
        }

        try
        {
            using var host = new HeadlessHost(new HostOptions { DataDirectory = _folder, StartScene = "Main" }, w =>
            {
                // The sweep runs during world setup, so its messages can be read from this host's
                // log below.
                AtomicFile.SweepLeftovers(w.Paths.PersistentDataPath);
                w.Scenes.Register("Main", _ => { });
            });

            // Both sides are sorted because a directory listing promises no order.
            Assert.Equal(kept.Order(StringComparer.Ordinal), Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            Assert.Equal(
                leftovers.Select(n => $"Removed {n}, left by a save that was cut off.").Order(StringComparer.Ordinal),
                host.Log.Lines.Where(l => l.Text.StartsWith("Removed ", StringComparison.Ordinal)).Select(l => l.Text).Order(StringComparer.Ordinal));
        }
        finally
        {
            live.Kill();
        }
    }
}
