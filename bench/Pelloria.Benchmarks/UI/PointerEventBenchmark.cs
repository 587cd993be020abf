using System.Numerics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;
using Pelloria.Engine.UI.Events;

namespace Pelloria.Benchmarks.UI;

/// <summary>
/// Bytes the event system allocates to deliver one pointer event to its handlers: a finger dragging
/// across a graphic that four behaviours listen on, against the same frames with no event at all.
/// </summary>
public static class PointerEventBenchmark
{
    private const int Handlers = 4;
    private const int Frames = 20_000;

    private sealed class Box : Graphic;

    private sealed class Listener : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        public int Drags;

        public void OnPointerDown(PointerEventData eventData)
        {
        }

        public void OnDrag(PointerEventData eventData) => Drags++;

        public void OnPointerUp(PointerEventData eventData)
        {
        }
    }

    public static void Run(string[] args)
    {
        var listeners = new List<Listener>();
        using var host = new HeadlessHost(new HostOptions { StartScene = "Main" }, w => w.Scenes.Register("Main", _ =>
        {
            var canvas = new SceneObject("Canvas", new RectTransform(), null);
            canvas.AddComponent<Canvas>();
            var target = new SceneObject("Target", new RectTransform(), canvas.transform);
            ((RectTransform)target.transform).sizeDelta = new Vector2(1800, 1000);
            target.AddComponent<Box>();
            for (var i = 0; i < Handlers; i++)
            {
                listeners.Add(target.AddComponent<Listener>());
            }
        }));
        host.Step(1f / 60f);
        var centre = new Vector2(960, 540);
        host.Input.PointerDown(1, centre);
        host.Step(1f / 60f);
        // Past the drag threshold, so every move below is one drag delivered to every listener.
        host.Input.PointerMove(1, centre + new Vector2(40, 0));
        host.Step(1f / 60f);
        for (var i = 0; i < 200; i++)
        {
            Frame(host, i, move: true);
            Frame(host, i, move: false);
        }

        var idle = Measure(host, move: false);
        var dragsBefore = listeners.Sum(l => l.Drags);
        var moving = Measure(host, move: true);
        var drags = listeners.Sum(l => l.Drags) - dragsBefore;
        host.Input.PointerUp(1, centre);
        host.Step(1f / 60f);
        Console.WriteLine($"pointer drag to {Handlers} handlers: {(moving - idle) / (double)Frames:0.##} bytes/event beyond an idle frame ({drags / Frames} handler calls per event; idle {idle / (double)Frames:0.##} bytes/frame)");
    }

    private static long Measure(HeadlessHost host, bool move)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Frames; i++)
        {
            Frame(host, i, move);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static void Frame(HeadlessHost host, int i, bool move)
    {
        if (move)
        {
            host.Input.PointerMove(1, new Vector2(1000 + (i % 200), 540));
        }
        host.Runtime.RunFrame(1f / 60f);
    }
}
