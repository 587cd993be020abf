using System.Numerics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Text;
using Pelloria.Engine.UI;

namespace Pelloria.Scenes;

/// <summary>
/// The keyboard across the bottom of the song book: its container and the two template keys the
/// keyboard layout copies (a white middle C and a black C sharp), each with its label and shine; the
/// key's own pressed look brightens and sinks it while it sounds.
/// </summary>
internal static class SongBookKeys
{
    private static readonly Color BlackKey = Palette.Hex("3A3858");

    // Every colour of a key button stays white: the key's own pressed look does the shading, for
    // screen and computer keys alike.
    private static readonly ColorBlock Untinted = new()
    {
        normalColor = Color.White,
        highlightedColor = Color.White,
        pressedColor = Color.White,
        selectedColor = Color.White,
        disabledColor = Color.White,
        colorMultiplier = 1f,
    };

    public static KeyboardLayout Build(RectTransform root, global::SongBook song, float areaHeight)
    {
        var area = Ui.Node(SongBookPaths.Name.KeyboardArea, root);
        area.anchorMin = Vector2.Zero;
        area.anchorMax = new Vector2(1f, areaHeight);
        area.sizeDelta = Vector2.Zero;

        var container = Ui.Node(SongBookPaths.Name.Keyboard, area);
        container.anchorMin = Vector2.Zero;
        container.anchorMax = new Vector2(1f, 0.7f);
        // The last white key reaches 5 units past the container; 15 units less on the right keeps the
        // same 10-unit gutter on both sides of the window.
        container.offsetMin = new Vector2(0f, SongBookLayout.Margin * 0.5f);
        container.offsetMax = new Vector2(-15f, 0f);

        WhiteKey(container, song);
        BlackKeyTemplate(container, song);
        return container.sceneObject.AddComponent(new KeyboardLayout { letterColor = Palette.KeyLetter });
    }

    private static void WhiteKey(RectTransform container, global::SongBook song)
    {
        var key = KeyRect("C", container, 100f);
        var image = key.Fill(Palette.Note(0), 24f);
        var shadow = image.SoftShadow(4, 0.16f);

        var shine = Ui.Node("Shine", key);
        shine.anchorMin = new Vector2(0.07f, 0.66f);
        shine.anchorMax = new Vector2(0.93f, 0.985f);
        shine.sizeDelta = Vector2.Zero;
        shine.Fill(Color.White.WithAlpha(0.2f), 18f).raycastTarget = false;

        var text = Ui.Node(SongBookPaths.Name.Text, key);
        text.anchorMin = Vector2.Zero;
        text.anchorMax = new Vector2(1f, 0.2f);
        text.sizeDelta = Vector2.Zero;
        text.Label("C", 64, Palette.KeyLetter, HorizontalAlignment.Center, HeadingFont.Get());

        AddKeyBehaviours(key, song, sharp: false, image, shadow);
    }

    private static void BlackKeyTemplate(RectTransform container, global::SongBook song)
    {
        var key = KeyRect("Cs", container, 65f);
        var image = key.Fill(BlackKey, 14f);
        var shadow = image.SoftShadow(5, 0.25f);

        var text = Ui.Node(SongBookPaths.Name.Text, key);
        // Tall enough for both names of the key on two lines at every screen size.
        text.anchorMin = new Vector2(0f, 0.02f);
        text.anchorMax = new Vector2(1f, 0.4f);
        text.sizeDelta = Vector2.Zero;
        var label = text.Label("C#\nDb", 30, Color.White, HorizontalAlignment.Center, HeadingFont.Get());
        label.lineSpacing = 1.05f;

        // A pressed black key brightens less: its white letters keep their contrast on the lighter face.
        AddKeyBehaviours(key, song, sharp: true, image, shadow, brighten: 0.3f);
    }

    // Keys hang from the container's top and fill its height; the keyboard layout sets widths and places.
    private static RectTransform KeyRect(string name, RectTransform container, float width)
    {
        var key = Ui.Node(name, container);
        key.anchorMin = Vector2.Zero;
        key.anchorMax = new Vector2(0f, 1f);
        key.pivot = new Vector2(0f, 1f);
        key.sizeDelta = new Vector2(width, 0f);
        key.anchoredPosition = new Vector2(10f, 0f);
        return key;
    }

    private static void AddKeyBehaviours(RectTransform key, global::SongBook song, bool sharp, Image face, Shadow shadow, float brighten = 0.4f)
    {
        var obj = key.sceneObject;
        obj.AddComponent(new Button { colors = Untinted });
        obj.AddComponent(new PianoKeyScript { sharp = sharp, song = song });
        obj.AddComponent(new KeyPressLook { face = face, shadow = shadow, brighten = brighten });
    }
}
