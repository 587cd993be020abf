using System.Diagnostics;
using System.Globalization;
using Pelloria.Desktop;
using Pelloria.Desktop.Rendering;
using Pelloria.Engine.Hosting;
using SDL;

namespace Pelloria.Benchmarks.Desktop;

/// <summary>
/// What SDL's software renderer costs a drawn frame of each animated scene at 1920×1080, as the window
/// draws it without a graphics card: the changed region redrawn onto the last frame, timed to the end of
/// SDL's drawing (a flush), and the bytes the drawing allocates. No display needed: it draws onto a surface
/// in memory. Budgets: 0 B a frame; a drawn frame within a third of a 30-a-second tick (11 ms), so the
/// animations stay under 30 % of a core.
/// </summary>
public static unsafe class SoftwareRenderFrames
{
    private const int Width = 1920;
    private const int Height = 1080;
    private const int WarmFrames = 120;
    private const int Frames = 600;

    public static void Run(string[] args)
    {
        _ = args;
        foreach (var scene in new[] { "Start", "Story", "SongBook" })
        {
            Measure(scene);
        }
    }

    private static void Measure(string scene)
    {
        var folder = Directory.CreateTempSubdirectory("pelloria-bench-").FullName;
        var surface = SDL3.SDL_CreateSurface(Width, Height, SDL_PixelFormat.SDL_PIXELFORMAT_XRGB8888);
        var sdl = SDL3.SDL_CreateSoftwareRenderer(surface);
        var game = GameFactory.Create(new HostOptions { ScreenWidth = Width, ScreenHeight = Height, SampleRate = 48000, DataDirectory = folder, StartScene = scene });
        try
        {
            SDL3.SDL_SetRenderDrawBlendMode(sdl, SDL_BlendMode.SDL_BLENDMODE_BLEND);
            using var renderer = new DrawListRenderer(sdl);
            var tracker = new FrameChangeTracker();
            var drawn = 0;
            var bytes = 0L;
            var times = new List<double>(Frames);
            for (var frame = 0; frame < WarmFrames + Frames; frame++)
            {
                game.RunFrame(1f / 60f);
                var list = game.DrawList;
                var before = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                var changed = tracker.Changed(list, out var region, out var full);
                if (changed)
                {
                    if (full)
                    {
                        renderer.Draw(list);
                    }
                    else
                    {
                        renderer.Draw(list, region.Within(Width, Height), tracker.BatchBounds);
                    }
                    SDL3.SDL_FlushRenderer(sdl);
                }
                var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                if (frame >= WarmFrames && changed)
                {
                    drawn++;
                    bytes += allocated;
                    times.Add(ms);
                }
            }
            times.Sort();
            var median = times.Count == 0 ? 0 : times[times.Count / 2];
            var p99 = times.Count == 0 ? 0 : times[Math.Min(times.Count - 1, (int)(times.Count * 0.99))];
            var what = string.Create(CultureInfo.InvariantCulture, $"{scene}, software renderer, 1920x1080: {drawn} of {Frames} frames drawn");
            Quality.Figure.Print($"{what}, ms per drawn frame (median; p99 {p99:0.0})", median, "ms", 11);
            Quality.Figure.Print($"{what}, bytes per drawn frame", drawn == 0 ? 0 : (double)bytes / drawn, "B", 0);
        }
        finally
        {
            (game as IDisposable)?.Dispose();
            SDL3.SDL_DestroyRenderer(sdl);
            SDL3.SDL_DestroySurface(surface);
            Directory.Delete(folder, recursive: true);
        }
    }
}
