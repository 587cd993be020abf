using System.Numerics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

namespace Pelloria.Story;

/// <summary>
/// Keeps a figure on one spot of the picture however the picture box crops it: the spot is given in the
/// picture's own fractions and follows the picture's cover fit, so an animation stays where its art left room.
/// </summary>
internal sealed class PicturePlacement : Behaviour
{
    /// <summary>Width over height of the picture the spot belongs to.</summary>
    public float pictureAspect = 16f / 10f;

    /// <summary>The picture's focus height, as its layers are fitted with.</summary>
    public float focus = 0.5f;

    /// <summary>Where the figure's bottom centre sits: fractions of the picture from its left and its bottom.</summary>
    public Vector2 spot = new(0.8f, 0.12f);

    /// <summary>The figure's width as a fraction of the picture's width.</summary>
    public float width = 0.16f;

    /// <summary>Width over height of the figure's frames.</summary>
    public float frameAspect = 1f;

    [NotCopied]
    private Vector2 _placedIn = new(-1f, -1f);

    protected override void Start() => Place();

    protected override void LateUpdate() => Place();

    private void Place()
    {
        if (transform is not RectTransform rt || rt.parent is not RectTransform parent || pictureAspect <= 0f || frameAspect <= 0f)
        {
            return;
        }
        var size = parent.rect.size;
        if (size == _placedIn)
        {
            return;
        }
        _placedIn = size;
        var picture = AspectCover.Fit(size, pictureAspect, focus);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0f);
        rt.anchoredPosition = new Vector2(picture.X + (spot.X * picture.Z), picture.Y + (spot.Y * picture.W));
        var figureWidth = width * picture.Z;
        rt.sizeDelta = new Vector2(figureWidth, figureWidth / frameAspect);
    }
}
