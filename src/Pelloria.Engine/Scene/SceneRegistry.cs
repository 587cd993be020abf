namespace Pelloria.Engine.Scene;

/// <summary>Scenes by name: each is a layout that builds its objects into the world.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<World>> _scenes = new(StringComparer.Ordinal);

    public void Register(string name, Action<World> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        _scenes[name] = build;
    }

    public bool Contains(string name) => _scenes.ContainsKey(name);

    public IEnumerable<string> Names => _scenes.Keys;

    internal bool TryGet(string name, out Action<World> build) => _scenes.TryGetValue(name, out build!);
}
