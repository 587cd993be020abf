using System.Numerics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

namespace Pelloria.Story;

/// <summary>Sizes a picture to cover its parent with its own aspect ratio, like a photo in a frame.</summary>
internal sealed class AspectCover : Behaviour
{
    /// <summary>Width over height of the picture.</summary>
    public float aspect = 16f / 9f;

    /// <summary>Height (0 bottom, 1 top) of the picture that stays in view when it is cropped: low, where the characters stand.</summary>
    public float focus = 0.3f;

    [NotCopied]
    private Vector2 _fittedTo = new(-1f, -1f);

    protected override void Start() => Fit();

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        if (transform is not RectTransform rt || rt.parent is not RectTransform parent || aspect <= 0f)
        {
            return;
        }
        var size = parent.rect.size;
        if (size == _fittedTo)
        {
            return;
        }
        _fittedTo = size;
        var fitted = Fit(size, aspect, focus);
        rt.anchorMin = new Vector2(0.5f, focus);
        rt.anchorMax = new Vector2(0.5f, focus);
        rt.pivot = new Vector2(0.5f, focus);
        rt.sizeDelta = new Vector2(fitted.Z, fitted.W);
    }

    /// <summary>The picture's rectangle inside a parent of the given size: left, bottom, width, height.</summary>
    public static Vector4 Fit(Vector2 parent, float aspect, float focus)
    {
        var width = MathF.Max(parent.X, parent.Y * aspect);
        var height = width / aspect;
        return new Vector4((parent.X - width) / 2f, focus * (parent.Y - height), width, height);
    }
}
