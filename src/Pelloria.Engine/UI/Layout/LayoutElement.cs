using Pelloria.Engine.Scene;

namespace Pelloria.Engine.UI;

/// <summary>Sizes set by hand that override what other elements of the object ask for; −1 leaves a size unset.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    /// <summary>When true, layout groups leave the object where it is and give it no space.</summary>
    public bool ignoreLayout;

    public float minWidth { get; set; } = -1f;

    public float preferredWidth { get; set; } = -1f;

    public float flexibleWidth { get; set; } = -1f;

    public float minHeight { get; set; } = -1f;

    public float preferredHeight { get; set; } = -1f;

    public float flexibleHeight { get; set; } = -1f;

    public int layoutPriority { get; set; } = 1;

    protected override void OnEnable() => MarkParentDirty();

    protected override void OnDisable() => MarkParentDirty();

    public override void OnValidate() => MarkParentDirty();

    private void MarkParentDirty()
    {
        if (IsAttached && transform is RectTransform rt)
        {
            rt.MarkLayoutDirty();
        }
    }
}
