/*
 * Starts the app headless in each named scene and runs it for half a second, which catches errors
 * logged while loading as well as in the first frames.
 */
using Pelloria.Engine.Hosting;

namespace Pelloria.Tests;

public sealed class AppTests
{
    [Theory]
    [InlineData("Start")]
    [InlineData("Story")]
    [InlineData("SongBook")]
    public void Every_scene_loads_by_name_and_runs_without_errors(string scene)
    {
        using var host = PelloriaApp.CreateHeadless(new HostOptions { StartScene = scene });
        host.RunFor(0.5f);
        Assert.Equal(scene, host.ActiveSceneName);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == Engine.Diagnostics.LogLevel.Error);
    }
}
