/*
 * Builds two nested nodes over the staff, a fitted parent carrying the CountdownManager and a
 * centred child showing the number, then hands the parent to the song.
 */
using System.Numerics;
using Pelloria.Engine.Text;
using Pelloria.Engine.UI;

namespace Pelloria.Scenes;

/// <summary>The count-in over the roll: a large number that fades, shown only while it counts.</summary>
internal static class SongBookCountIn
{
    public static void Build(RectTransform staff, global::SongBook song)
    {
        var countdown = Ui.Node("Countdown", staff).Fit();
        var display = Ui.Node("CountDown", countdown).Place(new Vector2(0.5f, 0.5f), new Vector2(720, 320));
        var label = display.Label("3", 260, Palette.Ink, HorizontalAlignment.Center, HeadingFont.Get());
        label.SoftShadow(6, 0.25f);
        display.sceneObject.SetActive(false);
        var manager = countdown.sceneObject.AddComponent(new CountdownManager { CountDown = display.sceneObject });
        manager.OnValidate();
        // The child is already inactive, so activating this parent alone does not show the number.
        countdown.sceneObject.SetActive(false);
        song.countdown = countdown.sceneObject;
    }
}
