using MeltySynth;
using Pelloria.Engine.Diagnostics;
using Pelloria.Midi.Voices;

namespace Pelloria.Midi;

/// <summary>
/// Keeps SoundFonts in memory once read and parsed, so that a scene load neither reads 8 MB again nor
/// makes its samples anew (some 23 MB in large arrays for the piano, which every visit of the song book
/// would otherwise leave to the collector). A parsed font and the piano's zones are only read once made,
/// so the live synthesizer and an export on a worker share them.
/// </summary>
internal static class SoundFontCache
{
    private static readonly Dictionary<string, byte[]?> Files = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, ParsedSoundFont?> Parsed = new(StringComparer.Ordinal);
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

    /// <summary>The font at <paramref name="path"/>, parsed once; null when it could not be read or parsed (said once, in the log).</summary>
    public static ParsedSoundFont? Parse(string path)
    {
        var bytes = Read(path);
        if (bytes is null)
        {
            return null;
        }
        lock (Gate)
        {
            if (Parsed.TryGetValue(path, out var cached))
            {
                return cached;
            }
            ParsedSoundFont? parsed = null;
            try
            {
                using var stream = new MemoryStream(bytes, writable: false);
                var font = new SoundFont(stream);
                var zones = PianoZoneTable.TryBuild(font, out var reason);
                parsed = new ParsedSoundFont(font, zones, reason);
            }
            catch (Exception e)
            {
                Log.Warning("The SoundFont could not be loaded, so the synthesizer stays silent: {0}", e.Message);
            }
            Parsed[path] = parsed;
            return parsed;
        }
    }
}

/// <summary>A SoundFont as the synthesizers use it: the font, and the piano's zones when our own voices can play them.</summary>
internal sealed record ParsedSoundFont(SoundFont Font, PianoZoneTable? Zones, string Reason);
