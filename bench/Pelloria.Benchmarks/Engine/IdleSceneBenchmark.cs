/*
 * Measures what the engine itself costs per frame when a scene has almost nothing to do. Run
 * builds the scene through a headless host, steps it 200 times untimed, then times 10 000 direct
 * RunFrame calls while reading this thread's allocation counter.
 */
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Scene;

namespace Pelloria.Benchmarks.Engine;

/// <summary>Steps an idle scene of 1 000 objects and prints the bytes allocated per frame.</summary>
public static class IdleSceneBenchmark
{
    private sealed class Idle : Behaviour
    {
        public int Frames;

        protected override void Update() => Frames++;
    }

    public static void Run(string[] args)
    {
        using var host = new HeadlessHost(new HostOptions { StartScene = "Idle" }, world => world.Scenes.Register("Idle", _ =>
        {
            // 100 parents with 9 children each make 100 + 900 = 1000 objects, each carrying one
            // Idle component.
            for (var i = 0; i < 100; i++)
            {
                var parent = new SceneObject("Group" + i);
                parent.AddComponent<Idle>();
                for (var j = 0; j < 9; j++)
                {
                    new SceneObject("Item", new Transform(), parent.transform).AddComponent<Idle>();
                }
            }
        }));
        // Start-up work, such as loading the scene and compiling methods on first use, should fall
        // in these frames and not in the measured ones.
        for (var i = 0; i < 200; i++)
        {
            host.Step(1f / 60f);
        }
        const int frames = 10_000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            host.Runtime.RunFrame(1f / 60f);
        }
        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"idle scene, 1000 objects: {bytes / (double)frames:0.###} bytes allocated per frame, {watch.Elapsed.TotalMilliseconds * 1000 / frames:0.#} us per frame");
    }
}
