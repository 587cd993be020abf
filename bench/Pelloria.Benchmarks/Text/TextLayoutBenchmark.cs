/*
 * Lays out one long text and reuses the same generator, info, mesh builder and draw list for every
 * figure it prints. Run takes the first layout on its own, then repeats drawing, alpha changes and
 * layout. Measure gives bytes per call, while two stopwatch loops give mean times, so allocation
 * and timing come from separate passes. The order matters: the first layout has to come before the
 * rest, because the later figures rely on its cached glyphs and filled info.
 */
using System.Diagnostics;
using System.Numerics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Rendering;
using Pelloria.Engine.Text;

namespace Pelloria.Benchmarks.Text;

/// <summary>
/// A 2000-character story label: time to lay it out, and bytes allocated per frame when it is only drawn
/// again, when a word mark moves (a new layout of known glyphs) and when vertex alphas are pushed.
/// Argument: the path of the fonts folder (default: assets/fonts found above the working directory).
/// </summary>
public static class TextLayoutBenchmark
{
    private const int Frames = 1000;

    public static void Run(string[] args)
    {
        var folder = args.Length > 0 ? args[0] : FindFonts();
        var family = FontFamily.TryLoad(Path.Combine(folder, "Andika-Regular.ttf"), Path.Combine(folder, "Andika-Bold.ttf"));
        if (family is null)
        {
            Console.Error.WriteLine("Andika not found in " + folder);
            return;
        }
        var text = MakeText(2000);
        // The closing tag goes in first so that index 1200 is not shifted for the opening tag; the
        // mark then covers the ten characters 1200 to 1209.
        var marked = text.Insert(1210, "</mark>").Insert(1200, "<mark=#FFFF0055>");
        var settings = new TextSettings(family) { Size = 36f, PixelsPerUnit = 1.5f, HorizontalAlignment = HorizontalAlignment.Justified };
        var rect = new Rect(0f, -4000f, 900f, 4000f);
        var info = new TextInfo();
        var generator = new TextGenerator();
        var builder = new TextMeshBuilder();
        var drawList = new DrawList();
        var toScreen = TextMeshBuilder.UiToScreen(1.5f, new Vector2(40f, 40f));

        var watch = Stopwatch.StartNew();
        generator.Generate(marked, settings, rect, info);
        // Read before Draw, so the figure covers the first layout alone.
        var firstMs = watch.Elapsed.TotalMilliseconds;
        Draw(builder, info, drawList, toScreen);

        var drawBytes = Measure(() => Draw(builder, info, drawList, toScreen));
        var alphaBytes = Measure(() =>
        {
            // The mask keeps the low eight bits, so version 257 writes alpha 1.
            info.meshInfo[0].colors32[0].a = (byte)(info.VertexVersion & 0xFF);
            info.UpdateVertexData();
            Draw(builder, info, drawList, toScreen);
        });
        var layoutBytes = Measure(() => generator.Generate(marked, settings, rect, info));

        watch.Restart();
        for (var i = 0; i < Frames; i++)
        {
            generator.Generate(marked, settings, rect, info);
        }
        var layoutUs = watch.Elapsed.TotalMilliseconds * 1000.0 / Frames;
        watch.Restart();
        for (var i = 0; i < Frames; i++)
        {
            Draw(builder, info, drawList, toScreen);
        }
        var drawUs = watch.Elapsed.TotalMilliseconds * 1000.0 / Frames;

        var c = System.Globalization.CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(c, "Text layout, {0} characters, {1} lines, {2} glyph vertices, atlas {3}x{4}",
            info.characterCount, info.lineCount, info.meshInfo[0].vertexCount, info.meshInfo[0].texture.Width, info.meshInfo[0].texture.Height));
        Console.WriteLine(string.Format(c, "  first layout (rasterises glyphs): {0:0.00} ms", firstMs));
        Console.WriteLine(string.Format(c, "  layout, glyphs cached:            {0:0.0} us", layoutUs));
        Console.WriteLine(string.Format(c, "  draw into the draw list:          {0:0.0} us", drawUs));
        Console.WriteLine(string.Format(c, "  bytes per frame, unchanged draw:  {0}", drawBytes));
        Console.WriteLine(string.Format(c, "  bytes per frame, alpha push:      {0}", alphaBytes));
        Console.WriteLine(string.Format(c, "  bytes per layout, glyphs cached:  {0}", layoutBytes));
    }

    private static void Draw(TextMeshBuilder builder, TextInfo info, DrawList drawList, Matrix3x2 toScreen)
    {
        // Each call builds into the same list, so clearing first keeps repeated draws from piling
        // up.
        drawList.Clear();
        builder.Build(info, drawList, toScreen);
    }

    /// <summary>Average bytes allocated per call on this thread over <see cref="Frames"/> calls.</summary>
    private static long Measure(Action frame)
    {
        // One uncounted call gets first-use work out of the way before the counter is read.
        frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Frames; i++)
        {
            frame();
        }
        // Integer division drops the remainder: 2500 bytes over the loop reports 2, and anything
        // under 1000 reports 0.
        return (GC.GetAllocatedBytesForCurrentThread() - before) / Frames;
    }

    private static string MakeText(int length)
    {
        const string words = "Once upon a time a little bear found a shiny piano in the forest. She pressed one key, then another, and the birds began to sing along. ";
        var builder = new System.Text.StringBuilder(length);
        while (builder.Length < length)
        {
            builder.Append(words);
            // The phrase has 136 characters, so the length first divides by 3 after three copies
            // (408). The four break characters make it 412, and from then on a break follows every
            // second copy.
            if (builder.Length % 3 == 0)
            {
                builder.Append("\r\n\r\n");
            }
        }
        // The loop ends at or beyond the wanted length, so the cut stays in range, though it may
        // fall mid-sentence.
        return builder.ToString(0, length);
    }

    private static string FindFonts()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "fonts");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }
        // Reached when no parent up to the root has the folder; Run prints this relative path if
        // loading fails.
        return Path.Combine("assets", "fonts");
    }
}
