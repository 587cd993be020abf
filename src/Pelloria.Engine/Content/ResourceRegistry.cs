using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Rendering;
using Pelloria.Engine.Scene;

namespace Pelloria.Engine.Content;

/// <summary>
/// Loads resources by path without extension ("VO/Page1", "Illustrations/Parallax_3"): templates
/// registered by code, and files under the assets folder read by loaders registered per kind.
/// A missing path gives null. Loaded resources are cached.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Func<object>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<(Type, string), object?> _cache = [];
    private readonly Dictionary<Type, (string[] Extensions, Func<string, object?> Load)> _loaders = [];

    public ResourceRegistry(string assetsRoot)
    {
        AssetsRoot = assetsRoot;
        RegisterLoader([".txt", ".json", ".md"], TextAsset.TryLoad);
        RegisterLoader([".png", ".jpg", ".jpeg"], ImageLoader.Load);
        RegisterLoader([".ogg", ".wav"], Audio.AudioClipLoader.TryLoad);
    }

    public string AssetsRoot { get; }

    /// <summary>Registers a template built on first use; the objects it makes are detached templates.</summary>
    public void RegisterTemplate(string path, Func<SceneObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        _factories[path] = () =>
        {
            ObjectLifecycle.TemplateDepth++;
            try
            {
                return build();
            }
            finally
            {
                ObjectLifecycle.TemplateDepth--;
            }
        };
    }

    /// <summary>Registers any resource made by code under a path.</summary>
    public void Register<T>(string path, Func<T> create)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        _factories[path] = create;
    }

    /// <summary>Registers how files of a kind are read; extensions are tried in order.</summary>
    public void RegisterLoader<T>(string[] extensions, Func<string, T?> load)
        where T : class => _loaders[typeof(T)] = (extensions, path => load(path));

    public T? Load<T>(string path)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(path);
        var key = (typeof(T), path);
        if (_cache.TryGetValue(key, out var cached))
        {
            return cached as T;
        }
        var loaded = LoadUncached<T>(path);
        _cache[key] = loaded;
        return loaded;
    }

    /// <summary>
    /// Forgets what was loaded at a path and beneath it, of every kind, so that it can be collected once
    /// no object uses it; a later load reads it again. Registrations stay.
    /// </summary>
    public int UnloadUnder(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var prefix = path + "/";
        var gone = new List<(Type, string)>();
        foreach (var key in _cache.Keys)
        {
            if (key.Item2 == path || key.Item2.StartsWith(prefix, StringComparison.Ordinal))
            {
                gone.Add(key);
            }
        }
        foreach (var key in gone)
        {
            _cache.Remove(key);
        }
        return gone.Count;
    }

    private T? LoadUncached<T>(string path)
        where T : class
    {
        if (_factories.TryGetValue(path, out var factory))
        {
            return factory() as T;
        }
        if (!_loaders.TryGetValue(typeof(T), out var loader))
        {
            return null;
        }
        foreach (var ext in loader.Extensions)
        {
            var file = Path.Combine(AssetsRoot, path + ext);
            if (!File.Exists(file))
            {
                continue;
            }
            try
            {
                return loader.Load(file) as T;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
            {
                Log.Warning("Resource {0} could not be read from {1}: {2}", path, file, e.Message);
                return null;
            }
        }
        return null;
    }

    /// <summary>
    /// The default assets folder: "assets" beside the program; in a macOS bundle, whose program sits in
    /// Contents/MacOS, "assets" in Contents/Resources; or, for a program run from a source tree (tests,
    /// tools), the nearest "assets" folder above it.
    /// </summary>
    public static string DefaultAssetsRoot() => AssetsRootFor(AppContext.BaseDirectory);

    internal static string AssetsRootFor(string programFolder)
    {
        var beside = Path.Combine(programFolder, "assets");
        if (Directory.Exists(beside))
        {
            return beside;
        }
        var program = new DirectoryInfo(programFolder);
        if (program.Name == "MacOS" && program.Parent is { Name: "Contents" } contents)
        {
            var bundled = Path.Combine(contents.FullName, "Resources", "assets");
            if (Directory.Exists(bundled))
            {
                return bundled;
            }
        }
        for (var dir = program.Parent; dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "fonts")))
            {
                return candidate;
            }
        }
        return beside;
    }

    internal static Texture? LoadTexture(string path) => ImageLoader.Load(path);
}
