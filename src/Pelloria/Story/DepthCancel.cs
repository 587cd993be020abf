using System.Numerics;
using Pelloria.Engine.Platform;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

namespace Pelloria.Story;

/// <summary>
/// Undoes, at rest, the magnification a picture layer gets from standing at a depth: the perspective draws a
/// layer nearer the camera larger about the screen's centre, so a deep sky would spill past the box its
/// cover fit gives it. Shrunk and shifted by the same factor, the layer is seen exactly at that fit; it
/// still stands at its depth, so a turn of the picture shows parallax.
/// </summary>
internal sealed class DepthCancel : Behaviour
{
    [NotCopied]
    private Vector4 _cancelledFor = new(-1f);

    protected override void LateUpdate() => Cancel();

    private void Cancel()
    {
        if (transform is not RectTransform rt || rt.parent is not RectTransform parent)
        {
            return;
        }
        int width = Screen.width, height = Screen.height;
        var distance = UIRenderer.CameraDistance(width, height);
        // Where the layer's pivot stands in the world without the shift this adds.
        var unshifted = rt.localPosition - new Vector3(rt.anchoredPosition, 0f);
        var world = parent.localToWorldMatrix;
        var pivot = Vector3.Transform(unshifted, world);
        if (pivot.Z <= 0f || pivot.Z >= distance)
        {
            return;
        }
        var key = new Vector4(pivot.X, pivot.Y, width, height);
        if (key == _cancelledFor)
        {
            return;
        }
        _cancelledFor = key;
        var shrink = (distance - pivot.Z) / distance;
        var centre = new Vector3(width * 0.5f, height * 0.5f, pivot.Z);
        var seen = centre + ((pivot - centre) * shrink);
        if (!Matrix4x4.Invert(world, out var toParent))
        {
            return;
        }
        var local = Vector3.Transform(seen, toParent);
        rt.localScale = new Vector3(shrink, shrink, 1f);
        rt.anchoredPosition = new Vector2(local.X - unshifted.X, local.Y - unshifted.Y);
    }
}
