using System.Numerics;
using Pelloria.Engine.Text;
using Pelloria.Engine.UI;
using Pelloria.Engine.UI.Events;

namespace Pelloria.Scenes;

/// <summary>The notice card over the whole song book, the song list included: a message and an OK button.</summary>
internal static class SongBookNotice
{
    public static readonly Vector2 CardSize = new(1040, 520);

    public const string OkWord = "OK";

    public static SongNotice Build(RectTransform root)
    {
        var layer = Ui.Node(SongBookPaths.Name.Notice, root).Fit();
        // Above the song list, which a drop or the file dialog may have come from.
        layer.sceneObject.AddComponent(new Canvas { overrideSorting = true, sortingOrder = SongBookCards.DialogueSortingOrder + 10 });
        var veil = SongBookCards.VeilNode(SongBookPaths.Name.Veil, layer);
        var card = SongBookCards.Card(SongBookPaths.Name.Card, veil, CardSize);
        var message = Ui.Node("Message", card).Fit(56, 190, 56, 56).Label(string.Empty, 44, Palette.Ink, HorizontalAlignment.Center, GameFonts.Reading);
        message.richText = false;
        var ok = SongBookCards.Pill(SongBookPaths.Name.BtnOk, card, OkWord, SongBookGlyphShape.Check, SongBookNav.PlayGreen, new Vector2(0, 48));
        var notice = layer.sceneObject.AddComponent(new SongNotice { message = message });
        ok.onClick.AddPersistentListener(notice.Close);
        layer.sceneObject.AddComponent(new FocusScope { cancelButton = ok, firstFocus = ok });
        layer.sceneObject.SetActive(false);
        return notice;
    }
}
