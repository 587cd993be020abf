/*
 * Passes made-up Stopwatch timestamps to LongFrameLog and reads what it logs through a memory
 * sink.
 */
using System.Diagnostics;
using Pelloria.Desktop.Rendering;
using Pelloria.Engine.Diagnostics;

namespace Pelloria.Desktop.Tests;

public sealed class LongFrameLogTests
{
    /// <summary>
    /// Stopwatch's frequency differs between machines, so milliseconds are turned into its ticks.
    /// </summary>
    private static long Ms(double ms) => (long)(ms * Stopwatch.Frequency / 1000);

    [Fact]
    public void AFrameOverFiftyMillisecondsIsLoggedWithWhereItsTimeWentAndTheFirstFramesAreLeftOut()
    {
        var sink = new MemoryLogSink();
        Log.ContextSinks = [sink];
        try
        {
            var frames = new LongFrameLog();
            for (var i = 0; i < 3; i++)
            {
                frames.Check(0, Ms(200), Ms(300), Ms(400)); // starting up: compiling, first textures
            }
            frames.Check(0, Ms(10), Ms(20), Ms(49));
            // The 49 ms frame stays silent; this one splits into 30, 34 - 30 = 4 and 61 - 34 = 27.
            frames.Check(0, Ms(30), Ms(34), Ms(61));

            var line = Assert.Single(sink.Lines);
            Assert.Equal("A frame held the window 61 ms: the game 30 ms, drawing 4 ms, presenting 27 ms.", line.Text);
        }
        finally
        {
            // Taken off even on failure, so later logging does not reach this sink.
            Log.ContextSinks = null;
        }
    }
}
