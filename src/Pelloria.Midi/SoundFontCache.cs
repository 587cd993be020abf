using Pelloria.Engine.Diagnostics;

namespace Pelloria.Midi;

/// <summary>Keeps SoundFont files in memory once read, so a scene load does not read 8 MB again.</summary>
internal static class SoundFontCache
{
    private static readonly Dictionary<string, byte[]?> Files = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    public static byte[]? Read(string path)
    {
        lock (Gate)
        {
            if (Files.TryGetValue(path, out var cached))
            {
                return cached;
            }
            byte[]? bytes = null;
            try
            {
                bytes = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("The SoundFont {0} could not be read ({1}); the synthesizer is silent.", path, e.Message);
            }
            Files[path] = bytes;
            return bytes;
        }
    }
}
