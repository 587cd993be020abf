using System.Text;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Storage;

namespace Pelloria.Engine.Content;

/// <summary>A text file shipped with the game.</summary>
public sealed class TextAsset
{
    /// <summary>The largest text file read: a story page's alignment file is a few kilobytes.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    public TextAsset(string name, string text)
    {
        this.name = name;
        this.text = text;
    }

    public string name { get; }

    public string text { get; }

    /// <summary>Reads a text file (UTF-8 unless a byte-order mark says otherwise); a pipe, a device or an unreadable file gives one warning and null.</summary>
    public static TextAsset? TryLoad(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var bytes = RegularFile.TryReadAllBytes(path, MaxFileBytes, out var error);
        if (bytes is null)
        {
            Log.Warning("Text file {0} could not be read: {1}", path, error);
            return null;
        }
        using var reader = new StreamReader(new MemoryStream(bytes, writable: false), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return new TextAsset(Path.GetFileNameWithoutExtension(path), reader.ReadToEnd());
    }
}
