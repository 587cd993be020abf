using System.Numerics;
using Pelloria.Engine.Text;
using Pelloria.Engine.UI;

namespace Pelloria.Scenes;

/// <summary>
/// The count-in over the roll: a big bold number on a soft disc in the palette's colours, shown only
/// while it counts, readable across a room.
/// </summary>
internal static class SongBookCountIn
{
    private const float DiscDiameter = 300f;

    public static void Build(RectTransform staff, global::SongBook song)
    {
        var countdown = Ui.Node(SongBookPaths.Name.Countdown, staff).Fit();
        var display = Ui.Node(SongBookPaths.Name.CountInDisplay, countdown).Place(new Vector2(0.5f, 0.5f), new Vector2(DiscDiameter, DiscDiameter));
        var disc = Ui.Node(SongBookPaths.Name.Disc, display).Fit().Fill(Palette.Note(0), DiscDiameter / 2f);
        disc.raycastTarget = false;
        disc.SoftShadow(8, 0.22f);
        // The ink of the key letters: 4.8:1 on the red disc and more on the orange, yellow and green ones.
        var label = Ui.Node("Number", display).Fit().Label("3", 220, Palette.KeyLetter, HorizontalAlignment.Center, HeadingFont.Get());
        label.enableWordWrapping = false;
        display.sceneObject.AddComponent(new CountInLook
        {
            label = label,
            disc = disc,
            discColors = [Palette.Note(0), Palette.Note(1), Palette.Note(2), Palette.Note(3)],
        });
        display.sceneObject.SetActive(false);
        var manager = countdown.sceneObject.AddComponent(new CountdownManager { CountDown = display.sceneObject });
        manager.OnValidate();
        countdown.sceneObject.SetActive(false);
        song.countdown = countdown.sceneObject;
    }
}
