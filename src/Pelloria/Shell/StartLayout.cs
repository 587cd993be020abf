/*
 * Builds the start menu's object tree in code, with Build as the one entry point. Build makes the
 * canvas with its controller, a sound manager and a beat clock, then hands the canvas or its
 * safe-area node to helpers that add the scenery, the title, the two entries and the end group.
 * Siblings are created back to front, so the order of calls decides what covers what. Objects that
 * are looked up later take their names from StartPaths, and the controller receives the two
 * entries' clicks and the finished end group.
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
/// The front door: a sky over green hills, the app's name in the note colours, and two large entries,
/// the storybook and the piano song book. The end group waits, hidden, for the return from the story.
/// </summary>
internal static class StartLayout
{
    /// <summary>
    /// Its length sets the title's width, the number of letters and the length of the beat cycle: 8
    /// letters make 8 * 128 = 1024 units.
    /// </summary>
    private const string Title = "Pelloria";

    public static void Build()
    {
        var canvas = Ui.Canvas(StartPaths.Name.Canvas);
        // The controller sits on the canvas because its Start walks its own children to find the
        // safe-area containers.
        var controller = canvas.sceneObject.AddComponent<Start.Scene>();
        var sounds = new SceneObject("Sounds").AddComponent(new SoundManager { _bankSize = 60 });
        // One beat clock for the whole run; the title's letters bounce to it in turn.
        new SceneObject("BeatClock").AddComponent(new BPeerM { _bpm = 96f });

        BuildScenery(canvas);

        // The controller finds this node by name and moves its anchors on mobile. The scenery
        // hangs on the canvas instead, so it still reaches the screen's edges.
        var safe = Ui.Node(StartPaths.Name.SafeAreaContainer, canvas).Fit();
        BuildTitle(safe, sounds);

        var story = Entry(safe, StartPaths.Name.StoryEntry, -400f, Palette.Note(5), "Storybook");
        // Entry must have created a child with exactly this name; the lookup's result is used
        // without a null check.
        BuildBookIcon((RectTransform)story.transform.Find(StartPaths.Name.Icon)!);
        story.onClick.AddPersistentListener(controller.StoryStart);

        var piano = Entry(safe, StartPaths.Name.PianoEntry, 400f, Palette.Note(1), "Piano");
        BuildPianoIcon((RectTransform)piano.transform.Find(StartPaths.Name.Icon)!);
        piano.onClick.AddPersistentListener(controller.PianoStart);
        // The first Tab goes to the two ways in, before the title's singing letters.
        safe.sceneObject.AddComponent(new FocusScope { modal = false, firstFocus = story });

        // Built last so that its veil lies over the title and both entries once it is shown.
        controller.end = BuildEndGroup(safe);
        controller.OnValidate();
    }

    private static void BuildScenery(RectTransform canvas)
    {
        var sky = Ui.Node("Sky", canvas).Fit().sceneObject.AddComponent(new CurvedBand { bottomColor = Palette.Hex("CFEFFF") });
        sky.color = Palette.Hex("7FC8F8");
        sky.raycastTarget = false;

        // The far hill comes first and is taller, 0.34 of the canvas against 0.24, so it shows
        // above the near hill that covers its foot.
        Hill(canvas, "FarHill", 0.34f, Palette.Hex("A6DE8F"), new Vector4(0.9f, 1.25f, 0.75f, 0.95f));
        Hill(canvas, "NearHill", 0.24f, Palette.Note(3), new Vector4(0.85f, 1.15f, 0.9f, 1.0f));

        var sun = Ui.Node("Sun", canvas).Place(new Vector2(1f, 1f), new Vector2(140, 140), new Vector2(-260, -220), new Vector2(0.5f, 0.5f));
        var sunImage = sun.Fill(Palette.Hex("FFD95A"), 70);
        sunImage.softEdgeWidth = 26;
        sunImage.softEdgeColor = Palette.Hex("FFE98A").WithAlpha(0.55f);
        sunImage.raycastTarget = false;

        var cloud = Ui.Node("Cloud", canvas).Place(new Vector2(0f, 1f), new Vector2(240, 130), new Vector2(110, -120), new Vector2(0f, 1f));
        // Puff positions count from the cloud's bottom left corner. The second puff reaches 30 +
        // 100 = 130, the cloud's full height.
        Puff(cloud, new Vector2(0, 0), new Vector2(240, 80));
        Puff(cloud, new Vector2(50, 30), new Vector2(100, 100));
        Puff(cloud, new Vector2(130, 40), new Vector2(80, 80));
    }

    /// <summary>
    /// Anchors with zero offsets tie the hill to the canvas's full width and to a share of its
    /// height, so it scales with the screen.
    /// </summary>
    private static void Hill(RectTransform canvas, string name, float height, Color color, Vector4 crest)
    {
        var hill = Ui.Node(name, canvas);
        hill.anchorMin = Vector2.Zero;
        hill.anchorMax = new Vector2(1f, height);
        hill.offsetMin = Vector2.Zero;
        hill.offsetMax = Vector2.Zero;
        var band = hill.sceneObject.AddComponent(new CurvedBand { top = crest, bottom = Vector4.Zero });
        band.color = color;
        band.raycastTarget = false;
    }

    private static void Puff(RectTransform cloud, Vector2 bottomLeft, Vector2 size)
    {
        var puff = Ui.Node("Puff", cloud).Place(Vector2.Zero, size, bottomLeft, Vector2.Zero);
        // Half the shorter side rounds the ends fully: 240 by 80 gives radius 40, a pill, and 100
        // by 100 gives 50, a circle.
        puff.Fill(Palette.Card, Math.Min(size.X, size.Y) / 2f).raycastTarget = false;
    }

    private static void BuildTitle(RectTransform safe, SoundManager sounds)
    {
        var title = Ui.Node(StartPaths.Name.Title, safe).Place(new Vector2(0.5f, 1f), new Vector2(Title.Length * 128, 230), new Vector2(0, -50), new Vector2(0.5f, 1f));
        for (var i = 0; i < Title.Length; i++)
        {
            // Letter i starts at i * 128, so the eighth starts at 896 and ends at 1024, the
            // title's right edge.
            var letter = Ui.Node(StartPaths.Name.Letter + i, title).Place(new Vector2(0f, 0.5f), new Vector2(128, 230), new Vector2(i * 128, 0), new Vector2(0f, 0.5f));
            letter.localEulerAngles = new Vector3(0f, 0f, i % 2 == 0 ? -4f : 4f);
            var text = Title[i].ToString();
            Glyph(letter, "Shadow", text, new Vector2(0, -10), Palette.Night.WithAlpha(0.16f));
            // Eight copies set 45 degrees apart, 7 units from the centre, form the outline. They
            // must come after the shadow and before the face, or they would cover the coloured
            // letter.
            for (var k = 0; k < 8; k++)
            {
                var angle = k * MathF.PI / 4f;
                Glyph(letter, "Outline", text, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 7f, Palette.Card);
            }
            Glyph(letter, "Face", text, Vector2.Zero, Palette.Note(i));
            MakeTappable(letter, sounds);
            // Each letter takes its own index in a cycle as long as the title, so a longer title
            // also means a longer wait between one letter's turns.
            letter.sceneObject.AddComponent(new BeatPulse { beatCycle = Title.Length, beatIndex = i, pulseScale = 0.12f });
        }
    }

    /// <summary>A letter of the title chimes when a child taps it.</summary>
    private static void MakeTappable(RectTransform letter, SoundManager sounds)
    {
        // A fully transparent image gives the button one target the size of the whole letter cell,
        // rather than the shapes of the glyph copies.
        var hit = letter.sceneObject.AddComponent<RawImage>();
        hit.color = new Color(1f, 1f, 1f, 0f);
        var button = letter.sceneObject.AddComponent<Button>();
        button.targetGraphic = hit;
        // Held for the whole chime: it rings out and its own fade ends it, not the player's short release.
        var tone = letter.sceneObject.AddComponent(new TapTone { soundManager = sounds, clipPath = "sounds/tap", volume = 0.8f, duration = 0.8f });
        button.onClick.AddPersistentListener(tone.Play);
    }

    /// <summary>
    /// The node first fits the letter's cell and is then shifted by the offset, so all copies keep
    /// the same size and alignment.
    /// </summary>
    private static void Glyph(RectTransform letter, string name, string text, Vector2 offset, Color color)
    {
        var node = Ui.Node(name, letter).Fit();
        node.anchoredPosition = offset;
        node.Label(text, 170, color, HorizontalAlignment.Center, HeadingFont.Get());
    }

    /// <summary>
    /// The x offset counts from the centre of the safe area. At -400 and 400, cards 660 wide leave
    /// 140 units between them.
    /// </summary>
    private static Button Entry(RectTransform safe, string name, float x, Color iconColor, string label)
    {
        // A blurred shadow under the card: a darker copy, lower, with a soft edge.
        var shadow = Ui.Node(name + "Shadow", safe).Place(new Vector2(0.5f, 0.5f), new Vector2(640, 380), new Vector2(x, -102));
        var shade = shadow.Fill(Palette.Night.WithAlpha(0.14f), 56);
        shade.softEdgeWidth = 22;
        shade.softEdgeColor = Palette.Night.WithAlpha(0.14f);
        shade.raycastTarget = false;

        var card = Ui.Node(name, safe).Place(new Vector2(0.5f, 0.5f), new Vector2(660, 400), new Vector2(x, -90));
        var face = card.Fill(Palette.Card, 60);
        var button = card.sceneObject.AddComponent<Button>();
        button.targetGraphic = face;

        // The icon and label fill the card's height exactly: a 30 margin, 250 of icon and 120 of
        // label make 400.
        var icon = Ui.Node(StartPaths.Name.Icon, card).Place(new Vector2(0.5f, 1f), new Vector2(600, 250), new Vector2(0, -30), new Vector2(0.5f, 1f));
        // The icon lets taps through to the card's face, which is the button's target.
        icon.Fill(iconColor, 40).raycastTarget = false;

        var text = Ui.Node("Label", card).Place(new Vector2(0.5f, 0f), new Vector2(600, 120), new Vector2(0, 0), new Vector2(0.5f, 0f))
            .Label(label, 72, Palette.Night, HorizontalAlignment.Center, HeadingFont.Get());
        text.sceneObject.AddComponent(new BlurredShadow { blurIterations = 2, blurSpread = 1f, effectColor = Palette.Night.WithAlpha(0.05f), effectDistance = new Vector2(0, -3) });
        button.OnValidate();
        return button;
    }

    private static void BuildBookIcon(RectTransform icon)
    {
        // An open book: two pages with curved top and bottom edges meeting at the spine.
        var book = Ui.Node("Book", icon).Place(new Vector2(0.5f, 0.5f), new Vector2(300, 210));
        // The right page's curve values are the left page's in reverse order, so both have 0.81
        // and 0 at the spine. Change one page alone and the edges no longer meet there.
        Page(book, "LeftPage", 0f, Palette.Card, new Vector4(0.857f, 1.05f, 1.05f, 0.81f), new Vector4(0.048f, 0.22f, 0.22f, 0f));
        Page(book, "RightPage", 0.5f, Palette.Hex("F0F0FF"), new Vector4(0.81f, 1.05f, 1.05f, 0.857f), new Vector4(0f, 0.22f, 0.22f, 0.048f));
    }

    /// <summary>
    /// The left value is the page's starting edge as a share of the book's width; each page takes
    /// half, so 0 and 0.5 fill it.
    /// </summary>
    private static void Page(RectTransform book, string name, float left, Color color, Vector4 top, Vector4 bottom)
    {
        var page = Ui.Node(name, book);
        page.anchorMin = new Vector2(left, 0f);
        page.anchorMax = new Vector2(left + 0.5f, 1f);
        page.offsetMin = Vector2.Zero;
        page.offsetMax = Vector2.Zero;
        var band = page.sceneObject.AddComponent(new CurvedBand { top = top, bottom = bottom });
        band.color = color;
        band.raycastTarget = false;
    }

    private static void BuildPianoIcon(RectTransform icon)
    {
        var keys = Ui.Node("Keys", icon).Place(new Vector2(0.5f, 0.5f), new Vector2(7 * 60, 198));
        for (var i = 0; i < 7; i++)
        {
            var rim = Ui.Node("Key" + i, keys).Place(new Vector2(0f, 0.5f), new Vector2(60, 198), new Vector2(i * 60, 0), new Vector2(0f, 0.5f));
            rim.Fill(Palette.Card, 14).raycastTarget = false;
            // The face is inset by 4 on each side, which leaves the rim showing as a border; its
            // radius is smaller to follow the rim's corners.
            Ui.Node("Face", rim).Fit(4, 4, 4, 4).Fill(Palette.Note(i), 11).raycastTarget = false;
        }
        // Each number is the boundary after that many white keys. Boundary 3 is left out because
        // an octave from C has no black key between E and F.
        foreach (var gap in new[] { 1, 2, 4, 5, 6 })
        {
            // Subtracting half the key's width centres it on the boundary: gap 1 spans 42 to 78
            // around 60. Black keys are made after the white ones so they lie on top.
            Ui.Node("Black" + gap, keys).Place(new Vector2(0f, 1f), new Vector2(36, 112), new Vector2((gap * 60) - 18, 0), new Vector2(0f, 1f))
                .Fill(Palette.Night, 9).raycastTarget = false;
        }
    }

    private static CanvasGroup BuildEndGroup(RectTransform safe)
    {
        var end = Ui.Node("End", safe).Fit();
        var group = end.sceneObject.AddComponent<CanvasGroup>();
        end.sceneObject.AddComponent<EndTitleAnim>();
        // The book's closing flourish sounds as the end title appears.
        end.sceneObject.AddComponent(new AudioSource { clip = Resources.Load<AudioClip>("sounds/the-end"), playOnAwake = true });
        // The veil takes the taps that end the title early.
        end.Fill(Palette.Night.WithAlpha(0.28f));

        var card = Ui.Node("EndCard", end).Place(new Vector2(0.5f, 0.5f), new Vector2(920, 440), new Vector2(0, -40));
        card.Fill(Palette.Card, 64).SoftShadow(12, 0.2f);
        // Taps on the card must reach the veil behind it, so the card does not take them.
        card.GetComponent<Image>()!.raycastTarget = false;
        Ui.Node("EndTitle", card).Place(new Vector2(0.5f, 1f), new Vector2(860, 200), new Vector2(0, -50), new Vector2(0.5f, 1f))
            .Label("The End", 140, Palette.Note(5), HorizontalAlignment.Center, HeadingFont.Get());
        Ui.Node("EndLine", card).Place(new Vector2(0.5f, 0f), new Vector2(860, 90), new Vector2(0, 130), new Vector2(0.5f, 0f))
            .Label("What a lovely story!", 56, Palette.SoftInk, HorizontalAlignment.Center, GameFonts.Reading);
        var dots = Ui.Node("Dots", card).Place(new Vector2(0.5f, 0f), new Vector2(7 * 56, 40), new Vector2(0, 60), new Vector2(0.5f, 0f));
        for (var i = 0; i < 7; i++)
        {
            // The offset of 10 centres a 36-wide dot in its 56-wide slot, so the row keeps equal
            // margins at both ends.
            Ui.Node("Dot" + i, dots).Place(new Vector2(0f, 0.5f), new Vector2(36, 36), new Vector2((i * 56) + 10, 0), new Vector2(0f, 0.5f))
                .Fill(Palette.Note(i), 18).raycastTarget = false;
        }
        // Switched off once complete; the controller's Start activates it only when the story has
        // set the ending flag.
        end.sceneObject.SetActive(false);
        return group;
    }
}
