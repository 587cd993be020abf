using System.Numerics;
using Pelloria.Engine.UI;

namespace Pelloria.Scenes;

/// <summary>
/// The one-line card at the roll's bottom left that names a MIDI keyboard as it connects; it takes no
/// presses, so the keys below it keep playing while it shows.
/// </summary>
internal static class SongBookMidiNotice
{
    private const float NoticeWidth = 880f;
    private const float NoticeHeight = 84f;

    public static void Build(RectTransform staff, global::SongBook song)
    {
        var notice = Ui.Node(SongBookPaths.Name.MidiNotice, staff).Place(Vector2.Zero, new Vector2(NoticeWidth, NoticeHeight), new Vector2(60f, 24f), Vector2.Zero);
        var card = notice.Fill(Palette.Card, NoticeHeight / 2f);
        card.raycastTarget = false;
        card.SoftShadow(4, 0.18f);
        var words = Ui.Node("Words", notice).Fit(30, 0, 30, 0).Label(global::SongBook.MidiConnectedWords(string.Empty), 30, Palette.Ink);
        words.enableWordWrapping = false;
        words.raycastTarget = false;
        notice.sceneObject.SetActive(false);
        song.midiNotice = notice.sceneObject;
        song.midiNoticeWords = words;
    }
}
