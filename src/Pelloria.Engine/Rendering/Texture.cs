namespace Pelloria.Engine.Rendering;

/// <summary>
/// An RGBA8 image in memory. Backends upload it once and again only when <see cref="Version"/> changes,
/// so a glyph atlas that grows is re-sent but a static picture is not.
/// </summary>
public sealed class Texture
{
    private static int _nextId;

    public Texture(int width, int height, byte[]? rgba = null, string? name = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        rgba ??= new byte[width * height * 4];
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"The pixel data must hold {width * height * 4} bytes, but held {rgba.Length}.", nameof(rgba));
        }
        Width = width;
        Height = height;
        Pixels = rgba;
        Name = name ?? string.Empty;
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>A process-wide unique id, usable as a cache key.</summary>
    public int Id { get; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Pixels, row by row from the top, 4 bytes (R, G, B, A) each, alpha not premultiplied.</summary>
    public byte[] Pixels { get; private set; }

    public string Name { get; }

    /// <summary>Bumped on every change of the pixels.</summary>
    public int Version { get; private set; }

    /// <summary>Bilinear filtering when drawn scaled; false draws nearest pixels.</summary>
    public bool Smooth { get; set; } = true;

    public void MarkChanged() => Version++;

    /// <summary>Replaces the image with one of another size (the old pixels are dropped).</summary>
    public void Resize(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"The pixel data must hold {width * height * 4} bytes, but held {rgba.Length}.", nameof(rgba));
        }
        Width = width;
        Height = height;
        Pixels = rgba;
        Version++;
    }

    /// <summary>A 1×1 opaque white texture; untextured geometry is drawn with it.</summary>
    public static Texture White { get; } = new(1, 1, [255, 255, 255, 255], "white");
}
