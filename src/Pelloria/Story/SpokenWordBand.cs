using System.Numerics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

namespace Pelloria.Story;

/// <summary>
/// Draws the band over the spoken word: a rounded pill with an underline, laid over the band the
/// highlight label's mark-up gives, so that a child sees plainly which word is being read. The mark-up
/// stays what narration inserts; only its look is made stronger here. Sits on the pill, a child of
/// the scroll content behind the labels.
/// </summary>
internal sealed class SpokenWordBand : Behaviour
{
    /// <summary>The label that carries the mark-up.</summary>
    public TextLabel? highlight;

    /// <summary>How far the pill reaches beyond the marked letters, canvas units.</summary>
    public Vector2 padding = new(8f, 2f);

    [NotCopied]
    private int _version = -1;

    protected override void LateUpdate()
    {
        if (highlight is null || transform is not RectTransform pill || transform.parent is not RectTransform content)
        {
            return;
        }
        var info = highlight.textInfo;
        if (info.LayoutVersion == _version)
        {
            return;
        }
        _version = info.LayoutVersion;
        if (info.markCount == 0)
        {
            SetShown(pill, false);
            return;
        }
        var band = info.markInfo[0].rect;
        var low = content.InverseTransformPoint(highlight.transform.TransformPoint(new Vector3(band.xMin, band.yMin, 0f)));
        var high = content.InverseTransformPoint(highlight.transform.TransformPoint(new Vector3(band.xMax, band.yMax, 0f)));
        // Placed from the content's pivot, in which its local coordinates are counted.
        pill.anchorMin = content.pivot;
        pill.anchorMax = content.pivot;
        pill.pivot = Vector2.Zero;
        pill.anchoredPosition = new Vector2(low.X - padding.X, low.Y - padding.Y);
        pill.sizeDelta = new Vector2(high.X - low.X + (2f * padding.X), high.Y - low.Y + (2f * padding.Y));
        SetShown(pill, true);
    }

    // The pill is hidden by its graphics, not by deactivating its object, which would stop this handler.
    private static void SetShown(RectTransform pill, bool shown)
    {
        for (var i = 0; i < pill.childCount; i++)
        {
            pill.GetChild(i).sceneObject.SetActive(shown);
        }
    }
}
