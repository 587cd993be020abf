/*
 * Holds hand-set sizes that LayoutUtility reads when a layout group asks what a child needs. A
 * size that changes, or the component being enabled, disabled or validated, marks the parent
 * rectangle so that the layout pass runs its controllers again.
 */
using Pelloria.Engine.Scene;

namespace Pelloria.Engine.UI;

/// <summary>Sizes set by hand that override what other elements of the object ask for; −1 leaves a size unset.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    /// <summary>
    /// LayoutUtility skips values below zero, so −1 lets another element answer, while 0 is a real
    /// answer that can win.
    /// </summary>
    private float _minWidth = -1f;
    private float _preferredWidth = -1f;
    private float _flexibleWidth = -1f;
    private float _minHeight = -1f;
    private float _preferredHeight = -1f;
    private float _flexibleHeight = -1f;

    /// <summary>When true, layout groups leave the object where it is and give it no space.</summary>
    public bool ignoreLayout;

    public float minWidth
    {
        get => _minWidth;
        set => Set(ref _minWidth, value);
    }

    public float preferredWidth
    {
        get => _preferredWidth;
        set => Set(ref _preferredWidth, value);
    }

    public float flexibleWidth
    {
        get => _flexibleWidth;
        set => Set(ref _flexibleWidth, value);
    }

    public float minHeight
    {
        get => _minHeight;
        set => Set(ref _minHeight, value);
    }

    public float preferredHeight
    {
        get => _preferredHeight;
        set => Set(ref _preferredHeight, value);
    }

    public float flexibleHeight
    {
        get => _flexibleHeight;
        set => Set(ref _flexibleHeight, value);
    }

    /// <summary>
    /// Beats the 0 of a LayoutGroup on the same object: a minWidth of 50 here wins over the group's
    /// 80.
    /// </summary>
    public int layoutPriority { get; set; } = 1;

    private void Set(ref float field, float value)
    {
        if (Fields.Set(ref field, value))
        {
            MarkParentDirty();
        }
    }

    protected override void OnEnable() => MarkParentDirty();

    /// <summary>
    /// LayoutUtility passes over disabled elements, so the sizes the parent reads change here too.
    /// </summary>
    protected override void OnDisable() => MarkParentDirty();

    public override void OnValidate() => MarkParentDirty();

    private void MarkParentDirty()
    {
        // Only a RectTransform carries layout marks; MarkLayoutDirty flags its parent, not the
        // rectangle itself.
        if (IsAttached && transform is RectTransform rt)
        {
            rt.MarkLayoutDirty();
        }
    }
}
