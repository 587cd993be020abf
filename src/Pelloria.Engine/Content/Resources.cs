using Pelloria.Engine.Scene;

namespace Pelloria.Engine.Content;

/// <summary>The running game's resources, as behaviours load them.</summary>
public static class Resources
{
    /// <summary>Loads a resource by path without extension; null when there is none.</summary>
    public static T? Load<T>(string path)
        where T : class => World.Current?.Resources.Load<T>(path);

    /// <summary>Lets go of what was loaded at a path and beneath it; returns how many resources that was.</summary>
    public static int UnloadUnder(string path) => World.Current?.Resources.UnloadUnder(path) ?? 0;
}
