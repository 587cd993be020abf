/*
 * Builds the start screen as one canvas: a background, then a centred card that parents the title,
 * the subtitle and a row of seven coloured notes. Nothing is returned or kept, so later code has
 * to find these nodes in the scene.
 */
using System.Numerics;
using Pelloria.Engine.Text;
using Pelloria.Engine.UI;

namespace Pelloria.Scenes;

/// <summary>The front door: the app's name over the seven note colours on a warm background.</summary>
internal static class StartLayout
{
    public static void Build()
    {
        var canvas = Ui.Canvas("Canvas");
        Ui.Node("Background", canvas).Fit().Fill(Palette.Background).raycastTarget = false;

        var card = Ui.Node("TitleCard", canvas).Place(new Vector2(0.5f, 0.5f), new Vector2(1100, 560), new Vector2(0, 40));
        card.Fill(Palette.Card, 64).SoftShadow(10);

        Ui.Node("Title", card).Place(new Vector2(0.5f, 1f), new Vector2(1000, 220), new Vector2(0, -60), new Vector2(0.5f, 1f))
            .Label("<b>Pelloria</b>", 150, Palette.Ink);
        Ui.Node("Subtitle", card).Place(new Vector2(0.5f, 0f), new Vector2(1000, 90), new Vector2(0, 70), new Vector2(0.5f, 0f))
            .Label("Songs and stories to play", 54, Palette.SoftInk, HorizontalAlignment.Center, Fonts.Reading);

        var keys = Ui.Node("Notes", card).Place(new Vector2(0.5f, 0.5f), new Vector2(7 * 110, 110), new Vector2(0, -40));
        for (var i = 0; i < 7; i++)
        {
            // Each 92-wide note is centred in a 110-wide slot by a margin of (110 - 92) / 2 = 9:
            // note 0 spans 9 to 101, note 6 669 to 761 of 770.
            Ui.Node("Note" + i, keys).Place(new Vector2(0f, 0.5f), new Vector2(92, 92), new Vector2(9 + (i * 110), 0), new Vector2(0f, 0.5f))
                .Fill(Palette.Note(i), 46).raycastTarget = false;
        }
    }
}
