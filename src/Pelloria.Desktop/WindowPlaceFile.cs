/*
 * Keeps the window's place between runs: Read turns the saved line back into a WindowPlace or
 * gives null, and Write stores one. Neither reports failure to its caller beyond that null;
 * problems go to the log.
 */
using System.Globalization;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Storage;

namespace Pelloria.Desktop;

/// <summary>
/// The window's last place and size, kept beside the preferences in the data folder as one line
/// "x y width height", written whole (temporary file, then rename) when the window closes.
/// </summary>
internal static class WindowPlaceFile
{
    public const string FileName = "window-place.txt";

    private const int MaxBytes = 256;
    private const int MaxSide = 65536;

    public static WindowPlace? Read(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(path))
        {
            return null;
        }
        var bytes = RegularFile.TryReadAllBytes(path, MaxBytes, out var error);
        // A null separator splits on any white space, and the trailing newline leaves no empty
        // field. A failed read gives no fields, so it falls through to the log line below.
        var fields = bytes is null ? [] : System.Text.Encoding.UTF8.GetString(bytes).Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        // Only x and y may be negative: "-1200 40 1280 720" is accepted, "0 0 0 720" is not.
        // Widening to long matters because Math.Abs throws on int.MinValue; positions may reach
        // 262144 either way.
        if (fields.Length == 4
            && int.TryParse(fields[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var x)
            && int.TryParse(fields[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var y)
            && int.TryParse(fields[2], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(fields[3], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            && width is > 0 and <= MaxSide && height is > 0 and <= MaxSide
            && Math.Abs((long)x) <= MaxSide * 4L && Math.Abs((long)y) <= MaxSide * 4L)
        {
            return new WindowPlace(x, y, width, height);
        }
        Log.Info("The window's last place in '{0}' was not used ({1}); the window opens centred.", path, error ?? "not four numbers");
        return null;
    }

    public static void Write(string dataDirectory, WindowPlace place)
    {
        var path = Path.Combine(dataDirectory, FileName);
        // Invariant culture keeps the minus sign in the form Read parses.
        var text = string.Create(CultureInfo.InvariantCulture, $"{place.X} {place.Y} {place.Width} {place.Height}\n");
        if (!AtomicFile.TryWriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text), out var error))
        {
            Log.Info("The window's place could not be kept in '{0}': {1}", path, error);
        }
    }
}
