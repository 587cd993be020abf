using System.Numerics;
using Pelloria.Engine.Audio;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Content;
using Pelloria.Engine.UI;

namespace Pelloria.Scenes;

/// <summary>
/// Follow me's pieces over the roll: a card at its top left (clear of the first-time hint on the right) that says once when a song's notes were moved
/// by octaves onto the keys, and the notes that spring out when a song is played through.
/// </summary>
internal static class SongBookFollow
{
    public const string FoldedWords = "Some notes moved an octave to fit the keys.";

    private const float NoticeWidth = 880f;
    private const float NoticeHeight = 84f;
    private const float RewardNoteSize = 120f;
    private const float RewardCardWidth = 1000f;

    /// <summary>The gold of the star a song earns when it is played through.</summary>
    public static readonly Color StarGold = Palette.Hex("F5B700");

    public static void Build(RectTransform staff, global::SongBook song)
    {
        var notice = Ui.Node(SongBookPaths.Name.FoldNotice, staff).Place(new Vector2(0f, 1f), new Vector2(NoticeWidth, NoticeHeight), new Vector2(60f, -24f), new Vector2(0f, 1f));
        var card = notice.Fill(Palette.Card, NoticeHeight / 2f);
        card.raycastTarget = false;
        card.SoftShadow(4, 0.18f);
        var words = Ui.Node("Words", notice).Fit(30, 0, 30, 0).Label(FoldedWords, 30, Palette.Ink);
        words.enableWordWrapping = false;
        notice.sceneObject.SetActive(false);
        song.foldNotice = notice.sceneObject;

        var reward = Ui.Node(SongBookPaths.Name.FollowReward, staff).Place(new Vector2(0.5f, 0.4f), new Vector2(RewardNoteSize, RewardNoteSize));
        const int Count = 7;
        var notes = new RectTransform[Count];
        var glyphs = new SongBookGlyph[Count];
        var flights = new Vector2[Count];
        for (var i = 0; i < Count; i++)
        {
            // A fan over the upper half, widest at the sides, each note a colour of the palette.
            var angle = MathF.PI * (0.1f + (0.8f * i / (Count - 1)));
            // Kept inside the roll's height, which is less than 400 units on every screen.
            var reach = i % 2 == 0 ? 150f : 100f;
            flights[i] = new Vector2(MathF.Cos(angle) * reach * 3f, MathF.Sin(angle) * reach);
            notes[i] = Ui.Node("Note" + i, reward).Place(new Vector2(0.5f, 0.5f), new Vector2(RewardNoteSize, RewardNoteSize));
            glyphs[i] = notes[i].sceneObject.AddComponent(new SongBookGlyph { shape = SongBookGlyphShape.Note, color = Palette.Note(i) });
        }
        song.followReward = reward.sceneObject.AddComponent(new FollowReward { notes = notes, glyphs = glyphs, flights = flights });
        reward.sceneObject.SetActive(false);

        // The words stand at the roll's top middle, clear of the notes that fly out below them.
        var said = Ui.Node(SongBookPaths.Name.RewardCard, staff).Place(new Vector2(0.5f, 1f), new Vector2(RewardCardWidth, NoticeHeight), new Vector2(0f, -24f), new Vector2(0.5f, 1f));
        var face = said.Fill(Palette.Card, NoticeHeight / 2f);
        face.raycastTarget = false;
        face.SoftShadow(4, 0.18f);
        var star = Ui.Node("Star", said).Place(new Vector2(0f, 0.5f), new Vector2(60, 60), new Vector2(24f, 0f), new Vector2(0f, 0.5f));
        SongBookNav.Glyph(star, SongBookGlyphShape.Star, 60, Palette.Card).color = StarGold;
        var line = Ui.Node(SongBookPaths.Name.Words, said).Fit(96, 0, 30, 0).Label(string.Empty, 34, Palette.Ink);
        line.enableWordWrapping = false;
        line.raycastTarget = false;
        song.rewardWords = line;
        song.rewardCard = said.sceneObject;
        said.sceneObject.SetActive(false);
        song.rewardSound = Resources.Load<AudioClip>("sounds/the-end");
    }
}
