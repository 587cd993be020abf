using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pelloria.Midi;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Pelloria.Desktop.Tests;

/// <summary>
/// The real program in a real window under a long run of random taps, key presses, chords, drags and
/// scene changes, window resizes, recordings saved and songs played. It must log no error or exception, leave no note sounding once every
/// key is up, and keep no more live memory at the menu than after the warm-up, neither in the managed heap nor in the process's resident
/// memory (textures, render targets, sound buffers and the collector's own). PELLORIA_SOAK_SECONDS sets the length (60 by default; CI and
/// the full run set more).
/// </summary>
[Collection(SdlCollection.Name)]
public sealed class SoakTests : IClassFixture<XvfbFixture>, IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    private const float Scale = Width / 1920f;
    private const double AllowedMemoryGrowth = 0.10;
    private const double AllowedResidentGrowth = 0.10;

    // Sizes a parent drags the window to, from the smallest the app fits to a wide one.
    private static readonly (int Width, int Height)[] ResizeSizes = [(1024, 600), (1600, 900), (800, 600), (1920, 1000), (1100, 1000)];
    private const int RememberedActions = 30;

    // The menu's live heap is only ~16 MB, so 10 % is 1.6 MB: less than what a collection leaves behind
    // from one moment to the next. Growth below this floor is noise, not a leak.
    private const long MemoryNoiseFloorBytes = 4L << 20;

    // The song list's rows the soak picks from.
    private const int Rows = 3;

    private static readonly string[] NoteKeys = ["a", "s", "d", "f", "g", "h", "j", "k", "w", "e", "t", "y", "u"];

    private readonly XvfbFixture _x;
    private readonly ITestOutputHelper _output;
    private readonly string _folder = Directory.CreateTempSubdirectory("pelloria-soak-").FullName;
    private readonly Stopwatch _run = Stopwatch.StartNew();
    private readonly Queue<string> _actions = new();
    private string _window = string.Empty;
    private SoakTargets _at = null!;
    private string _phase = "start-up";

    public SoakTests(XvfbFixture x, ITestOutputHelper output)
    {
        _x = x;
        _output = output;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [XvfbFact]
    public void Random_use_of_the_real_window_leaves_no_error_no_sounding_note_and_no_memory_growth()
    {
        var seconds = SoakSeconds();
        var seed = int.TryParse(Environment.GetEnvironmentVariable("PELLORIA_SOAK_SEED"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var given) ? given : Environment.TickCount;
        _output.WriteLine($"soak: {seconds} s, seed {seed} (PELLORIA_SOAK_SEED repeats a run)");
        _at = SoakTargets.LayOut(Width, Height, Rows);
        _output.WriteLine($"controls, laid out headless at {Width}x{Height}: {_at}");
        using var program = new SoakProgram(_x.Display, _folder, Width, Height);
        try
        {
            Soak(program, seconds, new Random(seed));
        }
        catch (Exception e)
        {
            // Whatever failed, the message carries the run's context: without it a failure on a CI log
            // cannot be told from another.
            var report = $"Seed {seed} ({seconds} s; PELLORIA_SOAK_SEED={seed} repeats the run) failed in {_phase} at {_run.Elapsed.TotalSeconds:0.0} s: {e.Message}\n"
                + $"Last test actions (seconds since the start):\n{string.Join('\n', _actions)}\n{program.Report()}";
            _output.WriteLine(report);
            throw new XunitException(report, e);
        }
    }

    private void Soak(SoakProgram program, int seconds, Random random)
    {
        _phase = "start-up";
        program.NextStatus(null, 30_000);
        Remember("the program's window, focused");
        _window = _x.FocusProgramWindow();

        // Warm-up: every scene once, so that first-use costs (code, glyphs, clips) fall before the baseline.
        _phase = "the warm-up";
        GoTo(program, "SongBook");
        // Each sound once, round to the piano again: a sound's SoundFont is read, and its samples made floats
        // for its voices, at its first choice and kept for the next (a few MB, bounded by the four sounds),
        // which is no leak when it comes late.
        foreach (var _ in SongSounds.All)
        {
            Tap(_at.Sound);
            Thread.Sleep(800);
        }
        RandomActions(program, random, TimeSpan.FromSeconds(3), allowSceneChanges: false);
        GoTo(program, "Story");
        RandomActions(program, random, TimeSpan.FromSeconds(3), allowSceneChanges: false);
        // Every scene again after the window took other sizes, so that its buffers at those sizes are made once.
        foreach (var size in ResizeSizes)
        {
            XDo($"windowsize {_window} {size.Width} {size.Height} sleep 0.3 windowsize {_window} {Width} {Height}");
            Thread.Sleep(300);
        }
        GoTo(program, "SongBook");
        GoTo(program, "Story");
        // Then a stretch of everything, until the heap has grown to its working size.
        RandomActions(program, random, TimeSpan.FromSeconds(Math.Max(20, seconds * 0.1)), allowSceneChanges: true);
        GoTo(program, "Start");
        _phase = "the baseline at the menu";
        var baselineStatus = Settle(program);
        var baseline = baselineStatus.ManagedHeapBytes;
        var residentBefore = SettledResident(program);
        _output.WriteLine($"after warm-up: live heap {baseline >> 10} kB, resident {residentBefore} kB");
        DumpHeap(program, "baseline");

        _phase = "the main stretch";
        var clock = Stopwatch.StartNew();
        var total = TimeSpan.FromSeconds(seconds);
        RandomActions(program, random, total * 0.85, allowSceneChanges: true);
        // The last stretch stays in the song book, where a note left sounding would still be heard.
        _phase = "the last stretch in the song book";
        GoTo(program, "SongBook");
        RandomActions(program, random, total - clock.Elapsed, allowSceneChanges: false);
        _phase = "the release of every key";
        ReleaseEverything();
        Thread.Sleep(3000);
        var afterRelease = program.NextStatus(program.LatestStatus());

        _phase = "the end at the menu";
        GoTo(program, "Start");
        var endStatus = Settle(program);
        var end = endStatus.ManagedHeapBytes;
        var residentAfter = SettledResident(program);
        DumpHeap(program, "end");
        var growthPercent = (end - baseline) * 100.0 / baseline;
        _output.WriteLine($"at the end: live heap {end >> 10} kB ({Signed(growthPercent)} %), resident {residentAfter} kB ({Signed((residentAfter - residentBefore) * 100.0 / residentBefore)} %), frames {afterRelease.Frames}");
        _output.WriteLine("live heap / working set at each visit of the menu (MB): " + program.MenuHeapTrend());

        _phase = "the checks";
        Assert.False(program.HasExited, "The program stopped during the soak.");
        var log = program.Log();
        _output.WriteLine($"{log.Count(l => l.StartsWith("[Warning]", StringComparison.Ordinal))} warnings; last lines:\n" + string.Join('\n', log.Where(l => !l.Contains("Status:", StringComparison.Ordinal)).TakeLast(20)));

        var problems = Enumerable.Range(0, log.Length).Where(i => IsProblem(log[i])).ToArray();
        Assert.True(
            problems.Length == 0,
            $"{problems.Length} error or exception lines in the program's log; the first ones, each with the lines after it:\n"
                + string.Join("\n--\n", problems.Take(5).Select(i => string.Join('\n', log.Skip(i).Take(12)))));
        Assert.True(afterRelease.Scene == "SongBook", $"The last stretch ended in {afterRelease.Scene}, not the song book.");
        Assert.True(
            afterRelease is { HeldNotes: 0, SoundingVoices: 0 },
            $"3 s after every key and the mouse button were let go, {afterRelease.HeldNotes} notes are held and {afterRelease.SoundingVoices} voices sound: {afterRelease}.");
        var allowed = (long)Math.Max(baseline * AllowedMemoryGrowth, MemoryNoiseFloorBytes);
        Assert.True(
            end - baseline <= allowed,
            $"The live managed heap at the menu grew from {baseline >> 10} kB after the warm-up to {end >> 10} kB at the end "
                + $"({Signed((end - baseline) / 1024.0)} kB, {Signed(growthPercent)} %); at most +{allowed >> 10} kB is allowed "
                + $"({AllowedMemoryGrowth:P0} of the baseline or the {MemoryNoiseFloorBytes >> 20} MB noise floor, whichever is more). "
                + $"Baseline {baselineStatus}, end {endStatus}. Live heap / working set at each visit of the menu (MB): {program.MenuHeapTrend()}");
        var allowedResident = (long)(residentBefore * AllowedResidentGrowth);
        Assert.True(
            residentAfter - residentBefore <= allowedResident,
            $"The resident memory at the menu grew from {residentBefore} kB after the warm-up to {residentAfter} kB at the end "
                + $"({Signed((residentAfter - residentBefore) * 100.0 / residentBefore)} %); at most +{allowedResident} kB ({AllowedResidentGrowth:P0}) is allowed. "
                + "Memory outside the managed heap (textures, render targets, sound buffers, the collector's free space) is not given back. "
                + $"Live heap / working set at each visit of the menu (MB): {program.MenuHeapTrend()}");
    }

    /// <summary>
    /// With PELLORIA_SOAK_HEAP_DUMPS naming a folder, the program's managed heap is dumped there by
    /// dotnet-gcdump (a .NET global tool, not installed by CI) at the baseline and at the end, so that a
    /// growth can be read type by type (`dotnet-gcdump report`).
    /// </summary>
    private void DumpHeap(SoakProgram program, string name)
    {
        var folder = Environment.GetEnvironmentVariable("PELLORIA_SOAK_HEAP_DUMPS");
        if (string.IsNullOrEmpty(folder))
        {
            return;
        }
        var path = Path.Combine(folder, $"{name}.gcdump");
        Collect("dotnet-gcdump", program, path);
        _output.WriteLine($"heap dump: {path}");
        if (Environment.GetEnvironmentVariable("PELLORIA_SOAK_FULL_DUMP") == "1")
        {
            Collect("dotnet-dump", program, Path.Combine(folder, $"{name}.dump"));
        }
    }

    /// <summary>Runs a .NET diagnostics tool's "collect" on the program, into <paramref name="path"/>.</summary>
    private static void Collect(string tool, SoakProgram program, string path)
    {
        var start = new ProcessStartInfo(tool, ["collect", "-p", program.Id.ToString(CultureInfo.InvariantCulture), "-o", path]) { UseShellExecute = false, RedirectStandardOutput = true };
        using var collect = Process.Start(start)!;
        collect.StandardOutput.ReadToEnd();
        collect.WaitForExit();
    }

    private static string Signed(double value) => (value >= 0 ? "+" : string.Empty) + value.ToString("0.0", CultureInfo.InvariantCulture);

    private static bool IsProblem(string line) =>
        line.StartsWith("[Error]", StringComparison.Ordinal) || line.Contains("Exception", StringComparison.Ordinal);

    private static int SoakSeconds()
    {
        var text = Environment.GetEnvironmentVariable("PELLORIA_SOAK_SECONDS");
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 60;
    }

    private void RandomActions(SoakProgram program, Random random, TimeSpan length, bool allowSceneChanges)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < length)
        {
            Assert.False(program.HasExited, "The program stopped during the soak.");
            var roll = random.Next(100);
            if (roll < 30)
            {
                // Taps land anywhere, the top bar (record, play, open, settings) a little more often.
                var y = random.Next(4) == 0 ? random.Next(0, 200) : random.Next(0, 1080);
                var at = new Vector2(Px(random.Next(0, 1920)), Px(y));
                // A stretch that stays in the song book keeps off its ways out (home and the gear): a child
                // tapping them is the scene change that stretch leaves out, not a fault.
                if (allowSceneChanges || !_at.LeavesSongBook(at))
                {
                    Tap(at);
                }
            }
            else if (roll < 50)
            {
                var key = NoteKeys[random.Next(NoteKeys.Length)];
                XDo($"keydown {key} sleep {random.Next(0, 300) / 1000.0:0.000} keyup {key}");
            }
            else if (roll < 60)
            {
                var a = NoteKeys[random.Next(NoteKeys.Length)];
                var b = NoteKeys[random.Next(NoteKeys.Length)];
                var c = NoteKeys[random.Next(NoteKeys.Length)];
                XDo($"keydown {a} keydown {b} sleep 0.05 keydown {c} sleep {random.Next(50, 400) / 1000.0:0.000} keyup {b} keyup {a} keyup {c}");
            }
            else if (roll < 75)
            {
                Drag(random, allowSceneChanges);
            }
            else if (roll < 85)
            {
                // Quick taps on the keyboard half of the screen, several in one burst.
                var taps = string.Join(' ', Enumerable.Range(0, random.Next(3, 9)).Select(_ => $"mousemove --window {_window} {Px(random.Next(0, 1920))} {Px(random.Next(600, 1080))} click 1"));
                XDo(taps);
            }
            else if (roll < 90)
            {
                Record(random);
            }
            else if (roll < 93)
            {
                PlayASavedSong(random);
            }
            else if (roll < 96 && allowSceneChanges)
            {
                GoTo(program, random.Next(3) switch { 0 => "Start", 1 => "Story", _ => "SongBook" });
            }
            else if (roll < 98 && allowSceneChanges)
            {
                Resize(random);
            }
            else
            {
                Thread.Sleep(random.Next(10, 200));
            }
        }
    }

    /// <summary>The song book's record button, a few notes, the button again, and the save panel filled in (or left).</summary>
    private void Record(Random random)
    {
        Remember("record");
        Tap(_at.Record);
        Thread.Sleep(random.Next(0, 3000));
        for (var i = random.Next(0, 6); i > 0; i--)
        {
            var key = NoteKeys[random.Next(NoteKeys.Length)];
            XDo($"keydown {key} sleep {random.Next(20, 300) / 1000.0:0.000} keyup {key}");
        }
        Tap(_at.Record);
        Thread.Sleep(300);
        if (random.Next(4) == 0)
        {
            return;
        }
        Tap(_at.TitleField);
        XDo($"type --delay 20 Song{random.Next(1000)}");
        Tap(_at.Save);
    }

    /// <summary>The song list, a row of it, load, then play (and sometimes stop again at once).</summary>
    private void PlayASavedSong(Random random)
    {
        Remember("play a saved song");
        Tap(_at.Open);
        Thread.Sleep(300);
        Tap(_at.SongRows[random.Next(_at.SongRows.Count)]);
        Tap(_at.SongListLoad);
        Thread.Sleep(300);
        Tap(_at.Play);
        if (random.Next(2) == 0)
        {
            Thread.Sleep(random.Next(100, 1500));
            Tap(_at.Play);
        }
    }

    /// <summary>The window dragged to another size and back, so that the taps after it land where the layout put the controls.</summary>
    private void Resize(Random random)
    {
        var (w, h) = ResizeSizes[random.Next(ResizeSizes.Length)];
        XDo($"windowsize {_window} {w} {h} sleep 0.{random.Next(2, 8)} windowsize {_window} {Width} {Height}");
        Thread.Sleep(400);
    }

    private void Drag(Random random, bool allowSceneChanges)
    {
        var x = random.Next(0, 1920);
        var y = random.Next(0, 1080);
        // A drag let go where it began is a tap: one on a way out would leave a stretch that must stay.
        if (!allowSceneChanges && _at.LeavesSongBook(new Vector2(Px(x), Px(y))))
        {
            return;
        }
        var steps = new List<string> { $"mousemove --window {_window} {Px(x)} {Px(y)} mousedown 1" };
        for (var i = random.Next(2, 8); i > 0; i--)
        {
            x = Math.Clamp(x + random.Next(-400, 400), 0, 1919);
            y = Math.Clamp(y + random.Next(-200, 200), 0, 1079);
            steps.Add($"sleep 0.02 mousemove --window {_window} {Px(x)} {Px(y)}");
        }
        steps.Add("mouseup 1");
        XDo(string.Join(' ', steps));
    }

    /// <summary>Goes to a scene through the interface: the settings' menu button, then the menu's entry.</summary>
    private void GoTo(SoakProgram program, string scene)
    {
        for (var attempt = 0; attempt < 6; attempt++)
        {
            ReleaseEverything();
            var now = program.NextStatus(program.LatestStatus());
            Remember($"go to {scene}, attempt {attempt + 1}: the program shows {now.Scene}");
            if (now.Scene == scene)
            {
                return;
            }
            if (now.Scene != "Start")
            {
                // The song book's dialogues cover the gear: their close buttons first (the notice's OK, the
                // song list's, then the save panel's), and the save panel's question whether to throw the take away.
                if (now.Scene == "SongBook")
                {
                    // The notice card's OK (a song that could not be brought in) lies over all of them.
                    foreach (var close in (Vector2[])[_at.NoticeOk, _at.SongListClose, _at.SavePanelClose, _at.ThrowAway])
                    {
                        Tap(close);
                        Thread.Sleep(300);
                    }
                }
                // The gear: on the song book's bar, or mirroring the story's home button.
                var story = now.Scene == "Story";
                Tap(story ? _at.StoryGear : _at.SongBookGear);
                Thread.Sleep(400);
                Tap(story ? _at.StoryMenuButton : _at.SongBookMenuButton);
                Thread.Sleep(400);
                // Once more: a panel may have sat over the button, and the menu's end title wants a tap too.
                Tap(story ? _at.StoryMenuButton : _at.SongBookMenuButton);
                continue;
            }
            if (attempt > 0)
            {
                // The settings panel may be open over the menu: its close button, where the menu shows it.
                Tap(_at.MenuSettingsClose);
                Thread.Sleep(400);
            }
            Tap(scene == "Story" ? _at.StoryEntry : _at.PianoEntry);
            Thread.Sleep(600);
        }
        var last = program.NextStatus(program.LatestStatus());
        Assert.True(last.Scene == scene, $"Could not reach {scene} in 6 attempts through the menu; the program shows {last.Scene}.");
    }

    private void ReleaseEverything() => XDo("mouseup 1 " + string.Join(' ', NoteKeys.Select(k => "keyup " + k)));

    /// <summary>Gives the program time to finish what the last actions started and collect garbage of its own accord.</summary>
    private static SoakStatus Settle(SoakProgram program)
    {
        Thread.Sleep(2500);
        return program.NextStatus(program.LatestStatus());
    }

    /// <summary>
    /// The least resident memory over two seconds at rest: the runtime hands freed memory back to the system
    /// over a few collections, so one reading can catch it before or after that; both ends are read alike.
    /// </summary>
    private static long SettledResident(SoakProgram program)
    {
        var least = long.MaxValue;
        for (var i = 0; i < 5; i++)
        {
            least = Math.Min(least, program.ResidentKilobytes());
            Thread.Sleep(500);
        }
        return least;
    }

    /// <summary>Runs xdotool and remembers what it did, so that a failure shows the last actions before it.</summary>
    private string XDo(string arguments)
    {
        Remember("xdotool " + arguments);
        return _x.XDoTool(arguments);
    }

    private void Remember(string action)
    {
        _actions.Enqueue($"{_run.Elapsed.TotalSeconds,7:0.0} s  {action}");
        if (_actions.Count > RememberedActions)
        {
            _actions.Dequeue();
        }
    }

    /// <summary>
    /// A tap at a place in the window's pixels. Not with --sync, which waits until the pointer has moved:
    /// one already there moves nowhere, and xdotool then waits some 15 s before it clicks (a second tap on
    /// the record button made a 15 s recording out of a short one). The server keeps the move before the
    /// press all the same.
    /// </summary>
    private void Tap(Vector2 window) => XDo($"mousemove --window {_window} {(int)window.X} {(int)window.Y} sleep 0.03 click 1");

    private static int Px(int reference) => (int)(reference * Scale);
}
