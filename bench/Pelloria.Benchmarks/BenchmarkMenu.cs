/*
 * Maps a benchmark name to a short description and a delegate, and runs the one whose name is the
 * first argument. The arguments after the name go on to the benchmark unchanged, and each
 * benchmark reads them for itself. A missing or unknown name prints the list instead; "all" takes
 * that same path, since it is not a key in the table. The delegates return nothing, so the exit
 * code tells only whether a name was recognised, and a benchmark that fails badly shows it by an
 * exception that passes through here.
 */
namespace Pelloria.Benchmarks;

/// <summary>Runs one named benchmark: `dotnet run -c Release --project bench/Pelloria.Benchmarks -- NAME`.</summary>
public static class BenchmarkMenu
{
    /// <summary>
    /// Names are matched exactly, case included, so "UI" does not find "ui". The indexer form of
    /// the initializer lets a repeated key replace the earlier entry silently, where Add would
    /// throw, so check that a new name is free. The child entry takes its key from ColdRender's own
    /// constant, which keeps the name in one place for the code that starts that process and for
    /// this table.
    /// </summary>
    private static readonly Dictionary<string, (string About, Action<string[]> Run)> Entries = new()
    {
        ["engine-idle"] = ("bytes and time per frame of an idle 1 000-object scene", Engine.IdleSceneBenchmark.Run),
        ["ui"] = ("500 graphics and a label unchanged; a 100 000-bar scroll view scrolling", UI.UIFrameBenchmark.Run),
        ["songbook"] = ("song book frame: bytes and time idle and with a chord held while recording", SongBook.SongBookFrameBenchmark.Run),
        ["take-keep"] = ("keeping an unsaved take after each note: encode time and bytes on the main thread, atomic write on the worker", SongBook.TakeKeepBenchmark.Run),
        ["ui-events"] = ("bytes per pointer drag and per wheel turn delivered to four handlers, beyond an idle frame", UI.PointerEventBenchmark.Run),
        ["story"] = ("narration: label layouts per word, bytes between words, heap kept (args: assets or -, words)", Story.NarrationBenchmark.Run),
        ["text"] = ("2 000-character label: layout time, bytes per unchanged frame", Text.TextLayoutBenchmark.Run),
        ["audio-mix"] = ("mixing 32 voices per 256-frame block: time and bytes", Audio.AudioMixBenchmark.Run),
        ["midi"] = ("offline render against fluidsynth, live note queue-to-sample latency", Midi.MidiTimings.Run),
        ["voice-render"] = ("our piano voices against the general synthesizer alone: time and how alike (arg: SoundFont)", Midi.VoiceRenderBenchmark.Run),
        ["voice-velocity"] = ("how loud each velocity sounds on our piano voices beside the general synthesizer (arg: SoundFont)", Midi.VelocityCurve.Run),
        ["midi-fuzz"] = ("mutation fuzzing of the MIDI reader; hostile-file timings", Robustness.MidiFuzzRun.Run),
        ["latency"] = ("key event to first sample of its note through the device path", Desktop.InputToSoundLatency.Run),
        ["midi-in-alloc"] = ("bytes per MIDI message decoded and posted by a backend's reader, and drained into the input", Midi.MidiInputAllocation.Run),
        ["midi-latency"] = ("MIDI note-on from a JACK client to first sample of its note, beside a computer key's (needs a JACK server)", Desktop.MidiToSoundLatency.Run),
        ["quality-latency"] = ("key to first sound through the real song book and piano, in audio periods", Quality.KeyToSound.Run),
        ["quality-latency-e2e"] = ("X key press to first sound on a private PulseAudio null sink's monitor, real window, ms; underruns", Quality.EndToEndLatency.Run),
        ["quality-taps"] = ("100 press-and-release taps in single frames: lost taps by key and by touch", Quality.QuickTaps.Run),
        ["sound-switch"] = ("the song book's sound button: the tap's frame, first onto each sound and later", Quality.SoundSwitch.Run),
        ["quality-render"] = ("dense song rendered offline: time ours / fluidsynth with the same SoundFont", Quality.RenderSpeed.Run),
        ["quality-render-probe"] = ("short songs rendered by ours and fluidsynth: envelope correlation and lag, one cause at a time (args: fixtures or .mid)", Quality.EnvelopeProbe.Run),
        ["piano-keys"] = ("the shipped piano key by key: level step from the key below and cents from equal temperament (arg: SoundFont)", Quality.PianoKeys.Run),
        ["quality-bigsong"] = ("100 000-note song: load and lay on the roll, then scroll it; ms against budgets", Quality.BigSong.Run),
        ["quality-songload"] = ("songs up to the note limit loaded through the song book: longest frame", Quality.SongLoadFrames.Run),
        ["quality-worstshapes"] = ("the costliest song shapes loaded through the song book: longest frame, memory risen; reader allocation per byte of file", Quality.WorstShapes.Run),
        ["quality-alloc"] = ("bytes per frame of every scene, idle and busy", Quality.SceneAllocation.Run),
        ["software-render"] = ("SDL's software renderer: ms and bytes per drawn frame of the menu, story and song book animating at 1920x1080 (no display needed)", Desktop.SoftwareRenderFrames.Run),
        ["quality-idle-cpu"] = ("desktop program: CPU share of one core and frames per second per scene as it stands on screen (needs a display)", Quality.IdleCpu.Run),
        ["quality-render-cold"] = ("first Save sound of a fresh process, held-out songs: time ours / fluidsynth, all cores and one core", Quality.ColdRender.Run),
        [Quality.ColdRender.ChildName] = ("(one fresh render, started by quality-render-cold)", Quality.ColdRender.Child),
        ["quality-startup-screen"] = ("time from starting the program to its first frame as the X screen shows it, 10 starts (needs a fresh display)", Quality.StartupOnScreen.Run),
        ["quality-songload-window"] = ("100 000-note song loaded in the real window, first and second load: longest frame (needs a display)", Quality.SongLoadWindow.Run),
        ["quality-startup"] = ("desktop program: time to first frame and working set (needs a display)", Quality.Startup.Run),
        ["quality-roundtrips"] = ("desktop program: resident memory over menu, song book and story round trips with resizes (needs a display and xdotool)", Quality.RoundTripMemory.Run),
    };

    /// <summary>
    /// Returns the process exit code: 0 after a benchmark, after "all" or when no name was given,
    /// and 2 for an unknown name.
    /// </summary>
    public static int Run(string[] args)
    {
        // The length test has to come first, as it guards args[0]. An entry added under the key
        // "all" would be found here and would hide the run of the whole table below.
        if (args.Length == 0 || !Entries.TryGetValue(args[0], out var entry))
        {
            Console.WriteLine("usage: Pelloria.Benchmarks NAME [ARGS]   (or 'all')");
            // The list is printed before "all" is looked at, so a run of everything starts with it
            // too.
            foreach (var (name, (about, _)) in Entries)
            {
                // Names are padded to 16 characters; a longer one, such as quality-startup-screen
                // with 22, is not cut but pushes its description to the right.
                Console.WriteLine($"  {name,-16} {about}");
            }
            // The length is tested again because this block is also entered with no arguments at
            // all.
            if (args.Length > 0 && args[0] == "all")
            {
                // The benchmarks share one process, so compiled code, heap and static state left
                // by one are there for the next. An exception ends the pass and leaves the
                // remaining entries unrun.
                foreach (var (name, (_, run)) in Entries)
                {
                    Console.WriteLine($"== {name}");
                    // Each benchmark gets its own copy of whatever followed "all".
                    run(args[1..]);
                }
                return 0;
            }
            // Asking for the list by giving no name counts as success; a mistyped name gives 2, so
            // a script can notice it.
            return args.Length == 0 ? 0 : 2;
        }
        // With only a name given, the range is an empty array and not an error: for one argument,
        // args[1..] starts at the end.
        entry.Run(args[1..]);
        return 0;
    }
}
