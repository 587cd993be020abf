using System.Numerics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Text;
using Pelloria.Engine.UI;

namespace Pelloria.Scenes;

/// <summary>The pieces the song book's dialogues are made of: a veil, a rounded card, pill and round buttons.</summary>
internal static class SongBookCards
{
    /// <summary>Dialogues draw above every canvas of the app, the settings' own at 100 included.</summary>
    public const int DialogueSortingOrder = 110;

    public static readonly Color Veil = Palette.Night.WithAlpha(0.45f);
    public static readonly Color Field = Palette.Hex("F4F0FA");

    /// <summary>A full-screen veil that takes every press, so nothing behind the dialogue reacts.</summary>
    public static RectTransform VeilNode(string name, RectTransform parent)
    {
        var veil = Ui.Node(name, parent).Fit();
        veil.Fill(Veil);
        return veil;
    }

    public static RectTransform Card(string name, RectTransform parent, Vector2 size)
    {
        var card = Ui.Node(name, parent).Place(new Vector2(0.5f, 0.5f), size);
        card.Fill(Palette.Card, 56).SoftShadow(12, 0.2f);
        return card;
    }

    public static TextLabel Heading(RectTransform card, string text, SongBookGlyphShape icon, Color iconColor)
    {
        var badge = Ui.Node("Badge", card).Place(new Vector2(0f, 1f), new Vector2(92, 92), new Vector2(56, -48), new Vector2(0f, 1f));
        badge.Fill(iconColor, 46).raycastTarget = false;
        SongBookNav.Glyph(badge, icon, 50, iconColor);
        var title = Ui.Node("Heading", card).Place(new Vector2(0f, 1f), new Vector2(600, 92), new Vector2(172, -48), new Vector2(0f, 1f));
        return title.Label(text, 60, Palette.Ink, HorizontalAlignment.Left, HeadingFont.Get());
    }

    public static Button CloseButton(RectTransform card)
    {
        var rt = Ui.Node(SongBookPaths.Name.BtnClose, card).Place(new Vector2(1f, 1f), new Vector2(92, 92), new Vector2(-36, -36), new Vector2(1f, 1f));
        var face = rt.Fill(Palette.Note(0), 46);
        face.SoftShadow(3, 0.22f);
        var button = rt.sceneObject.AddComponent<Button>();
        button.targetGraphic = face;
        SongBookNav.Glyph(rt, SongBookGlyphShape.Cross, 44, Palette.Note(0));
        return button;
    }

    /// <summary>A wide rounded button with an icon and a word, anchored at the card's bottom centre.</summary>
    public static Button Pill(string name, RectTransform card, string text, SongBookGlyphShape icon, Color color, Vector2 offset, float width = 380)
    {
        var rt = Ui.Node(name, card).Place(new Vector2(0.5f, 0f), new Vector2(width, 112), offset, new Vector2(0.5f, 0f));
        var face = rt.Fill(color, 56);
        face.SoftShadow(4, 0.2f);
        var button = rt.sceneObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.colors = new ColorBlock
        {
            normalColor = Color.White,
            highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
            pressedColor = new Color(0.85f, 0.85f, 0.85f, 1f),
            selectedColor = Color.White,
            // A save button that cannot be used yet looks faded, not gone.
            disabledColor = new Color(1f, 1f, 1f, 0.4f),
            colorMultiplier = 1f,
        };
        var glyph = Ui.Node("Icon", rt).Place(new Vector2(0f, 0.5f), new Vector2(52, 52), new Vector2(64, 0), new Vector2(0.5f, 0.5f));
        glyph.sceneObject.AddComponent(new SongBookGlyph { shape = icon, cutColor = color });
        // One line: a word on a button never spills out of it.
        Ui.Node(SongBookPaths.Name.Label, rt).Fit(104, 0, 36, 0).Label(text, 52, Color.White, HorizontalAlignment.Center, GameFonts.Reading).enableWordWrapping = false;
        button.OnValidate();
        return button;
    }
}
