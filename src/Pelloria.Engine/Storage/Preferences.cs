/*
 * Forwards static calls to the store of World.Current, looked up anew on each call and never
 * cached here.
 */
using Pelloria.Engine.Scene;

namespace Pelloria.Engine.Storage;

/// <summary>The running game's preference store, as behaviours use it.</summary>
public static class Preferences
{
    /// <summary>
    /// A null world or store throws, even for reads that pass a default.
    /// </summary>
    private static PreferenceStore Store =>
        World.Current?.Preferences ?? throw new InvalidOperationException("No game is running on this thread.");

    public static bool HasKey(string key) => Store.HasKey(key);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    /// <summary>
    /// A stored float of 2.0 reads as 2, while 2.5 gives the default.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void Save() => Store.Save();
}
