/*
 * Saves the renderer's current frame in two stages: Write copies the pixels into a managed RGB
 * array without row padding, then Save encodes it to a temporary file and moves that over the
 * target. SDL failures and I/O or access errors are logged and returned as false.
 */
using Pelloria.Engine.Diagnostics;
using SDL;
using StbImageWriteSharp;

namespace Pelloria.Desktop.Rendering;

/// <summary>Reads the frame drawn so far back from the renderer and writes it as a PNG.</summary>
internal static unsafe class ScreenshotWriter
{
    /// <summary>Call after drawing and before presenting. Returns false (and logs why) on failure.</summary>
    public static bool Write(SDL_Renderer* renderer, string path)
    {
        var read = SDL3.SDL_RenderReadPixels(renderer, null);
        if (read == null)
        {
            Log.Error("Could not read the frame back: {0}", SDL3.SDL_GetError());
            return false;
        }
        var rgb = SDL3.SDL_ConvertSurface(read, SDL_PixelFormat.SDL_PIXELFORMAT_RGB24);
        // Freed before the null check, so a failed conversion does not leak it.
        SDL3.SDL_DestroySurface(read);
        if (rgb == null)
        {
            Log.Error("Could not convert the frame to RGB: {0}", SDL3.SDL_GetError());
            return false;
        }
        try
        {
            var width = rgb->w;
            var height = rgb->h;
            var pixels = new byte[width * height * 3];
            for (var y = 0; y < height; y++)
            {
                // Copied row by row because pitch may exceed width * 3: a row 5 pixels wide holds
                // 15 bytes but may occupy 16.
                new ReadOnlySpan<byte>((byte*)rgb->pixels + (y * rgb->pitch), width * 3).CopyTo(pixels.AsSpan(y * width * 3));
            }
            return Save(pixels, width, height, path);
        }
        finally
        {
            SDL3.SDL_DestroySurface(rgb);
        }
    }

    private static bool Save(byte[] pixels, int width, int height, string path)
    {
        var full = Path.GetFullPath(path);
        var temporary = full + ".tmp";
        try
        {
            // Written beside the target and renamed, so a reader never sees half a file.
            using (var stream = File.Create(temporary))
            {
                new ImageWriter().WritePng(pixels, width, height, ColorComponents.RedGreenBlue, stream);
            }
            // Runs after the using block has closed the stream, since Windows refuses to move a
            // file still open for writing.
            File.Move(temporary, full, overwrite: true);
            Log.Info("Wrote a {0}x{1} screenshot to {2}", width, height, full);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not write the screenshot '{0}': {1}", full, e.Message);
            TryDelete(temporary);
            return false;
        }
    }

    /// <summary>
    /// Logs a failed cleanup instead of throwing, so Save still returns false. File.Delete accepts
    /// a missing file, as when File.Create itself failed.
    /// </summary>
    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not remove '{0}': {1}", path, e.Message);
        }
    }
}
