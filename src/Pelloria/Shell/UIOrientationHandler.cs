/*
 * Update compares the screen's height and width each frame and calls one of two setters. Each
 * setter writes the full set of anchors and pivots it relies on, so nothing is left over from the
 * other orientation. Any of the three parts may be unassigned and is then skipped.
 */
using System.Numerics;
using Pelloria.Engine.Platform;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

/// <summary>
/// Lays out two panels and a thin divider in proportion to the screen, every frame: side by side on a
/// wide screen, stacked on a screen taller than wide (where the side-by-side split would cross).
/// </summary>
public sealed class UIOrientationHandler : Behaviour
{
    public RectTransform? bluePanel;
    public RectTransform? redPanel;
    public RectTransform? centerDivider;

    protected override void Update() => AdjustPanels();

    private void AdjustPanels()
    {
        // A square screen counts as landscape; the split is then 1, so the blue panel takes the
        // full width and the red one has none.
        if (Screen.height > Screen.width)
        {
            SetPortrait();
        }
        else
        {
            SetLandscape();
        }
    }

    private void SetLandscape()
    {
        // This equals height divided by width, which makes the blue panel's share square: 1920 by
        // 1080 gives 0.5625, or 1080 pixels of width.
        var x = 1f / (Screen.width / (float)Screen.height);
        if (bluePanel is not null)
        {
            bluePanel.anchorMin = Vector2.Zero;
            bluePanel.anchorMax = new Vector2(x, 1f);
            bluePanel.pivot = new Vector2(0f, 1f);
        }
        if (redPanel is not null)
        {
            redPanel.anchorMin = new Vector2(x, 0f);
            redPanel.anchorMax = Vector2.One;
            redPanel.pivot = new Vector2(1f, 0f);
        }
        if (centerDivider is not null)
        {
            centerDivider.anchorMin = new Vector2(x, 0f);
            centerDivider.anchorMax = new Vector2(x, 1f);
            // The anchors meet at x, so the width is exactly 3, while zero adds nothing to the
            // stretched height.
            centerDivider.sizeDelta = new Vector2(3f, 0f);
            centerDivider.pivot = new Vector2(0.5f, 0.5f);
            centerDivider.anchoredPosition = Vector2.Zero;
        }
    }

    private void SetPortrait()
    {
        if (bluePanel is not null)
        {
            bluePanel.anchorMin = new Vector2(0f, 0.5f);
            bluePanel.anchorMax = Vector2.One;
            bluePanel.pivot = new Vector2(0f, 1f);
        }
        if (redPanel is not null)
        {
            redPanel.anchorMin = Vector2.Zero;
            redPanel.anchorMax = new Vector2(1f, 0.5f);
            redPanel.pivot = new Vector2(1f, 0f);
        }
        if (centerDivider is not null)
        {
            centerDivider.anchorMin = new Vector2(0f, 0.5f);
            centerDivider.anchorMax = new Vector2(1f, 0.5f);
            centerDivider.sizeDelta = new Vector2(0f, 3f);
            centerDivider.pivot = new Vector2(0.5f, 0.5f);
            centerDivider.anchoredPosition = Vector2.Zero;
        }
    }
}
