namespace Pelloria.Story;

/// <summary>An animation's sheet description ("sheet.json"): frame size in pixels, frame count and speed.</summary>
internal sealed record SpriteSheet
{
    public int frameWidth;

    public int frameHeight;

    public int frames;

    public float fps;
}
