using System.Globalization;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Input;
using Pelloria.Engine.Rendering;

namespace Pelloria.Benchmarks.Midi;

/// <summary>
/// Bytes allocated per MIDI message where a backend's reader decodes and posts it (a real-time thread
/// for JACK and CoreMIDI), and where the frame loop drains it into the game's input queue.
/// </summary>
public static class MidiInputAllocation
{
    private const int Rounds = 200;

    public static void Run(string[] args)
    {
        _ = args;
        var inbox = new MidiInbox();
        var decoder = new MidiByteDecoder();
        var sink = new CountingLoop();
        // A strike and a release under running status, a pedal, a clock tick: as a keyboard sends them.
        byte[] stream = [0x90, 60, 100, 64, 90, 0xF8, 60, 0, 64, 0, 0xB0, 64, 127, 64, 0];
        Round(inbox, decoder, sink, stream); // warm-up: first calls compile
        sink.Count = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var posted = 0;
        for (var i = 0; i < Rounds; i++)
        {
            posted += Post(inbox, decoder, stream);
        }
        var afterPost = GC.GetAllocatedBytesForCurrentThread();
        inbox.DrainInto(sink);
        var afterDrain = GC.GetAllocatedBytesForCurrentThread();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{posted} messages: decode and post {(afterPost - before) / (double)posted:0.00} bytes/message; drain into the input {(afterDrain - afterPost) / (double)Math.Max(1, sink.Count):0.00} bytes/message ({sink.Count} taken)"));
    }

    private static void Round(MidiInbox inbox, MidiByteDecoder decoder, CountingLoop sink, byte[] stream)
    {
        Post(inbox, decoder, stream);
        inbox.DrainInto(sink);
    }

    private static int Post(MidiInbox inbox, MidiByteDecoder decoder, byte[] stream)
    {
        var posted = 0;
        foreach (var b in stream)
        {
            if (decoder.Feed(b, 1, out var message) && inbox.PostMessage(message))
            {
                posted++;
            }
        }
        return posted;
    }

    private sealed class CountingLoop : IGameLoop
    {
        public int Count;

        public DrawList DrawList => throw new NotSupportedException();

        public int SampleRate => 48000;

        public bool QuitRequested => false;

        public void Enqueue(in InputEvent inputEvent) => Count++;

        public void RunFrame(float deltaSeconds) => throw new NotSupportedException();

        public void RenderAudio(Span<float> interleavedStereo) => throw new NotSupportedException();
    }
}
