/*
 * Start finds the scroll view on the same object; each Update then logs content height minus
 * viewport height, applies a changed editScroll and recomputes scroll, replacing the position
 * Start read.
 */
using System.Numerics;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

/// <summary>A diagnostic for a vertical scroll view: logs how far its content can scroll and lets a value set its position.</summary>
public sealed class TestScroll : Behaviour
{
    private float scroll;
    public float editScroll;
    private float lastEditScroll;
    public float viewportRefHeight;

    [NotCopied]
    private ScrollRect? view;

    internal float ScrollValue => scroll;

    protected override void Start()
    {
        view = GetComponent<ScrollRect>();
        scroll = view?.verticalNormalizedPosition ?? 0f;
    }

    protected override void Update()
    {
        if (view?.content is null)
        {
            return;
        }
        viewportRefHeight = view.viewRect.rect.height;
        var contentHeight = view.content.rect.height;
        Log.Info((contentHeight - viewportRefHeight).ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Applied only on a change, so the view can still be scrolled by other means between
        // edits.
        if (editScroll != lastEditScroll)
        {
            lastEditScroll = editScroll;
            view.normalizedPosition = new Vector2(view.horizontalNormalizedPosition, editScroll);
        }
        // Derived from the heights, not the current position: content 1000 and viewport 400 give 1
        // - 200 / 600, about 0.67.
        scroll = 1f - (0.5f * viewportRefHeight / (contentHeight - viewportRefHeight));
    }
}
