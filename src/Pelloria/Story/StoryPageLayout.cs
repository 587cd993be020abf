using System.Numerics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Text;
using Pelloria.Engine.UI;
using Pelloria.Story;

namespace Pelloria.Scenes;

/// <summary>
/// One page object: a vertical scroll view of whole lines whose content's origin is its top edge, holding
/// the spoken word's band, the highlight label (only its mark-up is read) and, as its child "Text", the
/// page label drawn over them; beside the view's foot, a cue while more lines lie below.
/// </summary>
internal static class StoryPageLayout
{
    public const float TextSize = 56f;

    /// <summary>The strip on the right of the text kept for the "more" cue, canvas units.</summary>
    public const float CueWidth = 68f;

    public static RectTransform Build(string name, RectTransform container, string text)
    {
        var page = Ui.Node(name, container).Fit();
        var view = Ui.Node(StoryPaths.Name.ScrollView, page).Fit(0, 0, CueWidth, 0);
        // A clear image takes the presses, so the text can be dragged and tapped.
        view.Fill(Color.Clear);
        var scroll = view.sceneObject.AddComponent<ScrollRect>();
        view.sceneObject.AddComponent<ScrollViewClickHandler>();
        var viewport = Ui.Node(StoryPaths.Name.Viewport, view).Fit();
        viewport.sceneObject.AddComponent<RectMask>();
        var content = Ui.Node(StoryPaths.Name.Content, viewport);
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = new Vector2(0f, 300f);
        content.anchoredPosition = Vector2.Zero;

        var band = Ui.Node("SpokenWord", content);
        Ui.Node("Fill", band).Fit().Fill(StoryLook.SpokenWord, 14f).raycastTarget = false;
        var underline = Ui.Node("Underline", band);
        underline.anchorMin = new Vector2(0f, 0f);
        underline.anchorMax = new Vector2(1f, 0f);
        underline.pivot = new Vector2(0.5f, 0f);
        underline.sizeDelta = new Vector2(-16f, 7f);
        underline.anchoredPosition = new Vector2(0f, 3f);
        underline.Fill(StoryLook.SpokenWordEdge, 3.5f).raycastTarget = false;

        var highlight = Ui.Node(StoryPaths.Name.TextHighlight, content).Fit();
        var highlightLabel = PageLabel(highlight, text, Palette.Ink.WithAlpha(0f));
        var label = PageLabel(Ui.Node(StoryPaths.Name.Text, highlight).Fit(), text, Palette.Ink);
        band.sceneObject.AddComponent(new SpokenWordBand { highlight = highlightLabel });

        var cue = StoryButtons.Badge(StoryPaths.Name.More, page, Palette.Note(2), StoryIconShape.More)
            .Place(new Vector2(1f, 0f), new Vector2(60, 60), new Vector2(-2, 4), new Vector2(1f, 0f));
        view.sceneObject.AddComponent(new WholeLineTextBox { label = label, scroll = scroll, moreCue = cue.sceneObject });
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
        var label = rt.Label(text, TextSize, color, HorizontalAlignment.Left, GameFonts.Reading);
        label.verticalAlignment = VerticalAlignment.Top;
        label.enableWordWrapping = true;
        label.lineSpacing = 1.05f;
        label.OnValidate();
        return label;
    }
}
