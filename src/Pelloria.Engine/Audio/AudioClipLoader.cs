using Pelloria.Engine.Diagnostics;

namespace Pelloria.Engine.Audio;

/// <summary>Loads a clip from a WAVE or Ogg Vorbis file, told apart by content first and the extension second.</summary>
public static class AudioClipLoader
{
    /// <summary>Reads the file at <paramref name="path"/>; a missing or unreadable file gives one warning and null.</summary>
    public static AudioClip? TryLoad(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning("Audio clip file '{0}' could not be read: {1}", path, e.Message);
            return null;
        }
        return TryDecode(data, Path.GetFileNameWithoutExtension(path), Path.GetExtension(path));
    }

    /// <summary>Decodes bytes of a WAVE or Ogg file; <paramref name="extension"/> (".wav", ".ogg") is the fallback hint.</summary>
    public static AudioClip? TryDecode(byte[] data, string name, string? extension = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(name);
        if (WavDecoder.LooksLikeWav(data))
        {
            return WavDecoder.TryDecode(data, name);
        }
        if (OggDecoder.LooksLikeOgg(data))
        {
            return OggDecoder.TryDecode(data, name);
        }
        if (string.Equals(extension, ".wav", StringComparison.OrdinalIgnoreCase))
        {
            return WavDecoder.TryDecode(data, name);
        }
        if (string.Equals(extension, ".ogg", StringComparison.OrdinalIgnoreCase))
        {
            return OggDecoder.TryDecode(data, name);
        }
        Log.Warning("Audio clip '{0}' is neither a WAVE nor an Ogg Vorbis file.", name);
        return null;
    }
}
