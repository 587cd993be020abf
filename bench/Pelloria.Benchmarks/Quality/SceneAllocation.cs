using Pelloria.Engine.Hosting;
using Pelloria.Engine.Input;

namespace Pelloria.Benchmarks.Quality;

/// <summary>
/// Bytes allocated per frame (frame and its share of sound) in every scene, idle and busy: the menu with
/// its beat and a letter tapped now and then, the song book with a chord held while recording, the story
/// narrating, a tapped word heard on its own. Budget: 0 B per frame once warm.
/// </summary>
public static class SceneAllocation
{
    private const float Frame = 1f / 60f;
    private const int Frames = 1200;

    public static void Run(string[] args)
    {
        _ = args;
        Measure("Start", "idle (beat running)", _ => { });
        Measure("SongBook", "idle", _ => { });
        Measure("SongBook", "busy (chord held)", host =>
        {
            host.Input.KeyDown(Key.A);
            host.Input.KeyDown(Key.D);
            host.Input.KeyDown(Key.G);
        });
        Measure("SongBook", "busy (chord held while recording)", host =>
        {
            host.Do(() => host.Find<global::SongBook>()!.isRecording = true);
            host.Input.KeyDown(Key.A);
            host.Input.KeyDown(Key.D);
            host.Input.KeyDown(Key.G);
        });
        // The focus ring drawn round record every frame while the letters hold a chord.
        Measure("SongBook", "busy (ring on record, chord held)", host =>
        {
            host.Input.KeyDown(Key.Tab);
            host.Input.KeyUp(Key.Tab);
            host.Input.KeyDown(Key.A);
            host.Input.KeyDown(Key.D);
            host.Input.KeyDown(Key.G);
        });
        Measure("SongBook", "busy (recorded song playing, marker moving)", PlayRecordedSong);
        Measure("SongBook", "busy (follow me waiting, its key lit)", FollowRecordedSong);
        Measure("Story", "idle", _ => { });
        Measure("Story", "busy (narration running)", host => host.Do(host.Find<Pelloria.Story.Scene>()!.StartNarration));
        Measure("Story", "busy (a tapped word playing)", TapALongWord);
    }

    // The second word of page 1 is given the rest of the clip as its span, so that it is still heard
    // through every counted frame, and tapped where it is laid out.
    private static void TapALongWord(HeadlessHost host) => host.Do(() =>
    {
        var story = host.Find<Pelloria.Story.Scene>()!;
        var word = story.transcripts[0]!.words[1];
        word.end = story.source!.clip!.Length;
        var label = story.currentTextComponent!;
        var cell = label.textInfo.characterInfo[word.startOffset];
        var at = label.transform.TransformPoint(new System.Numerics.Vector3((cell.bottomLeft + cell.topRight) * 0.5f, 0f));
        story.TapWord(new System.Numerics.Vector2(at.X, at.Y));
        if (!story.currentHighlightComponent!.text.Contains(Pelloria.Story.MarkedPageTexts.MarkOpen, StringComparison.Ordinal))
        {
            throw new InvalidOperationException("The tap found no word; the figure would measure an idle page.");
        }
    });

    // Half a minute of single notes is recorded, then played back from the start: the marker runs and
    // the grid grows as in a recording, with the song player's events instead of keys.
    private static void PlayRecordedSong(HeadlessHost host)
    {
        RecordHalfAMinute(host);
        host.Do(() => host.Find<global::SongBook>()!.TogglePlayback(true));
    }

    // The same half minute recorded, then followed: its first key pressed, the roll glides on, the next key lit.
    private static void FollowRecordedSong(HeadlessHost host)
    {
        RecordHalfAMinute(host);
        var book = host.Find<global::SongBook>()!;
        host.Do(() => book.ToggleFollow(true));
        StepFor(host, 0.5f);
        host.Input.KeyDown(Key.A);
        StepFor(host, 0.2f);
        host.Input.KeyUp(Key.A);
    }

    private static void RecordHalfAMinute(HeadlessHost host)
    {
        var book = host.Find<global::SongBook>()!;
        host.Do(() => book.isRecording = true);
        Key[] keys = [Key.A, Key.S, Key.D, Key.F, Key.G];
        for (var i = 0; i < 60; i++)
        {
            var key = keys[i % keys.Length];
            host.Input.KeyDown(key);
            StepFor(host, 0.3f);
            host.Input.KeyUp(key);
            StepFor(host, 0.2f);
        }
        host.Do(() => book.isRecording = false);
        // Still a while, as a child would be between recording and listening.
        StepFor(host, 4f);
    }

    private static void StepFor(HeadlessHost host, float seconds)
    {
        for (var t = 0f; t < seconds; t += Frame)
        {
            host.Step(Frame);
            host.Audio.Discard();
        }
    }

    private static void Measure(string scene, string what, Action<HeadlessHost> makeBusy)
    {
        var folder = Directory.CreateTempSubdirectory("pelloria-bench-").FullName;
        try
        {
            using var host = PelloriaApp.CreateHeadless(new HostOptions { StartScene = scene, DataDirectory = folder });
            var sound = new float[2 * (int)(host.Options.SampleRate * Frame)];
            Steps(host, sound, 300);
            makeBusy(host);
            // Warm: first layouts, glyphs and pools of the busy state fall before the count starts.
            Steps(host, sound, 120);
            long bytes = 0;
            long most = 0;
            var allocating = 0;
            for (var i = 0; i < Frames; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                Steps(host, sound, 1);
                var frame = GC.GetAllocatedBytesForCurrentThread() - before;
                bytes += frame;
                most = Math.Max(most, frame);
                allocating += frame > 0 ? 1 : 0;
            }
            Figure.Print($"{scene} {what}", bytes / (double)Frames, "B/frame", 0);
            if (allocating > 0)
            {
                // Which frames: growth of the staff (a beat bar a second) or a newly marked word is structural.
                Console.WriteLine($"  {allocating} of {Frames} frames allocated, at most {most} B in one");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Steps(HeadlessHost host, float[] sound, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            host.Runtime.RunFrame(Frame);
            host.Runtime.RenderAudio(sound);
        }
    }
}
