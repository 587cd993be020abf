/*
 * Builds a headless scene, feeds it synthetic pointer input and prints two allocation figures to
 * the console. Run sets up the target, presses the pointer, warms up and then calls Measure once
 * per kind of input; Measure wraps a loop of Frame calls between two readings of the thread's
 * allocation counter. The idle reading is subtracted from both the drag and the wheel reading, so
 * it has to come first. Counters in the listeners show how many handlers each event really
 * reached.
 */
using System.Numerics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;
using Pelloria.Engine.UI.Events;

namespace Pelloria.Benchmarks.UI;

/// <summary>
/// Bytes the event system allocates to deliver one pointer event to its handlers: a finger dragging
/// across a graphic that four behaviours listen on, then the mouse wheel turned over it, each against
/// the same frames with no event at all.
/// </summary>
public static class PointerEventBenchmark
{
    private const int Handlers = 4;
    /// <summary>
    /// Divisor for the printed averages; being even, it makes the alternating wheel turns of one
    /// run cancel out.
    /// </summary>
    private const int Frames = 20_000;

    private sealed class Box : Graphic;

    private sealed class Listener : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IScrollHandler
    {
        public int Drags;

        public int Scrolls;

        public void OnScroll(PointerEventData eventData) => Scrolls++;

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
        // Warms up the drag and idle paths, so that one-time allocations there stay out of the
        // readings below.
        for (var i = 0; i < 200; i++)
        {
            Frame(host, i, Event.Drag);
            Frame(host, i, Event.None);
        }

        var idle = Measure(host, Event.None);
        // The listeners have already counted the warm-up drags, so only the difference belongs to
        // the measured run.
        var dragsBefore = listeners.Sum(l => l.Drags);
        var moving = Measure(host, Event.Drag);
        var drags = listeners.Sum(l => l.Drags) - dragsBefore;
        host.Input.PointerUp(1, centre);
        host.Step(1f / 60f);
        // With idle at 2,000,000 bytes and moving at 3,280,000, this prints 64 bytes/event. The
        // handler count is an integer division: 80,000 calls over 20,000 frames give 4, and a
        // single missed call would show 3.
        Console.WriteLine($"pointer drag to {Handlers} handlers: {(moving - idle) / (double)Frames:0.##} bytes/event beyond an idle frame ({drags / Frames} handler calls per event; idle {idle / (double)Frames:0.##} bytes/frame)");

        // Result discarded: the earlier warm-up sent no wheel events.
        Measure(host, Event.Wheel);
        var scrollsBefore = listeners.Sum(l => l.Scrolls);
        var wheel = Measure(host, Event.Wheel);
        var scrolls = listeners.Sum(l => l.Scrolls) - scrollsBefore;
        Console.WriteLine($"wheel turn over {Handlers} handlers: {(wheel - idle) / (double)Frames:0.##} bytes/event beyond an idle frame ({scrolls / Frames} handler calls per event)");
    }

    private enum Event
    {
        None,
        Drag,
        Wheel,
    }

    private static long Measure(HeadlessHost host, Event kind)
    {
        // Counts bytes allocated by the calling thread only, and collections do not lower it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Frames; i++)
        {
            Frame(host, i, kind);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static void Frame(HeadlessHost host, int i, Event kind)
    {
        if (kind == Event.Drag)
        {
            // X runs from 1000 to 1199 and wraps, so consecutive values of i always give different
            // positions.
            host.Input.PointerMove(1, new Vector2(1000 + (i % 200), 540));
        }
        else if (kind == Event.Wheel)
        {
            host.Input.Wheel(new Vector2(960, 540), new Vector2(0, i % 2 == 0 ? 1 : -1));
        }
        host.Runtime.RunFrame(1f / 60f);
    }
}
