/*
 * Builds user-interface objects in chained calls. Canvas makes a root and Node a child; both
 * return the RectTransform that Fit or Place then sizes and passes on. Fill and Label end that
 * chain, since they return the component they add to the same object, and SoftShadow continues
 * from such a graphic. No state is kept between calls.
 */
using System.Numerics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.Text;
using Pelloria.Engine.UI;

namespace Pelloria.Scenes;

/// <summary>Small helpers the scene layouts use to place user-interface objects.</summary>
internal static class Ui
{
    public static RectTransform Canvas(string name, int sortingOrder = 0)
    {
        var obj = new SceneObject(name, new RectTransform(), null);
        var canvas = obj.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        // Layout sizes are in units of a 1920 × 1080 screen; 0.5 weighs width and height equally
        // when the real screen has another shape.
        obj.AddComponent(new CanvasScaler { referenceResolution = new Vector2(1920, 1080), matchWidthOrHeight = 0.5f });
        return (RectTransform)obj.transform;
    }

    public static RectTransform Node(string name, Transform parent)
    {
        var obj = new SceneObject(name, new RectTransform(), parent);
        return (RectTransform)obj.transform;
    }

    /// <summary>Stretches to the parent with margins (left, bottom, right, top).</summary>
    public static RectTransform Fit(this RectTransform rt, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(left, bottom);
        // Offsets run from the upper right anchor, so inward margins are negated: right 20 and top
        // 10 give (-20, -10).
        rt.offsetMax = new Vector2(-right, -top);
        return rt;
    }

    /// <summary>A fixed-size box anchored at a point of the parent (0..1), offset from it.</summary>
    public static RectTransform Place(this RectTransform rt, Vector2 anchor, Vector2 size, Vector2 offset = default, Vector2? pivot = null)
    {
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        // The pivot defaults to the anchor, so a box at (1, 1) with offset (-20, -20) keeps its
        // upper right corner 20 units inside the parent's.
        rt.pivot = pivot ?? anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = offset;
        return rt;
    }

    public static Image Fill(this RectTransform rt, Color color, float cornerRadius = 0f)
    {
        var image = rt.sceneObject.AddComponent<Image>();
        image.color = color;
        // A radius of zero or less leaves the image type at its default.
        if (cornerRadius > 0f)
        {
            image.type = ImageType.Rounded;
            image.cornerRadius = cornerRadius;
        }
        return image;
    }

    public static TextLabel Label(this RectTransform rt, string text, float size, Color color, HorizontalAlignment alignment = HorizontalAlignment.Center, FontFamily? font = null)
    {
        var label = rt.sceneObject.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        label.verticalAlignment = VerticalAlignment.Middle;
        // Keeps the text from catching pointer hits meant for what lies beneath it.
        label.raycastTarget = false;
        if (font is not null)
        {
            label.font = font;
        }
        return label;
    }

    /// <summary>A soft drop shadow under a card or a title.</summary>
    public static Shadow SoftShadow(this Graphic graphic, float distance = 6f, float alpha = 0.18f)
    {
        var shadow = graphic.sceneObject.AddComponent<Shadow>();
        shadow.effectColor = new Color(0.29f, 0.25f, 0.39f, alpha);
        // Negated because y points up: a positive distance drops the shadow below.
        shadow.effectDistance = new Vector2(0, -distance);
        return shadow;
    }
}
