namespace Pelloria.Story;

/// <summary>An animation's sheet description ("sheet.json"): frame size in pixels, frame count and speed,
/// and the spot on its picture where the art leaves room for it.</summary>
internal sealed record SpriteSheet
{
    public int frameWidth;

    public int frameHeight;

    public int frames;

    public float fps;

    /// <summary>Where the figure's bottom centre sits on its picture: fractions from the picture's left and bottom.</summary>
    public float x = 0.8f;

    public float y = 0.12f;

    /// <summary>The figure's width as a fraction of its picture's width.</summary>
    public float width = 0.16f;

    /// <summary>Width over height of the picture the spot was chosen on.</summary>
    public float pictureAspect = 16f / 10f;
}
