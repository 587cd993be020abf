using System.Numerics;
using Pelloria.Engine.Audio;
using Pelloria.Engine.Content;
using Pelloria.Engine.Scene;
using Pelloria.Engine.Text;
using Pelloria.Engine.UI;
using Pelloria.Engine.UI.Events;
using Pelloria.Midi;

namespace Pelloria.Scenes;

/// <summary>
/// The song book scene's layout: a navigation bar on top, the piano roll's staff below it, and the
/// keyboard across the bottom of the window, with the live synthesizer and the song player beside them.
/// </summary>
internal static class SongBookLayout
{
    public const float NavHeight = 110f;
    public const float Margin = 20f;

    // At the narrowest window (1024 x 600, 1882 units wide) the open button begins 34 units past the title.
    private const float TitleWidth = 484f;

    // The keyboard's container may reach 70 % of this area; so the keys end just below the staff's half.
    private const float KeyboardAreaHeight = 0.68f;

    public static void Build()
    {
        new SceneObject("Scene").AddComponent<Pelloria.SongBook.Scene>();
        new SceneObject("LiveSynth").AddComponent<LiveSynth>();
        new SceneObject("SongFilePlayer").AddComponent<SongFilePlayer>();

        var canvas = Ui.Canvas(SongBookPaths.Name.Canvas);
        Ui.Node("Background", canvas).Fit().Fill(Palette.Background).raycastTarget = false;

        var root = Ui.Node(SongBookPaths.Name.SongBook, canvas).Fit();
        var song = root.sceneObject.AddComponent<global::SongBook>();

        var nav = BuildNavBar(root, song);
        var staff = BuildStaff(root, out var scroll);
        var keyboard = SongBookKeys.Build(root, song, KeyboardAreaHeight);

        SongBookCountIn.Build(staff, song);
        TutorialLayout.Build(root, song, keyboard, nav.Bar);
        SongBookSavePanel.Build(root, song);
        SongBookSongList.Build(root, song);
        song.songNotice = SongBookNotice.Build(root);
        song.loadSpinner = BuildLoadSpinner(staff);
        SongBookFollow.Build(staff, song);
        SongBookMidiNotice.Build(staff, song);

        song.sfxAudio = root.sceneObject.AddComponent(new AudioSource { clip = Resources.Load<AudioClip>("sounds/click") });
        song.scrapSound = Resources.Load<AudioClip>("sounds/delete");
        song.navBar = nav.Bar;
        song.songTitle = nav.Title;
        song.staff = staff;
        song.scrollScript = scroll;
        song.keyboardLayout = keyboard;
        song.OnValidate();
    }

    private static (RectTransform Bar, TextLabel Title) BuildNavBar(RectTransform root, global::SongBook song)
    {
        var bar = Ui.Node(SongBookPaths.Name.NavBar, root);
        bar.anchorMin = new Vector2(0f, 1f);
        bar.anchorMax = new Vector2(1f, 1f);
        bar.pivot = new Vector2(0.5f, 1f);
        bar.sizeDelta = new Vector2(-2 * Margin, NavHeight);
        bar.anchoredPosition = new Vector2(0f, -Margin * 0.5f);
        bar.Fill(Palette.Card, 40).SoftShadow(6);

        var home = SongBookIcons.RoundButton(SongBookPaths.Name.BtnHome, bar, new Vector2(0f, 0.5f), new Vector2(24 + 42, 0), Palette.Hex("7B7ED4"));
        SongBookIcons.House(home.transform as RectTransform ?? throw new InvalidOperationException("A button needs a rectangle."));
        home.onClick.AddPersistentListener(song.ExitScene);

        // On the left with home and help, away from the song's own controls on the right.
        var soundFace = Palette.Note(1);
        var sound = SongBookIcons.RoundButton(SongBookPaths.Name.BtnSound, bar, new Vector2(0f, 0.5f), new Vector2(24 + 42 + (2 * (SongBookIcons.Diameter + 24)), 0), soundFace);
        var pictures = SongBookIcons.SoundPictures(sound.transform as RectTransform ?? throw new InvalidOperationException("A button needs a rectangle."), soundFace);
        sound.sceneObject.AddComponent(new SoundPicker { song = song, button = sound, icons = pictures });

        // As wide as the space between the home button and the open button allows, centred on the bar.
        // One line in the reading font's bold face; a long title is shortened with an ellipsis, and a
        // title is shown as typed, never read as mark-up.
        var title = Ui.Node("Title", bar).Place(new Vector2(0.5f, 0.5f), new Vector2(TitleWidth, NavHeight - 20))
            .Label("My Song", 50, Palette.Ink, HorizontalAlignment.Center, HeadingFont.Get());
        title.enableWordWrapping = false;
        title.richText = false;
        title.overflowEllipsis = true;
        SongBookNav.Build(bar, song);
        // Escape with no card open goes home, as the house button does; the first Tab finds record.
        root.sceneObject.AddComponent(new FocusScope { modal = false, cancelButton = home, firstFocus = song.recordBtn });

        // The letters button is the settings panel's, beside its gear on the right (shown here at start-up).
        return (bar, title);
    }

    // In the middle of the staff, over the bars, hidden until a song takes a while to read.
    private static SceneObject BuildLoadSpinner(RectTransform staff)
    {
        var spinner = Ui.Node("LoadSpinner", staff).Place(new Vector2(0.5f, 0.5f), new Vector2(150f, 150f));
        spinner.sceneObject.AddComponent(new LoadSpinner { color = Palette.Hex("7B7ED4") });
        spinner.sceneObject.SetActive(false);
        return spinner.sceneObject;
    }

    private static RectTransform BuildStaff(RectTransform root, out Scroll scroll)
    {
        var staff = Ui.Node(SongBookPaths.Name.Staff, root);
        staff.anchorMin = new Vector2(0f, 0.5f);
        staff.anchorMax = Vector2.One;
        staff.offsetMin = new Vector2(Margin, Margin * 0.5f);
        staff.offsetMax = new Vector2(-Margin, -(NavHeight + (Margin * 1.5f)));
        staff.Fill(Palette.Card, 36).SoftShadow(6);
        scroll = SongBookRoll.Build(staff);
        return staff;
    }
}
