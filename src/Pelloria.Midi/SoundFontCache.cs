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
    private static readonly Dictionary<string, (ParsedSoundFont? Font, bool Unreadable)> Parsed = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    /// <summary>The font at <paramref name="path"/>, read and parsed once; null when it could not be (said once, in the log).</summary>
    public static ParsedSoundFont? Parse(string path) => Parse(path, out _);

    /// <param name="path">The SoundFont file.</param>
    /// <param name="unreadable">True when the file could not be read at all, false when it was read but is damaged.</param>
    public static ParsedSoundFont? Parse(string path, out bool unreadable)
    {
        lock (Gate)
        {
            if (Parsed.TryGetValue(path, out var cached))
            {
                unreadable = cached.Unreadable;
                return cached.Font;
            }
            var entry = Load(path);
            Parsed[path] = entry;
            unreadable = entry.Unreadable;
            return entry.Font;
        }
    }

    // The file's bytes are dropped once parsed: the font keeps what it needs of them.
    private static (ParsedSoundFont? Font, bool Unreadable) Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The SoundFont {0} could not be read ({1}); the synthesizer is silent.", path, e.Message);
            return (null, true);
        }
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            var font = new SoundFont(stream);
            var zones = PianoZoneTable.TryBuild(font, out var reason);
            return (new ParsedSoundFont(font, zones, reason), false);
        }
        catch (Exception e)
        {
            Log.Warning("The SoundFont could not be loaded, so the synthesizer stays silent: {0}", e.Message);
            return (null, false);
        }
    }
}

/// <summary>A SoundFont as the synthesizers use it: the font, and its sound's zones when our own voices can play them.</summary>
internal sealed record ParsedSoundFont(SoundFont Font, PianoZoneTable? Zones, string Reason);
