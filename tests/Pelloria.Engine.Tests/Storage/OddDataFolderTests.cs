/*
 * Plants awkward things in a data folder, such as damaged JSON, an oversized file, a named pipe or
 * a directory where a file belongs, then starts a HeadlessHost on that folder. The tests read
 * values back through Preferences inside host.Do and count the warnings in the host's log. The
 * planted file has to exist before Host() is called, since the tests look at what a start makes of
 * it. The last test needs no host and asks FileStore directly which entries it lists.
 */
using System.Text;
using Mono.Unix.Native;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Storage;

namespace Pelloria.Engine.Tests.Storage;

/// <summary>What a family's data folder may hold besides our own files, and a folder we cannot write.</summary>
public sealed class OddDataFolderTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pelloria-odd-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string PreferencesPath => Path.Combine(_folder, "preferences.json");

    /// <summary>
    /// The scene is empty on purpose: the host needs a start scene, but these tests watch the data
    /// folder and the log.
    /// </summary>
    private HeadlessHost Host() => new(new HostOptions { DataDirectory = _folder, StartScene = "Main" }, w => w.Scenes.Register("Main", _ => { }));

    private static IEnumerable<LogLine> Warnings(HeadlessHost host) => host.Log.Lines.Where(l => l.Level == LogLevel.Warning);

    /// <summary>
    /// Cases are raw bytes because a C# string cannot hold ill-formed UTF-8. In the second, 0xC3
    /// opens a two-byte sequence and 0x28 does not continue it. In the third the bytes are plain
    /// ASCII, but the escape names a high surrogate with no low half. One byte-order mark is
    /// accepted by the test below, so the doubled one is damage because of the second.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles() => new()
    {
        { "a byte that is not UTF-8 inside a key", [.. "{\"floats\":{\"Master"u8, 0xFF, .. "Volume\":0.5}}"u8] },
        { "a byte that is not UTF-8 inside a string", [.. "{\"floats\":{\"MasterVolume\":\""u8, 0xC3, 0x28, .. "\"}}"u8] },
        { "a cut-off surrogate escape in a key", "{\"floats\":{\"\\uD800\":0.5}}"u8.ToArray() },
        { "nesting deeper than any reader goes", Encoding.ASCII.GetBytes(new string('[', 5000)) },
        { "a file cut off mid-way", "{\"floats\":{\"MasterVolume\":0.5"u8.ToArray() },
        { "two byte-order marks", [0xEF, 0xBB, 0xBF, 0xEF, 0xBB, 0xBF, .. "{}"u8] },
        { "zero bytes", new byte[300] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Any_damage_to_the_preferences_file_gives_the_defaults_and_exactly_one_warning(string what, byte[] bytes)
    {
        File.WriteAllBytes(PreferencesPath, bytes);

        using var host = Host();

        Assert.Equal(1f, host.Do(() => Preferences.GetFloat("MasterVolume", 1f)));
        var warning = Assert.Single(Warnings(host));
        // The label goes into the failure message together with the actual text, so a failing case
        // can be told from its siblings.
        Assert.True(warning.Text.StartsWith("Preferences file " + PreferencesPath + " is damaged", StringComparison.Ordinal), what + ": " + warning.Text);
    }

    [Fact]
    public void A_byte_order_mark_and_whole_numbers_written_as_1_0_read_as_the_values_they_are()
    {
        // 2e1 is 20 and 1.0 is 1, so an int may be spelled with a point or an exponent as long as
        // its value is whole. Level sits under floats yet is read with GetInt below, which must
        // give 3.
        File.WriteAllBytes(PreferencesPath, [0xEF, 0xBB, 0xBF, .. "{\"floats\":{\"MasterVolume\":0.25,\"Level\":3.0},\"ints\":{\"SoundFX\":1.0,\"Count\":2e1}}"u8]);

        using var host = Host();

        Assert.Empty(Warnings(host));
        Assert.Equal(0.25f, host.Do(() => Preferences.GetFloat("MasterVolume", 1f)));
        Assert.Equal(1, host.Do(() => Preferences.GetInt("SoundFX", 0)));
        Assert.Equal(20, host.Do(() => Preferences.GetInt("Count", 0)));
        Assert.Equal(3, host.Do(() => Preferences.GetInt("Level", 0)));
    }

    [Fact]
    public void Values_of_the_wrong_kind_keep_their_defaults_with_one_warning_naming_them_and_the_rest_is_read()
    {
        // 1.5 has a fraction and 1e12 is beyond int's 2,147,483,647, so neither can be an int. The
        // warning quotes the values as the file spells them, in file order.
        File.WriteAllText(PreferencesPath, "{\"floats\":{\"MasterVolume\":\"loud\",\"Other\":0.5},\"ints\":{\"SoundFX\":1.5,\"Big\":1e12,\"Good\":4}}");

        using var host = Host();

        Assert.Equal((1f, 0, 0, 0.5f, 4), host.Do(() => (Preferences.GetFloat("MasterVolume", 1f), Preferences.GetInt("SoundFX", 0), Preferences.GetInt("Big", 0), Preferences.GetFloat("Other", 0f), Preferences.GetInt("Good", 0))));
        Assert.Equal(
            "Preferences file " + PreferencesPath + " holds values of the wrong kind, so their defaults are used: MasterVolume = \"loud\", SoundFX = 1.5, Big = 1e12.",
            Assert.Single(Warnings(host)).Text);
    }

    [Fact]
    public void A_preferences_file_over_its_size_limit_is_not_read()
    {
        using (var stream = File.Create(PreferencesPath))
        {
            stream.Write("{\"floats\":{\"MasterVolume\":0.5}}"u8);
            // One byte over the limit is the smallest size that must be refused. SetLength
            // stretches the file without building its content in memory.
            stream.SetLength(PreferenceStore.MaxFileBytes + 1);
        }

        using var host = Host();

        Assert.Equal(1f, host.Do(() => Preferences.GetFloat("MasterVolume", 1f)));
        Assert.Contains("more than the " + PreferenceStore.MaxFileBytes + " bytes allowed", Assert.Single(Warnings(host)).Text, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_named_pipe_as_the_preferences_file_starts_the_game_at_once_with_defaults()
    {
        // Opening a pipe for reading normally blocks until someone opens it for writing, and
        // nobody does here. mkfifo returns 0 on success.
        Assert.Equal(0, Syscall.mkfifo(PreferencesPath, FilePermissions.S_IRUSR | FilePermissions.S_IWUSR));

        // The host runs on another thread so that a blocked start fails the assertion below
        // instead of hanging the test run. Results leave as plain values because the host is
        // disposed when the lambda ends.
        var start = Task.Run(() =>
        {
            using var host = Host();
            host.Step(0.02f);
            return (host.Do(() => Preferences.GetFloat("MasterVolume", 1f)), Warnings(host).Select(w => w.Text).ToArray());
        });

        Assert.True(await Task.WhenAny(start, Task.Delay(TimeSpan.FromSeconds(20))) == start, "the first frame is waiting on the pipe");
        // The task has already finished; awaiting it unpacks the result and rethrows anything the
        // host threw.
        var (volume, warnings) = await start;
        Assert.Equal(1f, volume);
        Assert.Contains("named pipe", Assert.Single(warnings), StringComparison.Ordinal);
    }

    [Fact]
    public void A_save_that_keeps_failing_is_told_once_and_again_only_after_a_change()
    {
        // A folder where the file belongs fails every write, as a read-only data folder does (root writes
        // through permissions, so the test cannot use them).
        Directory.CreateDirectory(PreferencesPath);
        using var host = Host();
        int SaveWarnings() => Warnings(host).Count(w => w.Text.StartsWith("Preferences could not be saved", StringComparison.Ordinal));

        host.Do(() => Preferences.SetFloat("MasterVolume", 0.5f));
        host.RunFor(3f);
        Assert.Equal(1, SaveWarnings());

        host.Do(() => Preferences.SetFloat("MasterVolume", 0.5f)); // the same value: nothing changed
        host.RunFor(1f);
        Assert.Equal(1, SaveWarnings());

        // 0.75 differs from the value in memory, so a save is tried and its failure told a second
        // time. The new value stays readable although it never reached the disk.
        host.Do(() => Preferences.SetFloat("MasterVolume", 0.75f));
        host.RunFor(3f);
        Assert.Equal(2, SaveWarnings());
        Assert.Equal(0.75f, host.Do(() => Preferences.GetFloat("MasterVolume", 1f)));
    }

    [Fact]
    public void Listing_finds_songs_in_any_case_under_their_exact_names_and_leaves_out_what_is_no_regular_file()
    {
        // Three of these names differ in case alone, so the test needs a case-sensitive file
        // system to hold them as separate files.
        foreach (var name in (string[])["Song.mid", "Song.MID", "song.Mid", "Lullaby.mId"])
        {
            File.WriteAllText(Path.Combine(_folder, name), "x");
        }
        Assert.Equal(0, Syscall.mkfifo(Path.Combine(_folder, "Pipe.mid"), FilePermissions.S_IRUSR | FilePermissions.S_IWUSR));
        Directory.CreateDirectory(Path.Combine(_folder, "Folder.mid"));
        // A link is judged by what it points to: this one leads to a regular file and is listed,
        // while the dangling one leads nowhere and is left out.
        File.CreateSymbolicLink(Path.Combine(_folder, "Link.mid"), Path.Combine(_folder, "Song.mid"));
        File.CreateSymbolicLink(Path.Combine(_folder, "Dangling.mid"), Path.Combine(_folder, "gone.mid"));

        var names = FileStore.GetFiles(_folder, "*.mid").Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();

        // Ordinal order puts capitals first, hence Song.MID before Song.mid; the sort above frees
        // the test from the order in which the folder is read.
        Assert.Equal(["Link.mid", "Lullaby.mId", "Song.MID", "Song.mid", "song.Mid"], names);
    }
}
