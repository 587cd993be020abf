/*
 * Starts the real app headless on a damaged set of assets or preferences and checks both what it
 * logs and that it still works. A test names a fault, Damage applies it to this test's own
 * folders, and only then does Start create the host that reads them. One theory checks the log for
 * the whole table of faults. The others turn the story's pages, play a note in the song book, or
 * change the volume and start again on the same data folder.
 */
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Input;

namespace Pelloria.Tests.Faults;

/// <summary>
/// Damaged or missing files: the app starts, says so in exactly the expected log lines (one per fault
/// unless the line naming the cause and the line naming the consequence are both wanted), and the scene
/// goes on working.
/// </summary>
public sealed class DamagedStartTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each fault has its own assets
    /// and data folder and cannot affect another case.
    /// </summary>
    private readonly DamagedAssets _assets = new();
    private readonly string _data = Directory.CreateTempSubdirectory("pelloria-faults-data-").FullName;

    /// <summary>
    /// Runs after the test method has ended, and so after its hosts, held by using declarations,
    /// are disposed and no longer need the folders.
    /// </summary>
    public void Dispose()
    {
        _assets.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// The counts are exact, so an extra line fails the test as surely as a missing one. The text
    /// is only a prefix, which often stops just before a file's path or name. A new row needs a
    /// case of the same name in Damage.
    /// </summary>
    public static TheoryData<string, string, int, int, string> Faults => new()
    {
        // fault, start scene, warnings, errors, text the first of them starts with
        { "preferences cut off", "Start", 1, 0, "Preferences file " },
        { "preferences not an object", "Start", 1, 0, "Preferences file " },
        { "alignment cut off", "Story", 1, 1, "Alignment file Page2 cannot be read" },
        { "alignment not a transcript", "Story", 1, 1, "Alignment file Page2 cannot be read" },
        { "clip missing", "Story", 1, 0, "Audio clip not found at path: VO/Page1" },
        { "clip a named pipe", "Story", 2, 0, "Audio clip file " },
        { "alignment a named pipe", "Story", 1, 1, "Text file " },
        { "illustration layer a named pipe", "Story", 1, 0, "Image " },
        { "animation sheet a named pipe", "Story", 2, 0, "Text file " },
        { "clip not vorbis", "Story", 2, 0, "Audio clip 'Page1' is not a readable Ogg Vorbis file" },
        { "illustration missing", "Story", 1, 0, "No illustration template found at path: Illustrations/Parallax_1" },
        { "illustration layer cut off", "Story", 1, 0, "Image " },
        { "animation missing", "Story", 1, 0, "No animation template found at path: Spines/1" },
        { "animation sheet cut off", "Story", 2, 0, "The animation sheet Spines/1/sheet.json cannot be read" },
        { "soundfont garbage", "SongBook", 1, 0, "The SoundFont could not be loaded, so the synthesizer stays silent" },
        { "soundfont cut off", "SongBook", 1, 0, "The SoundFont could not be loaded, so the synthesizer stays silent" },
        { "soundfont missing", "SongBook", 1, 0, "The SoundFont " },
        { "reading font missing", "Story", 1, 0, "Font Andika was not found" },
        { "reading font garbage", "Story", 1, 0, "Font '" },
        { "fonts folder missing", "Start", 2, 0, "Font " },
        { "ui sounds garbage", "SongBook", 1, 0, "Audio clip 'click' is not a readable WAVE file" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_app_starts_and_logs_each_fault_once(string fault, string scene, int warnings, int errors, string firstText)
    {
        // The damage must come before the start, since the host is given these folders when it is
        // created.
        Damage(fault);
        using var host = Start(scene);

        host.RunFor(0.5f);

        // Keeps the order of the log, so the first entry is the first problem reported, whether
        // warning or error.
        var problems = host.Log.Lines.Where(l => l.Level != LogLevel.Info).ToArray();
        // The length is tested first so that an empty log fails the assertion instead of the
        // index. The message lists the problems found.
        Assert.True(problems.Length > 0 && problems[0].Text.StartsWith(firstText, StringComparison.Ordinal), string.Join("\n", problems.Select(p => p.Text)));
        Assert.Equal(warnings, problems.Count(l => l.Level == LogLevel.Warning));
        Assert.Equal(errors, problems.Count(l => l.Level == LogLevel.Error));
        // The fault must not send the app to another scene.
        Assert.Equal(scene, host.ActiveSceneName);
    }

    [Theory]
    [InlineData("alignment cut off")]
    [InlineData("clip missing")]
    [InlineData("clip a named pipe")]
    [InlineData("alignment a named pipe")]
    [InlineData("illustration layer a named pipe")]
    [InlineData("clip not vorbis")]
    [InlineData("illustration missing")]
    [InlineData("animation missing")]
    [InlineData("animation sheet cut off")]
    [InlineData("reading font missing")]
    public void The_story_still_turns_its_pages_and_narrates(string fault)
    {
        Damage(fault);
        using var host = Start("Story");
        host.RunFor(0.2f);
        // Some of these faults log an error while the scene starts, as the table above expects.
        // Lines up to this count are skipped at the end, so only errors from turning pages and
        // narrating fail the test.
        var before = host.Log.Lines.Count;
        var story = host.Find<Pelloria.Story.Scene>()!;

        host.Do(story.StartNarration);
        host.RunFor(0.3f);
        // Page 1 has been narrated above, so the loop starts at 2 and visits the remaining pages,
        // the damaged ones and the intact ones after them. It ends on page 24, which is why one
        // step back must show 23.
        for (var page = 2; page <= 24; page++)
        {
            host.Do(story.NextPage);
            host.Do(story.StartNarration);
            host.RunFor(0.3f);
            Assert.Equal(page.ToString(System.Globalization.CultureInfo.InvariantCulture), story.pageNumber!.text);
        }
        host.Do(story.PreviousPage);
        host.RunFor(0.2f);

        Assert.Equal("23", story.pageNumber!.text);
        Assert.DoesNotContain(host.Log.Lines.Skip(before), l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("soundfont garbage")]
    [InlineData("soundfont cut off")]
    [InlineData("soundfont missing")]
    [InlineData("ui sounds garbage")]
    public void The_song_book_still_takes_notes_silently_or_not(string fault)
    {
        Damage(fault);
        using var host = Start("SongBook");
        host.RunFor(0.1f);
        // The list is static and so outlives a host. Notes left by an earlier test would break the
        // count of one below.
        global::SongBook.SequenceNotes.Clear();

        host.Input.KeyDown(Key.A);
        host.RunFor(0.2f);
        // Read while the key is still down, since the release follows on the next line. Key A is
        // expected to hold the key with index 60.
        var held = host.Find<global::SongBook>()!.KeysState[60].Note is not null;
        host.Input.KeyUp(Key.A);
        host.RunFor(0.2f);

        Assert.True(held);
        Assert.Single(global::SongBook.SequenceNotes);
        // Silence passes, as zeros are finite. What is ruled out is a NaN or infinite sample
        // reaching the output.
        Assert.All(host.Audio.Take(), s => Assert.True(float.IsFinite(s)));
        // Only errors are barred, because each of these faults is expected to log a warning.
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Damaged_preferences_give_the_default_volume_and_are_replaced_by_the_next_change()
    {
        Damage("preferences cut off");
        using var host = Start("Start");
        host.RunFor(0.2f);
        var settings = global::SettingsManager.Instance!;

        // The cut-off file does contain 0.5 for the volume, so a result of 1 shows that nothing is
        // salvaged from a file that cannot be parsed.
        Assert.Equal(1f, host.Do(settings.GetVolume));
        host.Do(() => settings.SetVolume(0.4f));
        // Gives the app a second of running time to write the change before the second start reads
        // the folder.
        host.RunFor(1f);

        // Uses the same data folder as the first host. The first host is still alive here, so the
        // new volume has to be stored by the running app, not on its disposal.
        using var again = Start("Start");
        again.RunFor(0.2f);
        Assert.Equal(0.4f, again.Do(global::SettingsManager.Instance!.GetVolume), 3);
        // A second start without a warning shows that the broken preferences were replaced by a
        // readable file.
        Assert.DoesNotContain(again.Log.Lines, l => l.Level != LogLevel.Info);
    }

    /// <summary>
    /// Both folders belong to the test instance, so a second call within one test sees what the
    /// first host wrote.
    /// </summary>
    private HeadlessHost Start(string scene) =>
        PelloriaApp.CreateHeadless(new HostOptions { StartScene = scene, AssetsDirectory = _assets.Root, DataDirectory = _data });

    /// <summary>
    /// Preferences are written to the data folder, and the other faults change the private copy of
    /// the assets. The shipped files are not touched.
    /// </summary>
    private void Damage(string fault)
    {
        switch (fault)
        {
            case "preferences cut off":
                // The text stops before the closing braces, as if the write had been interrupted.
                File.WriteAllText(Path.Combine(_data, "preferences.json"), "{\"floats\": {\"MasterVolume\": 0.5");
                break;
            case "preferences not an object":
                // This is valid JSON, but an array where an object is expected, so it gets past
                // the parser and tests the check of its shape.
                File.WriteAllText(Path.Combine(_data, "preferences.json"), "[0.5]");
                break;
            case "alignment cut off":
                _assets.Truncate("Story/Alignment/Page2.json", 0.5);
                break;
            case "alignment not a transcript":
                // Well-formed JSON of the wrong shape: there is no transcript, and words is a
                // number instead of a list.
                _assets.Write("Story/Alignment/Page2.json", "{\"words\": 3}"u8.ToArray());
                break;
            case "clip missing":
                _assets.Delete("VO/Page1.ogg");
                break;
            case "clip a named pipe":
                _assets.Pipe("VO/Page1.ogg");
                break;
            case "alignment a named pipe":
                _assets.Pipe("Story/Alignment/Page2.json");
                break;
            case "illustration layer a named pipe":
                _assets.Pipe("Illustrations/Parallax_1/1-far.png");
                break;
            case "animation sheet a named pipe":
                _assets.Pipe("Spines/1/sheet.json");
                break;
            case "clip not vorbis":
                // The file exists and has a plausible size but no Ogg header, so opening it
                // succeeds and decoding fails, unlike the missing clip.
                _assets.Write("VO/Page1.ogg", new byte[3000]);
                break;
            case "illustration missing":
                // Names a folder, which Delete removes with the layers in it.
                _assets.Delete("Illustrations/Parallax_1");
                break;
            case "illustration layer cut off":
                _assets.Truncate("Illustrations/Parallax_1/1-far.png", 0.3);
                break;
            case "animation missing":
                _assets.Delete("Spines/1");
                break;
            case "animation sheet cut off":
                _assets.Truncate("Spines/1/sheet.json", 0.5);
                break;
            case "soundfont garbage":
                _assets.Write("soundfonts/Piano.sf2", new byte[5000]);
                break;
            case "soundfont cut off":
                _assets.Truncate("soundfonts/Piano.sf2", 0.5);
                break;
            case "soundfont missing":
                _assets.Delete("soundfonts/Piano.sf2");
                break;
            case "reading font missing":
                _assets.Delete("fonts/Andika-Regular.ttf");
                break;
            case "reading font garbage":
                _assets.Write("fonts/Andika-Regular.ttf", new byte[1000]);
                break;
            case "fonts folder missing":
                _assets.Delete("fonts");
                break;
            case "ui sounds garbage":
                _assets.Write("sounds/click.wav", new byte[100]);
                break;
            default:
                // A misspelt fault name fails here instead of quietly running the test on
                // undamaged files.
                throw new ArgumentOutOfRangeException(nameof(fault), fault, "no such fault");
        }
    }
}
