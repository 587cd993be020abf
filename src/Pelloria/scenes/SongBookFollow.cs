using System.Numerics;
using Pelloria.Engine.Audio;
using Pelloria.Engine.Content;
using Pelloria.Engine.Text;
using Pelloria.Engine.UI;

namespace Pelloria.Scenes;

/// <summary>
/// Follow me's pieces over the roll: a card near its top that says once when a song's notes were moved
/// by octaves onto the keys, and the notes that spring out when a song is played through.
/// </summary>
internal static class SongBookFollow
{
    public const string FoldedWords = "Some notes were moved up or down an octave to fit the keys.";

    private const float NoticeWidth = 1100f;
    private const float NoticeHeight = 84f;
    private const float RewardNoteSize = 96f;

    public static void Build(RectTransform staff, global::SongBook song)
    {
        var notice = Ui.Node("FoldNotice", staff).Place(new Vector2(0.5f, 1f), new Vector2(NoticeWidth, NoticeHeight), new Vector2(0, -24f), new Vector2(0.5f, 1f));
        var card = notice.Fill(Palette.Card, NoticeHeight / 2f);
        card.raycastTarget = false;
        card.SoftShadow(4, 0.18f);
        var words = Ui.Node("Words", notice).Fit(36, 0, 36, 0).Label(FoldedWords, 34, Palette.Ink);
        words.enableWordWrapping = false;
        notice.sceneObject.SetActive(false);
        song.foldNotice = notice.sceneObject;

        var reward = Ui.Node("FollowReward", staff).Place(new Vector2(0.5f, 0.5f), new Vector2(RewardNoteSize, RewardNoteSize));
        const int Count = 7;
        var notes = new RectTransform[Count];
        var glyphs = new SongBookGlyph[Count];
        var flights = new Vector2[Count];
        for (var i = 0; i < Count; i++)
        {
            // A fan over the upper half, widest at the sides, each note a colour of the palette.
            var angle = MathF.PI * (0.1f + (0.8f * i / (Count - 1)));
            var reach = i % 2 == 0 ? 300f : 220f;
            flights[i] = new Vector2(MathF.Cos(angle) * reach * 1.6f, MathF.Sin(angle) * reach);
            notes[i] = Ui.Node("Note" + i, reward).Place(new Vector2(0.5f, 0.5f), new Vector2(RewardNoteSize, RewardNoteSize));
            glyphs[i] = notes[i].sceneObject.AddComponent(new SongBookGlyph { shape = SongBookGlyphShape.Note, color = Palette.Note(i) });
        }
        song.followReward = reward.sceneObject.AddComponent(new FollowReward { notes = notes, glyphs = glyphs, flights = flights });
        reward.sceneObject.SetActive(false);
        song.rewardSound = Resources.Load<AudioClip>("sounds/the-end");
    }
}
