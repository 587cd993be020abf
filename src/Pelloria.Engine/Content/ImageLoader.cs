using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Rendering;
using Pelloria.Engine.Storage;
using StbImageSharp;

namespace Pelloria.Engine.Content;

/// <summary>Decodes PNG and JPEG files into RGBA textures.</summary>
public static class ImageLoader
{
    /// <summary>The largest picture file read, far above any page's illustration.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    public static Texture? Load(string path)
    {
        // A pipe or a device under a picture's name is refused rather than waited on.
        var bytes = RegularFile.TryReadAllBytes(path, MaxFileBytes, out var error);
        if (bytes is null)
        {
            Log.Warning("Image {0} could not be read: {1}", path, error);
            return null;
        }
        try
        {
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return new Texture(image.Width, image.Height, image.Data, Path.GetFileNameWithoutExtension(path));
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException or UnauthorizedAccessException)
        {
            Log.Warning("Image {0} could not be decoded: {1}", path, e.Message);
            return null;
        }
    }
}
