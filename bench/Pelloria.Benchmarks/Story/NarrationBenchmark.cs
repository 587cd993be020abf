/*
 * Generates a one-page book in a temporary folder, plays it in the Story scene and prints what its
 * frames cost. Run has MakeBook write the fonts, word timings and silent sound first, since the
 * host is created on that folder. It then measures in a fixed order: idle frames, the heap before
 * and after narration starts, a warm-up, and every frame until the scene ends the narration. A
 * change in the highlight label's LayoutVersion is what tells a frame that marked a word from a
 * quiet one.
 */
using System.Globalization;
using System.Text;
using Pelloria.Engine.Hosting;
using Pelloria.TestSupport;

namespace Pelloria.Benchmarks.Story;

/// <summary>
/// A 60-word page narrated through the headless host: how often the highlight label is laid out per
/// marked word, bytes allocated per frame between words, the heap that starting narration keeps, and
/// time per frame. Arguments: the assets folder holding fonts/ (default: the assets beside the
/// program, "-" for it), and the page's number of words (default 60).
/// </summary>
public static class NarrationBenchmark
{
    /// <summary>
    /// Run may overwrite this, and must do so before MakeBook, which sizes both the text and the
    /// sound by it. The value is static, so it stays for a later Run in the same process.
    /// </summary>
    private static int WordCount = 60;
    private const float WordSeconds = 0.5f;
    private const float Frame = 1f / 60f;

    public static void Run(string[] args)
    {
        var shipped = args.Length > 0 && args[0] != "-" ? args[0] : Path.Combine(AppContext.BaseDirectory, "assets");
        // A count that does not parse, or is zero or negative, is ignored and the current one
        // kept.
        if (args.Length > 1 && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var words) && words > 0)
        {
            WordCount = words;
        }
        var root = Directory.CreateTempSubdirectory("pelloria-narration-").FullName;
        try
        {
            MakeBook(shipped, root);
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the folder it was given.
            using var host = PelloriaApp.CreateHeadless(new HostOptions { StartScene = "Story", AssetsDirectory = root });
            host.Step(Frame);
            var scene = host.Find<Pelloria.Story.Scene>()!;
            host.RunFor(1f, Frame);
            const int IdleFrames = 120;
            long idleTotal = 0;
            for (var i = 0; i < IdleFrames; i++)
            {
                // The counter is read right around Step, which keeps the copy made by Audio.Take
                // out of the idle figure.
                var idleBefore = GC.GetAllocatedBytesForCurrentThread();
                host.Step(Frame);
                idleTotal += GC.GetAllocatedBytesForCurrentThread() - idleBefore;
                host.Audio.Take();
            }
            var idleBytes = idleTotal / (double)IdleFrames;
            // LiveBytes collects before it reads, so the difference across StartNarration is what
            // stays reachable, not passing garbage.
            var heapBefore = LiveBytes();
            host.Do(scene.StartNarration);
            var heapKept = LiveBytes() - heapBefore;
            var highlight = scene.currentHighlightComponent!;
            var layoutsBefore = highlight.textInfo.LayoutVersion;
            // Warm up: the first words fill the glyph atlas and the label's buffers.
            host.RunFor(WordSeconds * 3, Frame);
            // Taken after the warm-up so that its layouts are left out. Words start at 0.5, 1.0
            // and 1.5 s, so about the first three fall within it.
            layoutsBefore = highlight.textInfo.LayoutVersion;
            long quietBytes = 0;
            var quietFrames = 0;
            long wordBytes = 0;
            var wordFrames = 0;
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var frames = 0;
            var lastVersion = highlight.textInfo.LayoutVersion;
            // There is no frame limit here: the loop ends only when the scene clears bNarration.
            while (scene.bNarration)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                host.Step(Frame);
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                // Taking the samples copies them; outside the measurement, so the host keeps no growing buffer.
                host.Audio.Take();
                frames++;
                var version = highlight.textInfo.LayoutVersion;
                // A frame counts once however many layouts it made, so layouts divided by word
                // frames shows repeated work: 120 layouts over 60 such frames would print 2.00.
                if (version == lastVersion)
                {
                    quietBytes += bytes;
                    quietFrames++;
                }
                else
                {
                    wordBytes += bytes;
                    wordFrames++;
                }
                lastVersion = version;
            }
            // The watch ran across the whole loop, so the time per frame includes Audio.Take,
            // unlike the byte counts.
            var elapsed = watch.Elapsed.TotalMilliseconds;
            var layouts = highlight.textInfo.LayoutVersion - layoutsBefore;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames {frames}, frames that marked a word {wordFrames}, highlight layouts {layouts} (incl. the final reset)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"layouts per marked word: {layouts / (double)Math.Max(1, wordFrames):F2}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bytes per frame of the story page without narration: {idleBytes:F1}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bytes per frame between words: {quietBytes / (double)Math.Max(1, quietFrames):F1} over {quietFrames} frames"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bytes per frame that marks a word: {wordBytes / (double)Math.Max(1, wordFrames):F0}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"time per frame: {elapsed / frames * 1000:F1} us"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"heap kept by starting narration on a {WordCount}-word page of {highlight.text.Length} characters: {heapKept / 1024.0:F0} kB"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The second collection frees objects that the first one only handed to their finalizers.
    /// </summary>
    private static long LiveBytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>
    /// Text and word list are built in one pass so the offsets match the transcript. The JSON needs
    /// no escaping, because the words are only letters and digits.
    /// </summary>
    private static void MakeBook(string shipped, string root)
    {
        var fonts = Path.Combine(root, "fonts");
        Directory.CreateDirectory(fonts);
        foreach (var file in Directory.GetFiles(Path.Combine(shipped, "fonts"), "*.ttf"))
        {
            File.Copy(file, Path.Combine(fonts, Path.GetFileName(file)));
        }
        var text = new StringBuilder();
        var words = new StringBuilder();
        for (var i = 0; i < WordCount; i++)
        {
            var word = "word" + i.ToString(CultureInfo.InvariantCulture);
            if (i > 0)
            {
                text.Append(' ');
                words.Append(',');
            }
            // Read after the space is added, so it points at the word's first character; endOffset
            // is exclusive. For i = 1 the text is "word0 ", giving start 6 and end 11, with times
            // 1 to 1.3 s.
            var start = text.Length;
            text.Append(word);
            // The invariant culture keeps a decimal point in the times; a decimal comma would
            // break the JSON.
            words.Append(CultureInfo.InvariantCulture, $"{{\"alignedWord\":\"{word}\",\"start\":{(i + 1) * WordSeconds},\"end\":{(i + 1) * WordSeconds + 0.3f},\"startOffset\":{start},\"endOffset\":{text.Length}}}");
        }
        var alignment = Path.Combine(root, "Story", "Alignment");
        Directory.CreateDirectory(alignment);
        File.WriteAllText(Path.Combine(alignment, "Page1.json"), $"{{\"transcript\":\"{text}\",\"words\":[{words}]}}");
        var vo = Path.Combine(root, "VO");
        Directory.CreateDirectory(vo);
        // The sound outlasts the last word: with 60 words it runs (60 + 2) x 0.5 + 1 = 32 s, while
        // the last word ends at 30.3 s.
        SilentWav.Write(Path.Combine(vo, "Page1.wav"), ((WordCount + 2) * WordSeconds) + 1f);
    }
}
