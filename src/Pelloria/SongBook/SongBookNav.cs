using System.Numerics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.UI;

namespace Pelloria.Scenes;

/// <summary>
/// The song book's own round buttons on the right of the navigation bar, left of the settings panel's
/// letters button and gear: open the song list, record, follow me, play. A "record again" button (the record dot in a
/// turning arrow) lies under the record toggle and shows through once a loaded song has put the recording
/// controls away.
/// </summary>
internal static class SongBookNav
{
    // Keep a gap of 24 to the settings' letters button, measured from the bar's right end.
    private const float LettersLeftFromBarEnd = SettingsLayout.CornerRight + (2 * SettingsLayout.CornerButtonSize) + SettingsLayout.CornerGap - SongBookLayout.Margin;
    private const float FirstFromRight = LettersLeftFromBarEnd + 24f + (SongBookIcons.Diameter / 2f);
    private const float Step = SongBookIcons.Diameter + 24f;

    public static readonly Color RecordRed = Palette.Note(0);
    public static readonly Color PlayGreen = Palette.Note(3);
    public static readonly Color OpenYellow = Palette.Note(2);
    public static readonly Color FollowBlue = Palette.Note(5);

    public static void Build(RectTransform bar, global::SongBook song)
    {
        var right = new Vector2(1f, 0.5f);
        var open = SongBookIcons.RoundButton(SongBookPaths.Name.BtnOpen, bar, right, new Vector2(-(FirstFromRight + (3 * Step)), 0), OpenYellow);
        Glyph(open.transform, SongBookGlyphShape.Folder, 44, OpenYellow);
        open.onClick.AddPersistentListener(song.ToggleOpenMenu);
        song.btnOpen = open;

        var newSong = SongBookIcons.RoundButton(SongBookPaths.Name.BtnNew, bar, right, new Vector2(-(FirstFromRight + (2 * Step)), 0), RecordRed);
        Glyph(newSong.transform, SongBookGlyphShape.RecordAgain, 56, RecordRed);
        newSong.onClick.AddPersistentListener(song.ShowRecordingControls);

        var recordNav = Ui.Node(SongBookPaths.Name.RecordNav, bar).Fit();
        song.recordBtn = RoundToggle(SongBookPaths.Name.BtnRecord, recordNav, new Vector2(-(FirstFromRight + (2 * Step)), 0), RecordRed, SongBookGlyphShape.Record, SongBookGlyphShape.Stop);
        song.recordBtn.onValueChanged.AddPersistentListener(song.ToggleRecording);
        song.recordNav = recordNav.sceneObject;

        var playbackNav = Ui.Node(SongBookPaths.Name.PlaybackNav, bar).Fit();
        song.playBtn = RoundToggle(SongBookPaths.Name.BtnPlay, playbackNav, new Vector2(-FirstFromRight, 0), PlayGreen, SongBookGlyphShape.Play, SongBookGlyphShape.Stop);
        song.playBtn.onValueChanged.AddPersistentListener(song.TogglePlayback);
        song.playbackNav = playbackNav.sceneObject;

        // Beside play, with the song it follows: the same loaded or recorded notes.
        song.followBtn = RoundToggle(SongBookPaths.Name.BtnFollow, playbackNav, new Vector2(-(FirstFromRight + Step), 0), FollowBlue, SongBookGlyphShape.FollowKeys, SongBookGlyphShape.Stop);
        song.followBtn.onValueChanged.AddPersistentListener(song.ToggleFollow);
    }

    public static SongBookGlyph Glyph(Pelloria.Engine.Scene.Transform parent, SongBookGlyphShape shape, float size, Color face, string name = SongBookPaths.Name.Icon)
    {
        var rt = Ui.Node(name, parent).Place(new Vector2(0.5f, 0.5f), new Vector2(size, size));
        return rt.sceneObject.AddComponent(new SongBookGlyph { shape = shape, cutColor = face });
    }

    private static Toggle RoundToggle(string name, RectTransform parent, Vector2 offset, Color color, SongBookGlyphShape off, SongBookGlyphShape on)
    {
        var rt = Ui.Node(name, parent).Place(new Vector2(1f, 0.5f), new Vector2(SongBookIcons.Diameter, SongBookIcons.Diameter), offset, new Vector2(0.5f, 0.5f));
        var face = rt.Fill(color, SongBookIcons.Diameter / 2f);
        face.SoftShadow(3, 0.22f);
        var toggle = rt.sceneObject.AddComponent<Toggle>();
        toggle.targetGraphic = face;
        var offIcon = Glyph(rt, off, 44, color, SongBookPaths.Name.IconOff);
        var onIcon = Glyph(rt, on, 36, color, "IconOn");
        rt.sceneObject.AddComponent(new ToggleIconLook { toggle = toggle, offIcon = offIcon, onIcon = onIcon });
        toggle.OnValidate();
        return toggle;
    }
}
