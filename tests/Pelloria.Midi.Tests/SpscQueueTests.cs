/*
 * Checks that SpscQueue hands items from one producer thread to one consumer thread in order,
 * without loss or repeats, and that a full queue refuses new items. The calls do not block:
 * TryEnqueue and TryDequeue return false when full or empty, so the callers loop.
 */
using Pelloria.Engine.Threading;
namespace Pelloria.Midi.Tests;

public sealed class SpscQueueTests
{
    [Fact]
    public void Every_item_arrives_once_and_in_order_between_two_threads()
    {
        var queue = new SpscQueue<long>(64);
        // Far more items than the 64 slots, so the queue has to reuse its slots thousands of times
        // while both threads run.
        const long Count = 2_000_000;
        var consumer = new Thread(() =>
        {
            long expected = 0;
            while (expected < Count)
            {
                if (queue.TryDequeue(out var item))
                {
                    Assert.Equal(expected, item);
                    expected++;
                }
            }
        });
        consumer.Start();

        for (long i = 0; i < Count; i++)
        {
            while (!queue.TryEnqueue(i))
            {
                Thread.SpinWait(1);
            }
        }
        Assert.True(consumer.Join(TimeSpan.FromSeconds(60)));
        Assert.False(queue.TryDequeue(out _));
    }

    [Fact]
    public void A_full_queue_refuses_items_without_losing_the_queued_ones()
    {
        var queue = new SpscQueue<int>(4);
        for (var i = 0; i < 4; i++)
        {
            Assert.True(queue.TryEnqueue(i));
        }

        Assert.False(queue.TryEnqueue(99));
        Assert.True(queue.TryDequeue(out var first));
        Assert.Equal(0, first);
        Assert.True(queue.TryEnqueue(4));
        // The refused 99 is missing, and 4 took the slot freed by the first dequeue.
        Assert.Equal([1, 2, 3, 4], Drain(queue));
    }

    private static List<int> Drain(SpscQueue<int> queue)
    {
        var items = new List<int>();
        while (queue.TryDequeue(out var item))
        {
            items.Add(item);
        }
        return items;
    }
}
