/*
 * Each frame logs how much taller the content is than the viewport, passes a changed editScroll to
 * the ScrollRect found at start, and recomputes scroll from the two heights.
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
    private ScrollRect? _view;

    internal float ScrollValue => scroll;

    protected override void Start()
    {
        _view = GetComponent<ScrollRect>();
        scroll = _view?.verticalNormalizedPosition ?? 0f;
    }

    protected override void Update()
    {
        if (_view?.content is null)
        {
            return;
        }
        viewportRefHeight = _view.viewRect.rect.height;
        var contentHeight = _view.content.rect.height;
        Log.Info((contentHeight - viewportRefHeight).ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Only a changed value moves the view; writing it every frame would undo any other
        // scrolling.
        if (editScroll != lastEditScroll)
        {
            lastEditScroll = editScroll;
            _view.normalizedPosition = new Vector2(_view.horizontalNormalizedPosition, editScroll);
        }
        // Ignores the view's actual position: a 200 viewport over 600 content gives 1 - 100 / 400
        // = 0.75.
        scroll = 1f - (0.5f * viewportRefHeight / (contentHeight - viewportRefHeight));
    }
}
