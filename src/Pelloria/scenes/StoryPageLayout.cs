using System.Numerics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Text;
using Pelloria.Engine.UI;
using Pelloria.Story;

namespace Pelloria.Scenes;

/// <summary>
/// One page object: a vertical scroll view whose content's origin is its top edge, holding the highlight
/// label (only its mark bands show) and, as its child "Text", the page label drawn over it.
/// </summary>
internal static class StoryPageLayout
{
    public const float TextSize = 56f;

    public static RectTransform Build(string name, RectTransform container, string text)
    {
        var page = Ui.Node(name, container).Fit();
        var view = Ui.Node("Scroll View", page).Fit();
        // A clear image takes the presses, so the text can be dragged and tapped.
        view.Fill(Color.Clear);
        var scroll = view.sceneObject.AddComponent<ScrollRect>();
        view.sceneObject.AddComponent<ScrollViewClickHandler>();
        var viewport = Ui.Node("Viewport", view).Fit();
        viewport.sceneObject.AddComponent<RectMask>();
        var content = Ui.Node("Content", viewport);
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = new Vector2(0f, 300f);
        content.anchoredPosition = Vector2.Zero;

        var highlight = Ui.Node("Text_Highlight", content).Fit();
        PageLabel(highlight, text, Palette.Ink.WithAlpha(0f));
        var label = PageLabel(Ui.Node("Text", highlight).Fit(), text, Palette.Ink);

        content.sceneObject.AddComponent(new FitContentToText { label = label, viewport = viewport });
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.movementType = MovementType.Elastic;
        scroll.OnValidate();
        return page;
    }

    private static TextLabel PageLabel(RectTransform rt, string text, Color color)
    {
        var label = rt.Label(text, TextSize, color, HorizontalAlignment.Left, Fonts.Reading);
        label.verticalAlignment = VerticalAlignment.Top;
        label.enableWordWrapping = true;
        label.lineSpacing = 1.05f;
        label.OnValidate();
        return label;
    }
}
