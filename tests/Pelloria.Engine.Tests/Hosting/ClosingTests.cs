/*
 * Checks that disposing a headless host raises the world's Closing event a single time, and that a
 * listener that throws is logged as an error without keeping the later listeners from their turn.
 */
using Pelloria.Engine.Hosting;

namespace Pelloria.Engine.Tests.Hosting;

/// <summary>The program closing tells the game once, so it can keep what is only in memory.</summary>
public sealed class ClosingTests
{
    [Fact]
    public void Closing_runs_every_listener_once_even_when_one_fails()
    {
        var heard = new List<string>();
        var host = new HeadlessHost(new HostOptions { StartScene = "Empty" }, world => world.Scenes.Register("Empty", _ => { }));
        host.Step(0.02f);
        host.World.Closing += () => heard.Add("first");
        host.World.Closing += () => throw new InvalidOperationException("a listener's fault");
        host.World.Closing += () => heard.Add("last");

        host.Dispose();
        // A second raise would leave first, last, first, last in the list.
        host.Dispose();

        Assert.Equal(["first", "last"], heard);
        Assert.Contains(host.Log.Lines, l => l.Level == Diagnostics.LogLevel.Error && l.Text.Contains("a listener's fault", StringComparison.Ordinal));
    }
}
