/*
 * Reads an image file into a Texture named after the file without its extension. An unreadable or
 * undecodable file gives a warning and null; exceptions of kinds not listed in the filter reach
 * the caller.
 */
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Rendering;
using StbImageSharp;

namespace Pelloria.Engine.Content;

/// <summary>Decodes PNG and JPEG files into RGBA textures.</summary>
public static class ImageLoader
{
    public static Texture? Load(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            // Asking for RGBA yields four bytes per pixel, even from a JPEG without alpha.
            var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
            return new Texture(image.Width, image.Height, image.Data, Path.GetFileNameWithoutExtension(path));
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException or UnauthorizedAccessException)
        {
            Log.Warning("Image {0} could not be decoded: {1}", path, e.Message);
            return null;
        }
    }
}
