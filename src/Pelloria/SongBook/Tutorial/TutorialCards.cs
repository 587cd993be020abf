using System.Numerics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Text;
using Pelloria.Engine.UI;

namespace Pelloria.Scenes;

/// <summary>The pieces the tutorials are drawn with: a rounded white card with a badge, an arrow of two shapes, small buttons.</summary>
internal static class TutorialCards
{
    public const float ArrowLength = 84f;
    public const float TextSize = 46f;
    /// <summary>92 units: a finger's 48 px or more on every screen the app fits, 1024 × 600 and the phone included.</summary>
    public const float CloseSize = 92f;

    /// <summary>The coloured disc in a card's corner that holds its icon.</summary>
    public const string BadgeName = "Badge";

    /// <summary>A card's words.</summary>
    public const string TextName = "Text";

    /// <summary>A white card with a coloured badge showing a control's icon and a line or two of reading text; the footer is kept free for a button.</summary>
    public static RectTransform Card(string name, RectTransform parent, Vector2 size, string text, SongBookGlyphShape icon, Color color, float footer = 0f)
    {
        var card = Ui.Node(name, parent);
        card.sizeDelta = size;
        card.Fill(Palette.Card, 44).SoftShadow(10, 0.22f);

        var badge = Ui.Node(BadgeName, card).Place(new Vector2(0f, 1f), new Vector2(96, 96), new Vector2(36, -36), new Vector2(0f, 1f));
        badge.Fill(color, 48).raycastTarget = false;
        SongBookNav.Glyph(badge, icon, 48, color);

        var label = Ui.Node(TextName, card);
        label.anchorMin = new Vector2(0f, 1f);
        label.anchorMax = new Vector2(1f, 1f);
        label.pivot = new Vector2(0f, 1f);
        label.offsetMin = new Vector2(156, -(size.Y - 28 - footer));
        label.offsetMax = new Vector2(-(CloseSize + 40), -28);
        var words = label.Label(text, TextSize, Palette.Ink, HorizontalAlignment.Left, GameFonts.Reading);
        words.enableWordWrapping = true;
        words.lineSpacing = 1.05f;
        return card;
    }

    /// <summary>The small round cross in a card's corner that puts the tutorial away.</summary>
    public static Button CloseButton(RectTransform card)
    {
        var rt = Ui.Node(TutorialPaths.Name.BtnClose, card).Place(new Vector2(1f, 1f), new Vector2(CloseSize, CloseSize), new Vector2(-20, -20), new Vector2(1f, 1f));
        // A solid soft-ink disc with a white cross: both the disc on the white card and the cross on the
        // disc reach 3:1, where the old pale disc with a grey cross all but vanished.
        var face = rt.Fill(Palette.SoftInk, CloseSize / 2f);
        var button = rt.sceneObject.AddComponent<Button>();
        button.targetGraphic = face;
        SongBookNav.Glyph(rt, SongBookGlyphShape.Cross, 38, Palette.SoftInk);
        return button;
    }

    /// <summary>A rounded pill with an icon and a word, at the card's bottom centre; no button of its own.</summary>
    public static RectTransform Pill(string name, RectTransform card, string text, SongBookGlyphShape icon, Color color)
    {
        var rt = Ui.Node(name, card).Place(new Vector2(0.5f, 0f), new Vector2(300, 100), new Vector2(0, 32), new Vector2(0.5f, 0f));
        rt.Fill(color, 50).SoftShadow(4, 0.2f);
        var glyph = Ui.Node("Icon", rt).Place(new Vector2(0f, 0.5f), new Vector2(46, 46), new Vector2(58, 0), new Vector2(0.5f, 0.5f));
        glyph.sceneObject.AddComponent(new SongBookGlyph { shape = icon, cutColor = color });
        Ui.Node("Label", rt).Fit(96, 0, 28, 0).Label(text, 48, Color.White, HorizontalAlignment.Center, GameFonts.Reading);
        return rt;
    }

    /// <summary>An arrow whose tip lies at the node's pivot: a diamond head over a stem, pointing up or down.</summary>
    public static RectTransform Arrow(RectTransform parent, Color color, bool up)
    {
        var arrow = Ui.Node(TutorialPaths.Name.Arrow, parent);
        arrow.sizeDelta = new Vector2(60, ArrowLength);
        arrow.pivot = new Vector2(0.5f, up ? 1f : 0f);
        var sign = up ? -1f : 1f;
        var tipSide = new Vector2(0.5f, up ? 1f : 0f);
        var stem = Ui.Node("Stem", arrow).Place(tipSide, new Vector2(22, 58), new Vector2(0, sign * 26f), new Vector2(0.5f, up ? 1f : 0f));
        stem.Fill(color, 8).raycastTarget = false;
        // A square on its corner: its top (or bottom) corner is the tip.
        var head = Ui.Node("Head", arrow).Place(tipSide, new Vector2(40, 40), new Vector2(0, sign * 28.3f), new Vector2(0.5f, 0.5f));
        head.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        var headImage = head.Fill(color, 6);
        headImage.raycastTarget = false;
        headImage.SoftShadow(3, 0.18f);
        return arrow;
    }

    /// <summary>Anchors a card or an arrow at a height of its panel, its horizontal place left to a pointer.</summary>
    public static RectTransform AnchorAt(this RectTransform rt, float anchorY, float y, float pivotY)
    {
        rt.anchorMin = new Vector2(0f, anchorY);
        rt.anchorMax = new Vector2(0f, anchorY);
        rt.pivot = new Vector2(0.5f, pivotY);
        rt.anchoredPosition = new Vector2(0f, y);
        return rt;
    }
}
