/*
 * Builds the settings canvas in code and returns its root, with a SettingsManager on it whose
 * fields point at the controls made here. Build makes the corner buttons and the veil, then
 * BuildCard fills the card row by row, and the small helpers return each control so that it can be
 * stored on the manager or given listeners. The order matters: the click source must exist before
 * the card is built, and the manager's OnValidate comes last, when its fields are set. After that
 * the manager does the work, opening the window, loading stored values and hiding rows scene by
 * scene.
 */
using System.Numerics;
using Pelloria.Engine.Audio;
using Pelloria.Engine.Content;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.Text;
using Pelloria.Engine.UI;
using Pelloria.Engine.UI.Events;

namespace Pelloria.Scenes;

/// <summary>
/// The settings object's template: a round gear button in the top-right corner of every scene (the
/// letters button beside it, hidden until the song book shows it), and the settings card it opens.
/// </summary>
internal static class SettingsLayout
{
    public const string TemplatePath = "Settings";

    // The corner buttons match the song book's navigation buttons in size and sit on the middle of its bar.
    public const float CornerButtonSize = 84f;
    /// <summary>
    /// The right and top distances run from the safe area's top-right corner to the gear's edges;
    /// the gap is the space between the two buttons.
    /// </summary>
    public const float CornerRight = 44f;
    public const float CornerTop = 23f;
    public const float CornerGap = 24f;

    private const float CardWidth = 820f;
    private const float RowHeight = 104f;

    /// <summary>
    /// Colour of the slider's unfilled strip; the switches use their own off colour.
    /// </summary>
    private static readonly Color Track = Palette.Hex("E6E0F0");

    public static SceneObject Build()
    {
        var root = Ui.Canvas(SettingsPaths.Name.Settings, sortingOrder: 100);
        var settings = root.sceneObject.AddComponent<SettingsManager>();
        // May be null when no audio system is running yet; SetVolume then looks the mixer up again
        // each time it is called.
        settings.masterMixer = AudioSystem.Current?.Mixer;
        // Set before BuildCard runs, because the narration switch copies this reference into its
        // ToggleSounds. It sits on the root and not in the window, so closing the window does not
        // switch off the source that plays the closing click.
        settings.uiSounds = root.sceneObject.AddComponent(new AudioSource { clip = Resources.Load<AudioClip>("sounds/click") });

        // The corner buttons keep to the safe area; the veil behind the card covers the whole screen.
        var corner = Ui.Node(SettingsPaths.Name.SafePanel, root).Fit();
        corner.sceneObject.AddComponent<SafeArea>();

        // Offsets are negative because the button hangs from the top-right corner: -44 moves it
        // left and -23 moves it down.
        var gear = CornerButton(corner, SettingsPaths.Name.SettingsButton, Palette.Note(6), new Vector2(-CornerRight, -CornerTop));
        BuildGear(gear.transform, Palette.Note(6));
        settings.settingsButton = gear;
        gear.onClick.AddPersistentListener(settings.OpenSettingsWindow);
        gear.onClick.AddPersistentListener(settings.PlayClick);

        // Lands left of the gear: 44 + 84 + 24 = 152 units in from the right edge, at the same
        // height. No listener is added here, since the scene that shows the button binds it, and
        // the manager hides it again on every scene load.
        var eyeball = CornerButton(corner, SettingsPaths.Name.Eyeball, Palette.Note(4), new Vector2(-CornerRight - CornerButtonSize - CornerGap, -CornerTop));
        BuildLetters(eyeball.transform);
        eyeball.sceneObject.SetActive(false);
        settings.eyeball = eyeball;

        var window = Ui.Node(SettingsPaths.Name.Window, root).Fit();
        // The veil takes every press, so nothing behind the open card reacts.
        window.Fill(Palette.Night.WithAlpha(0.45f));
        var card = BuildCard(window, settings);
        // The manager opens and closes this whole object, so the veil and the card come and go
        // together.
        settings.window = window.sceneObject;
        _ = card;
        window.sceneObject.SetActive(false);

        settings.OnValidate();
        return root.sceneObject;
    }

    /// <summary>
    /// Fills the window with the card and stores its controls on the manager. The height of 600 is
    /// only a start, as the fitter replaces it with the column's preferred height. With all five
    /// rows that is 88 padding + 526 rows + 4 gaps of 18 = 686; with one 104-unit row hidden, a gap
    /// goes too and 564 remains.
    /// </summary>
    private static RectTransform BuildCard(RectTransform window, SettingsManager settings)
    {
        var safe = Ui.Node(SettingsPaths.Name.SafeWindow, window).Fit();
        // The window itself ignores the safe area so that the veil reaches the screen's edges;
        // this inner panel centres the card within the safe part.
        safe.sceneObject.AddComponent<SafeArea>();
        var card = Ui.Node(SettingsPaths.Name.Card, safe).Place(new Vector2(0.5f, 0.5f), new Vector2(CardWidth, 600));
        card.Fill(Palette.Card, 56).SoftShadow(12, 0.2f);
        var column = card.sceneObject.AddComponent(new VerticalLayoutGroup
        {
            padding = new RectOffset(56, 56, 40, 48),
            spacing = 18,
            childControlWidth = true,
            childControlHeight = true,
            childForceExpandWidth = true,
            childForceExpandHeight = false,
        });
        card.sceneObject.AddComponent(new ContentSizeFitter { verticalFit = FitMode.PreferredSize });

        var header = Row(card, "Header", 110);
        Ui.Node("Title", header).Fit().Label("Settings", 76, Palette.Night, HorizontalAlignment.Left, HeadingFont.Get());

        var volume = Row(card, "VolumeRow", RowHeight);
        RowLabel(volume, "Volume");
        BuildVolumeIcon(volume);
        settings.volumeSlider = BuildSlider(volume);

        var narration = Row(card, SettingsPaths.Name.NarrationRow, RowHeight);
        RowLabel(narration, "Read to me");
        BuildBookIcon(narration);
        settings.autoPlay = BuildSwitch(narration, SettingsPaths.Name.AutoPlayToggle);
        // The manager hides the row through this reference in the song book, and the column closes
        // up over it.
        settings.narrationRow = narration.sceneObject;
        // Shares the panel's click source, whose volume the manager sets to 0 while sound effects
        // are off, so this one setting governs the switch's sounds as well.
        settings.autoPlay.sceneObject.AddComponent(new ToggleSounds
        {
            onSound = Resources.Load<AudioClip>("sounds/click"),
            offSound = Resources.Load<AudioClip>("sounds/tap"),
            audioSource = settings.uiSounds,
        });

        var effects = Row(card, SettingsPaths.Name.SoundFXRow, RowHeight);
        RowLabel(effects, "Sounds");
        BuildNoteIcon(effects);
        settings.soundFX = BuildSwitch(effects, "SoundFXToggle");

        // Hidden on the menu itself; the card then shrinks to the rows above.
        settings.specialButton = BuildMenuButton(card);
        // ExitScene closes the window and loads the menu, so the click is started first.
        settings.specialButton.onClick.AddPersistentListener(settings.PlayClick);
        settings.specialButton.onClick.AddPersistentListener(settings.ExitScene);

        var close = RoundButton(card, SettingsPaths.Name.CloseButton, Palette.Note(0), new Vector2(-24, -24), 92);
        // Without this the column would stack the button as one more row instead of leaving it in
        // the card's corner.
        close.sceneObject.AddComponent(new LayoutElement { ignoreLayout = true });
        BuildCross(close.transform);
        close.onClick.AddPersistentListener(settings.PlayClick);
        close.onClick.AddPersistentListener(settings.CloseSettingsWindow);
        // The scope sits on the window and so is active only while the card is open. Its cancel
        // button is the close button, whose listeners play the click and close the window.
        window.sceneObject.AddComponent(new FocusScope { cancelButton = close });

        // In the card's bottom padding and outside the rows, so the card keeps its size.
        var version = Ui.Node(SettingsPaths.Name.Version, card).Place(new Vector2(1f, 0f), new Vector2(360, 40), new Vector2(-56, 4), new Vector2(1f, 0f));
        // The text box is 40 high and starts 4 above the card's edge, so it ends at 44, inside the
        // 48 of bottom padding. A smaller padding or a larger box would run it into the last row.
        version.sceneObject.AddComponent(new LayoutElement { ignoreLayout = true });
        version.Label("Version " + AppVersion.Text, 26, Palette.Night.WithAlpha(0.55f), HorizontalAlignment.Right, GameFonts.Reading);

        column.OnValidate();
        return card;
    }

    /// <summary>
    /// Adds an empty strip to the card's column. The column controls its size: the width becomes
    /// the card's 820 less 2 × 56 padding, which is 708, and the height comes from the layout
    /// element. Equal minimum and preferred heights keep the row from being squeezed.
    /// </summary>
    private static RectTransform Row(RectTransform card, string name, float height)
    {
        var row = Ui.Node(name, card);
        row.sceneObject.AddComponent(new LayoutElement { preferredHeight = height, minHeight = height });
        return row;
    }

    /// <summary>
    /// Starts 96 units in, which leaves the left end free for the row's icon; the icons drawn below
    /// end at about 70.
    /// </summary>
    private static void RowLabel(RectTransform row, string text)
    {
        Ui.Node("Label", row).Place(new Vector2(0f, 0.5f), new Vector2(300, RowHeight), new Vector2(96, 0), new Vector2(0f, 0.5f))
            .Label(text, 50, Palette.Night, HorizontalAlignment.Left, GameFonts.Reading);
    }

    /// <summary>
    /// Draws one piece of an icon. The pivot is the piece's centre, so the offset gives where its
    /// middle lies from the anchor and a rotation turns it on the spot. Pieces take no presses,
    /// which leaves those to the button or row beneath.
    /// </summary>
    private static Image Shape(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, Color color, float radius = 0f, float degrees = 0f)
    {
        var node = Ui.Node(name, parent).Place(anchor, size, offset, new Vector2(0.5f, 0.5f));
        if (degrees != 0f)
        {
            node.localEulerAngles = new Vector3(0f, 0f, degrees);
        }
        var image = node.Fill(color, radius);
        image.raycastTarget = false;
        return image;
    }

    // Drawn at 104 units and scaled to the corner size, so the gear and the letters keep their proportions.
    private static Button CornerButton(RectTransform parent, string name, Color color, Vector2 offset)
    {
        var button = RoundButton(parent, name, color, offset);
        var scale = CornerButtonSize / 104f;
        // The pivot is the top-right corner, so the button shrinks towards it: 104 × 84/104 gives
        // 84 units, and the offset still measures to the visible edge.
        button.transform.localScale = new Vector3(scale, scale, 1f);
        return button;
    }

    /// <summary>
    /// Anchor and pivot are both the parent's top-right corner, so the offset is the distance
    /// between the two corners. A corner radius of half the size makes the square a circle.
    /// </summary>
    private static Button RoundButton(RectTransform parent, string name, Color color, Vector2 offset, float size = 104f)
    {
        var rt = Ui.Node(name, parent).Place(new Vector2(1f, 1f), new Vector2(size, size), offset, new Vector2(1f, 1f));
        var face = rt.Fill(color, size / 2f);
        face.SoftShadow(5, 0.22f);
        var button = rt.sceneObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.OnValidate();
        return button;
    }

    /// <summary>
    /// Takes the button's own colour for the hole, so that the wheel looks pierced; passing another
    /// colour would show a dot instead.
    /// </summary>
    private static void BuildGear(Transform button, Color face)
    {
        var centre = new Vector2(0.5f, 0.5f);
        for (var i = 0; i < 8; i++)
        {
            // Eight teeth, 45 degrees apart, with centres 25 units from the middle. Each is turned
            // by its own angle so that a flat side faces outwards: tooth 1 sits at about (17.7,
            // 17.7), turned 45 degrees. Teeth reach 25 + 9 = 34 units out, 10 beyond the wheel's
            // radius of 24.
            var angle = i * MathF.PI / 4f;
            var at = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 25f;
            Shape(button, "Tooth" + i, centre, new Vector2(18, 18), at, Palette.Card, 4, i * 45f);
        }
        Shape(button, "Wheel", centre, new Vector2(48, 48), Vector2.Zero, Palette.Card, 24);
        Shape(button, "Hole", centre, new Vector2(20, 20), Vector2.Zero, face, 10);
    }

    // "Aa": the button shows and hides the letters on the keys, so it shows letters.
    private static void BuildLetters(Transform button)
    {
        var label = Ui.Node("Letters", button).Fit(0, 4, 0, 0).Label("Aa", 50, Palette.Card, HorizontalAlignment.Center, HeadingFont.Get());
        // Keeps the two letters on one line whatever the width of the font.
        label.enableWordWrapping = false;
    }

    /// <summary>
    /// Two equal bars crossed at their centres, at 45 and -45 degrees; the radius is half their
    /// thickness, which rounds the ends.
    /// </summary>
    private static void BuildCross(Transform button)
    {
        var centre = new Vector2(0.5f, 0.5f);
        Shape(button, "Bar1", centre, new Vector2(46, 11), Vector2.Zero, Palette.Card, 5.5f, 45f);
        Shape(button, "Bar2", centre, new Vector2(46, 11), Vector2.Zero, Palette.Card, 5.5f, -45f);
    }

    /// <summary>
    /// Three rising bars on a common base line. Each is placed by its middle, so half its height is
    /// added to -23: heights 18, 32 and 46 give middles at -14, -7 and 0, and every bar starts at
    /// -23.
    /// </summary>
    private static void BuildVolumeIcon(RectTransform row)
    {
        for (var i = 0; i < 3; i++)
        {
            var h = 18 + (i * 14);
            Ui.Node("Bar" + i, row).Place(new Vector2(0f, 0.5f), new Vector2(14, h), new Vector2(10 + (i * 22), -23 + (h / 2f)), new Vector2(0f, 0.5f))
                .Fill(Palette.Note(i), 5).raycastTarget = false;
        }
    }

    /// <summary>
    /// The cover spans 4 to 70 across the row. The pages span 8.5 to 35.5 and 38.5 to 65.5, and the
    /// 3 units of cover left between them read as the spine.
    /// </summary>
    private static void BuildBookIcon(RectTransform row)
    {
        var at = new Vector2(0f, 0.5f);
        Shape(row, "Cover", at, new Vector2(66, 46), new Vector2(37, 0), Palette.Note(5), 8);
        Shape(row, "LeftPage", at, new Vector2(27, 36), new Vector2(22, 2), Palette.Card, 4);
        Shape(row, "RightPage", at, new Vector2(27, 36), new Vector2(52, 2), Palette.Hex("F0F0FF"), 4);
    }

    /// <summary>
    /// The stem's lower end, at -15, is hidden in the head, whose middle is at -14, so the pieces
    /// join without a gap; moving one means moving the others.
    /// </summary>
    private static void BuildNoteIcon(RectTransform row)
    {
        var at = new Vector2(0f, 0.5f);
        Shape(row, "Head", at, new Vector2(30, 24), new Vector2(28, -14), Palette.Note(0), 12, -20f);
        Shape(row, "Stem", at, new Vector2(7, 50), new Vector2(40, 10), Palette.Note(0), 3);
        Shape(row, "Flag", at, new Vector2(24, 9), new Vector2(50, 28), Palette.Note(0), 4, -35f);
    }

    private static Slider BuildSlider(RectTransform row)
    {
        var rt = Ui.Node("VolumeSlider", row);
        rt.anchorMin = new Vector2(0f, 0.5f);
        rt.anchorMax = new Vector2(1f, 0.5f);
        rt.pivot = new Vector2(1f, 0.5f);
        // The anchors span the row, so this is a difference: in a 708-unit row the slider is 708 -
        // 360 = 348 wide. With its right edge 16 in, it runs from 344 to 692.
        rt.sizeDelta = new Vector2(-360, 72);
        rt.anchoredPosition = new Vector2(-16, 0);
        // The whole strip takes presses, so a finger near the thin track still moves it.
        var hit = rt.Fill(Palette.Card.WithAlpha(0f));

        // Insets of 22 above and below leave 72 - 44 = 28 units of height, and the radius of 14
        // rounds the ends fully. The fill area repeats these insets so that the fill covers the
        // track exactly.
        var track = Ui.Node("Track", rt).Fit(0, 22, 0, 22);
        track.Fill(Track, 14).raycastTarget = false;
        var fillArea = Ui.Node("FillArea", rt).Fit(0, 22, 0, 22);
        var fill = Ui.Node("Fill", fillArea).Fit();
        fill.Fill(Palette.Note(3), 14).raycastTarget = false;

        // The inset keeps the knob's middle 28 units from either end; being 64 wide, the knob then
        // overhangs the track by only 4.
        var handleArea = Ui.Node("HandleArea", rt).Fit(28, 0, 28, 0);
        var handle = Ui.Node("Handle", handleArea);
        // Anchored at the right end, in keeping with the starting value of 1.
        handle.anchorMin = new Vector2(1f, 0f);
        handle.anchorMax = new Vector2(1f, 1f);
        handle.sizeDelta = new Vector2(64, -4);
        handle.pivot = new Vector2(0.5f, 0.5f);
        var knob = handle.Fill(Palette.Card, 32);
        knob.raycastTarget = false;
        knob.softEdgeWidth = 6;
        knob.softEdgeColor = Palette.Night.WithAlpha(0.25f);
        Shape(handle, "Dot", new Vector2(0.5f, 0.5f), new Vector2(26, 26), Vector2.Zero, Palette.Note(3), 13);

        var slider = rt.sceneObject.AddComponent<Slider>();
        // The range is set before the value, and the manager's Start relies on it: a stored volume
        // that the slider does not keep unchanged is logged and replaced by the slider's own. The
        // minimum stays above zero because the volume goes through a logarithm.
        slider.minValue = SettingsManager.MinimumVolume;
        slider.maxValue = 1f;
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.targetGraphic = hit;
        // Only a starting value; the manager's Start puts the stored volume here before it begins
        // to listen for changes.
        slider.value = 1f;
        slider.OnValidate();
        return slider;
    }

    private static Toggle BuildSwitch(RectTransform row, string name)
    {
        var rt = Ui.Node(name, row).Place(new Vector2(1f, 0.5f), new Vector2(150, 80), new Vector2(-16, 0), new Vector2(1f, 0.5f));
        var track = rt.Fill(Palette.Hex("D9D3E6"), 40);
        // The knob fits the track's height: 7 + 66 + 7 = 80.
        var knob = Ui.Node("Knob", rt).Place(new Vector2(0f, 0.5f), new Vector2(66, 66), new Vector2(7, 0), new Vector2(0f, 0.5f));
        var knobImage = knob.Fill(Palette.Card, 33);
        knobImage.raycastTarget = false;
        knobImage.SoftShadow(3, 0.2f);

        var toggle = rt.sceneObject.AddComponent<Toggle>();
        toggle.targetGraphic = track;
        toggle.OnValidate();
        // The look receives the same off colour and inset that the track and knob were drawn with
        // above; change both places together, or the switch's first drawing and its later states
        // will differ.
        rt.sceneObject.AddComponent(new ToggleSwitchLook
        {
            toggle = toggle,
            track = track,
            knob = knob,
            onColor = Palette.Note(3),
            offColor = Palette.Hex("D9D3E6"),
            knobInset = 7,
        });
        return toggle;
    }

    private static Button BuildMenuButton(RectTransform card)
    {
        var rt = Ui.Node(SettingsPaths.Name.MenuButton, card);
        // The button is itself a row of the card's column, so it needs its own height here; the
        // radius of 52 is half of it.
        rt.sceneObject.AddComponent(new LayoutElement { preferredHeight = 104, minHeight = 104 });
        var face = rt.Fill(Palette.Note(5), 52);
        face.SoftShadow(5, 0.2f);
        var button = rt.sceneObject.AddComponent<Button>();
        button.targetGraphic = face;

        // A little house: a square body under a roof made of two sloping bars.
        var content = Ui.Node("Content", rt).Place(new Vector2(0.5f, 0.5f), new Vector2(420, 104));
        var house = Ui.Node("House", content).Place(new Vector2(0f, 0.5f), new Vector2(64, 64), new Vector2(10, 0), new Vector2(0f, 0.5f));
        // Body and door share a bottom edge at -27, and the door has the button's colour so that
        // it looks cut out. The roof bars lean 38 degrees towards each other and overlap slightly
        // at the middle, which closes the ridge.
        Shape(house, "Body", new Vector2(0.5f, 0.5f), new Vector2(40, 30), new Vector2(0, -12), Palette.Card, 4);
        Shape(house, "Door", new Vector2(0.5f, 0.5f), new Vector2(12, 18), new Vector2(0, -18), Palette.Note(5), 3);
        Shape(house, "RoofLeft", new Vector2(0.5f, 0.5f), new Vector2(38, 10), new Vector2(-12, 12), Palette.Card, 5, 38f);
        Shape(house, "RoofRight", new Vector2(0.5f, 0.5f), new Vector2(38, 10), new Vector2(12, 12), Palette.Card, 5, -38f);

        Ui.Node("Label", content).Place(new Vector2(0f, 0.5f), new Vector2(330, 104), new Vector2(94, 0), new Vector2(0f, 0.5f))
            .Label("Back to menu", 46, Palette.Card, HorizontalAlignment.Left, HeadingFont.Get());
        button.OnValidate();
        return button;
    }
}
