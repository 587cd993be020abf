using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.Timing;
using Pelloria.Engine.UI;

namespace Pelloria.Story;

/// <summary>
/// Plays a sprite sheet on a raw image: frames of equal size, left to right and top to bottom, looping
/// at a fixed rate. Only the image's texture rectangle changes.
/// </summary>
internal sealed class SpriteSheetAnimation : Behaviour
{
    public RawImage? image;

    public int columns = 1;

    public int rows = 1;

    public int frames = 1;

    public float fps = 12f;

    [NotCopied]
    private float _elapsedSeconds;

    [NotCopied]
    private int _shownFrame = -1;

    protected override void OnEnable() => ShowFrame(0);

    protected override void Update()
    {
        if (image is null || frames <= 1 || fps <= 0f)
        {
            return;
        }
        _elapsedSeconds += Time.deltaTime;
        var loopSeconds = frames / fps;
        if (_elapsedSeconds >= loopSeconds)
        {
            _elapsedSeconds %= loopSeconds;
        }
        ShowFrame((int)(_elapsedSeconds * fps) % frames);
    }

    private void ShowFrame(int frame)
    {
        if (image is null || frame == _shownFrame || columns <= 0 || rows <= 0)
        {
            return;
        }
        _shownFrame = frame;
        var column = frame % columns;
        var row = frame / columns;
        var w = 1f / columns;
        var h = 1f / rows;
        // Texture rows run top to bottom in the sheet, texture coordinates bottom to top.
        image.uvRect = new Rect(column * w, 1f - ((row + 1) * h), w, h);
    }
}
