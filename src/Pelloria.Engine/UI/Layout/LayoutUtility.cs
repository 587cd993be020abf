namespace Pelloria.Engine.UI;

/// <summary>Reads the minimum, preferred and flexible sizes of a rectangle from its layout elements.</summary>
public static class LayoutUtility
{
    /// <summary>Axis 0 is the width, 1 the height.</summary>
    public static float GetMinSize(RectTransform rect, int axis) => Get(rect, axis, Kind.Min, 0f);

    /// <summary>The preferred size, never below the minimum; without elements the rectangle's own size.</summary>
    public static float GetPreferredSize(RectTransform rect, int axis)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var fallback = axis == 0 ? rect.Size.X : rect.Size.Y;
        var preferred = Get(rect, axis, Kind.Preferred, float.NaN);
        var min = GetMinSize(rect, axis);
        if (float.IsNaN(preferred))
        {
            preferred = HasAnyElement(rect) ? 0f : fallback;
        }
        return Math.Max(preferred, min);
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

    private static bool HasAnyElement(RectTransform rect)
    {
        var components = rect.sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutElement && components[i] is Scene.Behaviour { isActiveAndEnabled: true })
            {
                return true;
            }
        }
        return false;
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
            else if (priority == bestPriority && (float.IsNaN(best) || value > best))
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
