using Pelloria.Engine.Hosting;
using Pelloria.Engine.Scene;

namespace Pelloria.Engine.Tests.Scene;

internal static class TestHost
{
    /// <summary>A host whose only scenes are the given layouts; the first is loaded.</summary>
    public static HeadlessHost With(params (string Name, Action<World> Build)[] scenes)
    {
        return new HeadlessHost(new HostOptions { StartScene = scenes[0].Name }, world =>
        {
            foreach (var (name, build) in scenes)
            {
                world.Scenes.Register(name, build);
            }
        });
    }
}
