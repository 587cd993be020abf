namespace Pelloria.Engine.UI;

/// <summary>Reads the minimum, preferred and flexible sizes of a rectangle from its layout elements.</summary>
public static class LayoutUtility
{
    /// <summary>Axis 0 is the width, 1 the height.</summary>
    public static float GetMinSize(RectTransform rect, int axis) => Get(rect, axis, Kind.Min, 0f);

    /// <summary>
    /// The preferred size, never below the minimum; 0 when no element has a say (a controlled child's own
    /// size is not used, or every layout would grow it by the share it got the time before).
    /// </summary>
    public static float GetPreferredSize(RectTransform rect, int axis)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var preferred = Get(rect, axis, Kind.Preferred, 0f);
        return Math.Max(preferred, GetMinSize(rect, axis));
    }

    public static float GetFlexibleSize(RectTransform rect, int axis) => Get(rect, axis, Kind.Flexible, 0f);

    public static bool IgnoresLayout(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var components = rect.sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutElement { isActiveAndEnabled: true, ignoreLayout: true })
            {
                return true;
            }
        }
        return false;
    }

    private enum Kind
    {
        Min,
        Preferred,
        Flexible,
    }

    private static float Get(RectTransform rect, int axis, Kind kind, float fallback)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var components = rect.sceneObject.Components;
        var best = fallback;
        var bestPriority = int.MinValue;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement element || components[i] is not Scene.Behaviour { isActiveAndEnabled: true })
            {
                continue;
            }
            var value = Read(element, axis, kind);
            if (value < 0f)
            {
                continue;
            }
            var priority = element.layoutPriority;
            if (priority > bestPriority)
            {
                best = value;
                bestPriority = priority;
            }
            else if (priority == bestPriority && value > best)
            {
                best = value;
            }
        }
        return best;
    }

    private static float Read(ILayoutElement e, int axis, Kind kind) => (axis, kind) switch
    {
        (0, Kind.Min) => e.minWidth,
        (0, Kind.Preferred) => e.preferredWidth,
        (0, _) => e.flexibleWidth,
        (_, Kind.Min) => e.minHeight,
        (_, Kind.Preferred) => e.preferredHeight,
        _ => e.flexibleHeight,
    };
}
