using Pelloria.Engine.Diagnostics;

namespace Pelloria.Midi;

/// <summary>Writes a whole file so that readers see either the old file or the complete new one.</summary>
internal static class AtomicFile
{
    public static bool TryWrite(string path, byte[] bytes, Action<string>? beforeReplace, string what)
    {
        string? tempPath = null;
        try
        {
            var fullPath = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(fullPath) ?? ".";
            // Same folder as the target, so that the final move is a rename on one file system.
            tempPath = Path.Combine(folder, "." + Path.GetFileName(fullPath) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
            using (var stream = new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            beforeReplace?.Invoke(tempPath);
            File.Move(tempPath, fullPath, overwrite: true);
            tempPath = null;
            return true;
        }
        catch (Exception ex)
        {
            Log.Warning("The {0} {1} could not be written: {2}", what, path, ex.Message);
            return false;
        }
        finally
        {
            if (tempPath is not null)
            {
                TryDelete(tempPath);
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
