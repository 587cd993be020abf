using System.Numerics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Scene;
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

    /// <summary>
    /// The sound button: one picture per sound in the order of <see cref="Pelloria.Midi.SongSounds.All"/>,
    /// the chosen one shown. Piano: keys; music box: a box with its lid and crank; marimba: bars from
    /// long to short; flute: a pipe with holes.
    /// </summary>
    public static SceneObject[] SoundPictures(RectTransform button, Color face)
    {
        var piano = Ui.Node("Piano", button).Fit();
        Shape("Keys", piano, new Vector2(44, 32), new Vector2(0, 0), Color.White, 4);
        for (var i = 0; i < 2; i++)
        {
            Shape("Black", piano, new Vector2(7, 17), new Vector2(-8 + (16 * i), 7), face, 1.5f);
            Shape("Gap", piano, new Vector2(2, 32), new Vector2(-15 + (15 * i), 0), face, 0);
        }
        Shape("Gap", piano, new Vector2(2, 32), new Vector2(15, 0), face, 0);

        var box = Ui.Node("MusicBox", button).Fit();
        Shape("Body", box, new Vector2(36, 24), new Vector2(-4, -8), Color.White, 3);
        Shape("Lid", box, new Vector2(40, 8), new Vector2(-4, 9), Color.White, 3);
        Shape("Crank", box, new Vector2(10, 4), new Vector2(19, -6), Color.White, 1.5f);
        Shape("Handle", box, new Vector2(4, 12), new Vector2(23, -2), Color.White, 1.5f);
        Shape("Note", box, new Vector2(7, 7), new Vector2(-4, -8), face, 3.5f);

        var marimba = Ui.Node("Marimba", button).Fit();
        for (var i = 0; i < 4; i++)
        {
            var height = 38 - (8 * i);
            Shape("Bar", marimba, new Vector2(8, height), new Vector2(-15 + (10 * i), 0), Color.White, 2.5f);
        }
        Shape("Rail", marimba, new Vector2(42, 3), new Vector2(0, 6), face, 0);
        Shape("Rail", marimba, new Vector2(42, 3), new Vector2(0, -6), face, 0);

        var flute = Ui.Node("Flute", button).Fit();
        var pipe = Shape("Pipe", flute, new Vector2(52, 10), Vector2.Zero, Color.White, 5);
        pipe.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 6f);
        for (var i = 0; i < 3; i++)
        {
            Shape("Hole", pipe, new Vector2(5, 5), new Vector2(-8 + (9 * i), 0), face, 2.5f);
        }
        return [piano.sceneObject, box.sceneObject, marimba.sceneObject, flute.sceneObject];
    }

    private static RectTransform Shape(string name, RectTransform parent, Vector2 size, Vector2 offset, Color color, float radius)
    {
        var rt = Ui.Node(name, parent).Place(new Vector2(0.5f, 0.5f), size, offset);
        rt.Fill(color, radius).raycastTarget = false;
        return rt;
    }
}
