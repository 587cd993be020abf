using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Storage;

namespace Pelloria.Engine.Audio;

/// <summary>Loads a clip from a WAVE or Ogg Vorbis file, told apart by content first and the extension second.</summary>
public static class AudioClipLoader
{
    /// <summary>The largest clip file read: a page's narration as uncompressed stereo runs to a few tens of megabytes.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    /// <summary>Reads the file at <paramref name="path"/>; a missing or unreadable file gives one warning and null.</summary>
    public static AudioClip? TryLoad(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        // A pipe or a device under a clip's name is refused rather than waited on.
        var data = RegularFile.TryReadAllBytes(path, MaxFileBytes, out var error);
        if (data is null)
        {
            Log.Warning("Audio clip file '{0}' could not be read: {1}", path, error);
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
