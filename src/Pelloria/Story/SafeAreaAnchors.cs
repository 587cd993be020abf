using System.Numerics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Platform;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

namespace Pelloria.Story;

/// <summary>Anchors a panel to the screen's safe area, so that nothing sits under a notch or a rounded corner.</summary>
internal sealed class SafeAreaAnchors : Behaviour
{
    [NotCopied]
    private Rect _applied;

    [NotCopied]
    private Vector2 _screen;

    protected override void Awake() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        var screen = new Vector2(Screen.width, Screen.height);
        var safe = Screen.safeArea;
        if (transform is not RectTransform rt || screen.X <= 0f || screen.Y <= 0f || (safe == _applied && screen == _screen))
        {
            return;
        }
        _applied = safe;
        _screen = screen;
        rt.anchorMin = new Vector2(safe.xMin / screen.X, safe.yMin / screen.Y);
        rt.anchorMax = new Vector2(safe.xMax / screen.X, safe.yMax / screen.Y);
    }
}
