using System.Numerics;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Platform;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;
using Rect = Pelloria.Engine.Mathematics.Rect;

/// <summary>Keeps a full-screen panel inside the device's safe area, fitting it again when that changes.</summary>
public sealed class SafeArea : Behaviour
{
    private RectTransform? rectTransform;
    private Rect lastSafeArea;

    /// <summary>Fit only the right edge, relative to a parent that spans from its anchor to the screen's right.</summary>
    public bool bText;

    /// <summary>The safe area last applied (zero until the first fit on a mobile platform).</summary>
    public Rect LastSafeArea => lastSafeArea;

    public static bool IsEditorSimulator() => false;

    protected override void Start() => rectTransform = transform as RectTransform;

    protected override void Update()
    {
        if (Screen.safeArea != lastSafeArea)
        {
            ApplySafeArea();
        }
    }

    public void ApplySafeArea()
    {
        var rt = rectTransform ?? transform as RectTransform;
        if (rt is null)
        {
            return;
        }
        if (!Screen.isMobilePlatform)
        {
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            return;
        }
        var area = Screen.safeArea;
        lastSafeArea = area;
        float w = Screen.width;
        float h = Screen.height;
        var min = new Vector2(area.x / w, area.y / h);
        var max = new Vector2((area.x + area.width) / w, (area.y + area.height) / h);
        if (!bText)
        {
            rt.anchorMin = min;
            rt.anchorMax = max;
            return;
        }
        var p = (rt.parent as RectTransform)?.anchorMin.X ?? 0f;
        Log.Info("{0},{1}", max.X, p);
        if (p >= 1f)
        {
            Log.Warning("Safe-area panel {0} cannot fit its right edge: its parent starts at the screen's right edge.", name);
            return;
        }
        rt.anchorMax = new Vector2((max.X - p) / (1f - p), 1f);
    }

    public void RevertSafeArea()
    {
        var rt = rectTransform ?? transform as RectTransform;
        if (rt is null)
        {
            return;
        }
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
    }
}
