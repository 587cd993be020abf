/*
 * Builds two scenes in a headless host and prints what their frames cost. Host registers a scene
 * whose callback creates a canvas and passes it to the caller's build action, which fills it and
 * keeps the objects in captured locals. Both cases step the host before reading those locals, take
 * the rebuild counters as a baseline and then run the timed loop. The static case watches
 * allocation and rebuilds while nothing is changed; the scrolling case moves the content each
 * frame and times drawing separately.
 */
using System.Diagnostics;
using System.Numerics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

namespace Pelloria.Benchmarks.UI;

/// <summary>
/// A screen of 500 graphics and a 2 000-character label: bytes per unchanged frame and mesh rebuilds;
/// then a scroll view holding 100 000 bars: CPU per frame while it scrolls, and how many are drawn.
/// </summary>
public static class UIFrameBenchmark
{
    private sealed class Box : Graphic;

    public static void Run(string[] args)
    {
        StaticScreen();
        LongRoll();
    }

    private static HeadlessHost Host(Action<RectTransform> build) => new(
        new HostOptions { StartScene = "Main" },
        w => w.Scenes.Register("Main", _ =>
        {
            var canvas = new SceneObject("Canvas", new RectTransform(), null);
            canvas.AddComponent<Canvas>();
            build((RectTransform)canvas.transform);
        }));

    private static void StaticScreen()
    {
        var boxes = new List<Box>();
        TextLabel label = null!;
        using var host = Host(canvas =>
        {
            for (var i = 0; i < 500; i++)
            {
                var obj = new SceneObject("Box" + i, new RectTransform(), canvas);
                var rt = (RectTransform)obj.transform;
                rt.sizeDelta = new Vector2(40, 40);
                // Twenty-five columns 70 apart and twenty rows 50 apart keep the 40-unit boxes
                // from overlapping; box 26 is in column 1, row 1, at (-790, -450).
                rt.anchoredPosition = new Vector2((i % 25 * 70) - 860, (i / 25 * 50) - 500);
                boxes.Add(obj.AddComponent<Box>());
            }
            var text = new SceneObject("Label", new RectTransform(), canvas);
            ((RectTransform)text.transform).sizeDelta = new Vector2(1600, 900);
            label = text.AddComponent<TextLabel>();
            // The phrase has 48 characters, so 42 copies give 2016 and the slice fits; 41 would
            // give 1968 and make it throw.
            label.text = string.Concat(Enumerable.Repeat("Once upon a time a little fox played the piano. ", 42))[..2000];
        });
        // Two simulated seconds keep start-up work out of the baseline.
        for (var i = 0; i < 120; i++)
        {
            host.Step(1f / 60f);
        }
        var rebuildsBefore = label.MeshRebuildCount + boxes.Sum(b => b.MeshRebuildCount);
        const int frames = 20_000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            host.Runtime.RunFrame(1f / 60f);
        }
        watch.Stop();
        // Read before the rebuild sum, so that the LINQ work there is not counted as frame
        // allocation.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var rebuilds = label.MeshRebuildCount + boxes.Sum(b => b.MeshRebuildCount) - rebuildsBefore;
        // The total stands beside the average because three decimals can hide it: 8 bytes over
        // 20,000 frames prints as 0.
        Console.WriteLine($"500 graphics + 2000-char label, unchanged: {bytes / (double)frames:0.###} bytes/frame ({bytes} B in all), {rebuilds} mesh rebuilds in {frames} frames, {watch.Elapsed.TotalMilliseconds * 1000 / frames:0} us/frame");
    }

    private static void LongRoll()
    {
        RectTransform content = null!;
        var bars = new List<Box>();
        using var host = Host(canvas =>
        {
            var viewport = new SceneObject("Viewport", new RectTransform(), canvas);
            var vrt = (RectTransform)viewport.transform;
            vrt.sizeDelta = new Vector2(1800, 600);
            viewport.AddComponent<RectMask>();
            var c = new SceneObject("Content", new RectTransform(), vrt);
            content = (RectTransform)c.transform;
            // With anchors and pivot at the left middle, anchoredPosition.x is the offset of the
            // content's left edge from the viewport's.
            content.anchorMin = content.anchorMax = new Vector2(0, 0.5f);
            content.pivot = new Vector2(0, 0.5f);
            content.sizeDelta = new Vector2(100_000 * 30, 600);
            for (var i = 0; i < 100_000; i++)
            {
                var bar = new SceneObject("Bar", new RectTransform(), content);
                var rt = (RectTransform)bar.transform;
                rt.anchorMin = rt.anchorMax = new Vector2(0, 0.5f);
                rt.pivot = new Vector2(0, 0.5f);
                rt.sizeDelta = new Vector2(24, 30);
                // A 30-unit pitch puts about 60 bars across the 1800-unit viewport; the height
                // pattern repeats every 15 bars, from -270 to 234.
                rt.anchoredPosition = new Vector2(i * 30, (i % 15 * 36) - 270);
                bars.Add(bar.AddComponent<Box>());
            }
        });
        host.Step(1f / 60f);
        var rebuildsBefore = bars.Sum(b => b.MeshRebuildCount);
        const int frames = 300;
        var watch = Stopwatch.StartNew();
        var renderTicks = 0L;
        for (var i = 0; i < frames; i++)
        {
            host.Do(() =>
            {
                // Over 300 frames this moves 11,100 units of a 3,000,000-unit content, so the view
                // never runs out of bars.
                content.anchoredPosition -= new Vector2(37, 0);
                host.World.RunFrame(1f / 60f);
                // Only Render lies between the timestamps; the raw ticks become milliseconds
                // through Stopwatch.Frequency after the loop.
                var start = Stopwatch.GetTimestamp();
                host.World.Render(host.Runtime.DrawList);
                renderTicks += Stopwatch.GetTimestamp() - start;
            });
        }
        watch.Stop();
        Console.WriteLine($"  of which drawing: {renderTicks * 1000.0 / Stopwatch.Frequency / frames:0.00} ms/frame");
        // Six indices make the two triangles of one quad; the list is read once, after the last
        // frame.
        var drawn = host.Runtime.DrawList.IndexCount / 6;
        var rebuilds = bars.Sum(b => b.MeshRebuildCount) - rebuildsBefore;
        Console.WriteLine($"scroll view with 100000 bars: {watch.Elapsed.TotalMilliseconds / frames:0.00} ms CPU/frame while scrolling, {drawn} bars drawn, {rebuilds} mesh rebuilds");
    }

}
