/*
 * Sums, shares out and sets the sizes of a group's children along a main axis that the subclass
 * picks, and handles the other axis separately for each child. The size properties re-collect the
 * children and report what the group needs, so nested groups can add up from the inside out.
 * PlaceChildren then divides the group's actual size, reading rectChildren as it stands. Both
 * paths take child sizes from GetChildSizes, so measuring and placing follow the same control and
 * expand flags.
 */
namespace Pelloria.Engine.UI;

/// <summary>Places children in one row or column, sharing out spare space by their flexible sizes.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;

    /// <summary>When true the group sets the children's widths from their layout sizes; otherwise it keeps them.</summary>
    public bool childControlWidth = true;

    public bool childControlHeight = true;

    /// <summary>Children take a share of spare width even when they ask for none.</summary>
    public bool childForceExpandWidth = true;

    public bool childForceExpandHeight = true;

    /// <summary>0 for a row, 1 for a column.</summary>
    protected abstract int MainAxis { get; }

    public override float minWidth => Total(0, preferred: false);

    public override float preferredWidth => Total(0, preferred: true);

    public override float minHeight => Total(1, preferred: false);

    public override float preferredHeight => Total(1, preferred: true);

    public override float flexibleWidth => TotalFlexible(0);

    public override float flexibleHeight => TotalFlexible(1);

    protected override void PlaceChildren()
    {
        PlaceAlong(MainAxis);
        PlaceAcross(1 - MainAxis);
    }

    /// <summary>
    /// Measures the children in one pass and places them in a second, because each share depends on
    /// the totals.
    /// </summary>
    private void PlaceAlong(int axis)
    {
        var children = rectChildren;
        var n = children.Count;
        if (n == 0)
        {
            return;
        }
        var size = axis == 0 ? GroupSize.X : GroupSize.Y;
        var available = size - Padding(axis);
        float totalMin = spacing * (n - 1), totalPreferred = totalMin, totalFlexible = 0f;
        for (var i = 0; i < n; i++)
        {
            GetChildSizes(children[i], axis, out var min, out var pref, out var flex);
            totalMin += min;
            totalPreferred += pref;
            totalFlexible += flex;
        }
        // Children shrink together between preferred and minimum size. With two children of
        // minimum 50 and preferred 100, spacing 10 and 160 available, the totals are 110 and 210,
        // so lerp is 0.5 and each gets 75. Equal totals take 1, which avoids dividing by zero.
        var lerp = totalPreferred > totalMin ? Math.Clamp((available - totalMin) / (totalPreferred - totalMin), 0f, 1f) : 1f;
        var extra = Math.Max(0f, available - totalPreferred);
        var perFlexible = totalFlexible > 0f ? extra / totalFlexible : 0f;
        var used = totalFlexible > 0f ? Math.Max(available, totalPreferred) : Lerp(totalMin, totalPreferred, lerp);
        var position = StartPadding(axis) + ((available - used) * AlignmentOnAxis(axis));
        for (var i = 0; i < n; i++)
        {
            var child = children[i];
            GetChildSizes(child, axis, out var min, out var pref, out var flex);
            var childSize = Lerp(min, pref, lerp) + (flex * perFlexible);
            // A child whose size isn't controlled keeps it, yet position still advances by its
            // full share, so expanding spreads such children apart instead of stretching them.
            SetChildAlongAxis(child, axis, position, ControlsSize(axis) ? childSize : CurrentSize(child, axis));
            position += childSize + spacing;
        }
    }

    private void PlaceAcross(int axis)
    {
        var size = axis == 0 ? GroupSize.X : GroupSize.Y;
        var available = size - Padding(axis);
        foreach (var child in rectChildren)
        {
            GetChildSizes(child, axis, out var min, out var pref, out var flex);
            // A flexible child fills the available space, others stop at their preferred size:
            // with 80 available, minimum 20 and preferred 50, the result is 80 or 50. The upper
            // bound is never below min, since Math.Clamp throws on reversed bounds.
            var childSize = !ControlsSize(axis) ? CurrentSize(child, axis) : Math.Clamp(available, min, flex > 0f ? Math.Max(available, min) : Math.Max(pref, min));
            var position = StartPadding(axis) + ((available - childSize) * AlignmentOnAxis(axis));
            SetChildAlongAxis(child, axis, position, childSize);
        }
    }

    private void GetChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        if (ControlsSize(axis))
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            // Equal minimum and preferred sizes keep the shrink step from altering this child.
            min = CurrentSize(child, axis);
            preferred = min;
            flexible = 0f;
        }
        if (axis == 0 ? childForceExpandWidth : childForceExpandHeight)
        {
            // Raises the weight to at least 1; a child asking for 3 keeps 3.
            flexible = Math.Max(flexible, 1f);
        }
    }

    /// <summary>
    /// Adds sizes and spacing along the main axis but takes the largest child across it. A row of
    /// 50 and 70 with spacing 10 gives 130 before padding; an empty group gives its padding alone.
    /// </summary>
    private float Total(int axis, bool preferred)
    {
        CollectChildren();
        var children = rectChildren;
        var along = axis == MainAxis;
        var total = along && children.Count > 0 ? spacing * (children.Count - 1) : 0f;
        foreach (var child in children)
        {
            GetChildSizes(child, axis, out var min, out var pref, out _);
            var value = preferred ? pref : min;
            total = along ? total + value : Math.Max(total, value);
        }
        return total + Padding(axis);
    }

    private float TotalFlexible(int axis)
    {
        CollectChildren();
        var total = 0f;
        foreach (var child in rectChildren)
        {
            GetChildSizes(child, axis, out _, out _, out var flex);
            total = axis == MainAxis ? total + flex : Math.Max(total, flex);
        }
        return total;
    }

    private bool ControlsSize(int axis) => axis == 0 ? childControlWidth : childControlHeight;

    private float Padding(int axis) => axis == 0 ? padding.horizontal : padding.vertical;

    private float StartPadding(int axis) => axis == 0 ? padding.left : padding.top;

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
