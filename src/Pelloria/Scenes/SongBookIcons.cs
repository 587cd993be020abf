using System.Numerics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.UI;

namespace Pelloria.Scenes;

/// <summary>Round icon buttons of the song book, their icons drawn from simple shapes.</summary>
internal static class SongBookIcons
{
    public const float Diameter = 84f;

    public static Button RoundButton(string name, RectTransform parent, Vector2 anchor, Vector2 offset, Color color)
    {
        var rt = Ui.Node(name, parent).Place(anchor, new Vector2(Diameter, Diameter), offset, new Vector2(0.5f, 0.5f));
        var image = rt.Fill(color, Diameter / 2f);
        image.SoftShadow(3, 0.22f);
        var button = rt.sceneObject.AddComponent<Button>();
        button.targetGraphic = image;
        return button;
    }

    /// <summary>A house: a square body, a roof made of a square turned on its corner, and a door.</summary>
    public static void House(RectTransform button)
    {
        var roof = Shape("Roof", button, new Vector2(30, 30), new Vector2(0, 8), Color.White, 3);
        roof.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        Shape("Body", button, new Vector2(32, 24), new Vector2(0, -8), Color.White, 3);
        Shape("Door", button, new Vector2(10, 14), new Vector2(0, -13), Palette.Hex("7B7ED4"), 2);
    }

    private static RectTransform Shape(string name, RectTransform parent, Vector2 size, Vector2 offset, Color color, float radius)
    {
        var rt = Ui.Node(name, parent).Place(new Vector2(0.5f, 0.5f), size, offset);
        rt.Fill(color, radius).raycastTarget = false;
        return rt;
    }
}
