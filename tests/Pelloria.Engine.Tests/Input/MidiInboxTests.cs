/*
 * Passes MIDI events from a reader thread to the game loop through a MidiInbox. The reader posts a
 * connect, the messages and a disconnect; the frame side calls DrainInto, which enqueues them on
 * an IGameLoop in the order posted. When the inbox is full, PostMessage returns false and counts
 * the message in Dropped, so the caller decides whether to try again.
 */
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Input;
using Pelloria.Engine.Rendering;

namespace Pelloria.Engine.Tests.Input;

public sealed class MidiInboxTests
{
    [Fact]
    public void A_reader_thread_posts_and_the_frame_drains_everything_in_order()
    {
        var inbox = new MidiInbox();
        var device = MidiInbox.NewDevice("Stage 88");
        const int Notes = 2000;
        var reader = new Thread(() =>
        {
            inbox.PostConnected(device);
            for (var i = 0; i < Notes; i++)
            {
                while (!inbox.PostMessage(new MidiMessage(device, 0x90, (byte)(i % 128), 100)))
                {
                    Thread.Yield();
                }
            }
            inbox.PostGone(device);
        });
        var game = new RecordingLoop();
        reader.Start();
        while (reader.IsAlive)
        {
            inbox.DrainInto(game);
        }
        // The reader can post its last events after the loop's final drain and before it ends, so
        // one more drain is needed once the thread is dead.
        inbox.DrainInto(game);

        Assert.Equal(Notes + 2, game.Events.Count);
        Assert.Equal(InputEventKind.MidiConnected, game.Events[0].Kind);
        Assert.Equal("Stage 88", game.Events[0].Text);
        for (var i = 0; i < Notes; i++)
        {
            Assert.Equal(i % 128, game.Events[i + 1].MidiMessage.Note);
        }
        Assert.Equal(InputEventKind.MidiGone, game.Events[^1].Kind);
        Assert.Equal(device, game.Events[^1].MidiMessage.Device);
        Assert.Equal(0, inbox.Dropped);
    }

    [Fact]
    public void A_full_inbox_drops_and_counts_rather_than_waits()
    {
        var inbox = new MidiInbox();
        for (var i = 0; i < MidiInbox.Capacity; i++)
        {
            Assert.True(inbox.PostMessage(new MidiMessage(1, 0x90, 60, 100)));
        }
        // Nothing has drained the inbox, so the post after Capacity accepted ones finds no room.
        Assert.False(inbox.PostMessage(new MidiMessage(1, 0x80, 60, 0)));
        Assert.Equal(1, inbox.Dropped);
    }

    /// <summary>
    /// Keeps what a drain enqueues; the frame, drawing and audio rendering members throw, so a
    /// drain that reached for them would fail the test.
    /// </summary>
    private sealed class RecordingLoop : IGameLoop
    {
        public List<InputEvent> Events { get; } = [];

        public DrawList DrawList => throw new NotSupportedException();

        public int SampleRate => 48000;

        public bool QuitRequested => false;

        public void Enqueue(in InputEvent inputEvent) => Events.Add(inputEvent);

        public void RunFrame(float deltaSeconds) => throw new NotSupportedException();

        public void RenderAudio(Span<float> interleavedStereo) => throw new NotSupportedException();
    }
}
