using System.Numerics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.UI;

namespace Pelloria.Scenes;

/// <summary>
/// The song book's tutorials: the guide to a first recording, whose cards point at the record and play
/// toggles and a key, and the step tour over the keyboard behind the help button. Built under the song
/// book below its dialogues, so an open dialogue covers a card rather than the other way round; the cards
/// lie over the roll only and never over a control the child needs.
/// </summary>
internal static class TutorialLayout
{
    // Below the navigation bar: the toggles' lower edge is 107 units under the top.
    private const float NavArrowTip = -(SongBookLayout.NavHeight + (SongBookLayout.Margin * 0.5f) - 6f);

    private const float CardTop = NavArrowTip - TutorialCards.ArrowLength - 4f;

    // The keys' upper edge: 70 % of the keyboard area, which takes 68 % of the height.
    private const float KeyTop = 0.68f * 0.7f;

    private static readonly Vector2 NavCardSize = new(760, 290);
    private static readonly Vector2 LastCardSize = new(760, 360);
    private static readonly Vector2 KeyCardSize = new(640, 150);

    public static void Build(RectTransform root, global::SongBook song, KeyboardLayout keyboard, RectTransform navBar)
    {
        var guide = BuildGuide(root, song, keyboard);
        var tour = TutorialStepTour.Build(root, keyboard, song);
        var help = SongBookIcons.RoundButton(TutorialPaths.Name.BtnHelp, navBar, new Vector2(0f, 0.5f), new Vector2(24 + 42 + SongBookIcons.Diameter + 24, 0), Palette.Note(4));
        InfoIcon((RectTransform)help.transform);
        // The tour clears the keys' run-time listeners, so the guide steps aside first.
        help.onClick.AddPersistentListener(guide.Dismiss);
        help.onClick.AddPersistentListener(tour.Restart);
    }

    private static SimpleTutorial BuildGuide(RectTransform root, global::SongBook song, KeyboardLayout keyboard)
    {
        var node = Ui.Node(TutorialPaths.Name.Tutorial, root).Fit();
        var guide = node.sceneObject.AddComponent<SimpleTutorial>();
        var safe = Ui.Node(TutorialPaths.Name.SafeArea, node).Fit();
        var record = song.recordBtn?.transform as RectTransform;
        var play = song.playBtn?.transform as RectTransform;

        var start = NavStep(TutorialPaths.Name.Step1, safe, guide, song, record, NavCardSize,
            "Let's make a song! Tap the red button to record.", SongBookGlyphShape.Record, SongBookNav.RecordRed);
        start.Group.sceneObject.GetComponent<TutorialCardDodge>()!.asideWhileSongLoaded = true;
        var stop = NavStep(TutorialPaths.Name.Step2, safe, guide, song, record, NavCardSize,
            "Play more notes, then tap the red button to stop.", SongBookGlyphShape.Stop, SongBookNav.RecordRed);
        var listen = NavStep(TutorialPaths.Name.Step3, safe, guide, song, play, LastCardSize,
            "Tap the green button to hear your song!", SongBookGlyphShape.Play, SongBookNav.PlayGreen);
        // A direct child of the step, over the card's foot: the guide gives it its button when the step shows.
        var done = TutorialCards.Pill(TutorialPaths.Name.Blocker, listen.Group, "Done", SongBookGlyphShape.Check, SongBookNav.PlayGreen)
            .AnchorAt(1f, CardTop - LastCardSize.Y + 32f, 0f);
        listen.Group.sceneObject.GetComponent<TutorialPointer>()!.follower = done;
        listen.Group.sceneObject.AddComponent(new TutorialCardAboveKeys
        {
            card = listen.Card,
            words = listen.Card.Find(TutorialCards.TextName)?.sceneObject.GetComponent<TextLabel>(),
            foot = done,
            keyboard = keyboard,
        });

        KeyHint(safe, guide, song, keyboard);

        guide.publicSteps = [start.Group.sceneObject, stop.Group.sceneObject, listen.Group.sceneObject];
        guide.recordingToggle = song.recordBtn;
        guide.playNav = song.playbackNav;
        guide.keyboardParent = keyboard.sceneObject;
        guide.songBook = song;
        guide.nextStepButton = listen.Close;
        foreach (var card in guide.publicSteps)
        {
            card.SetActive(false);
        }
        guide.OnValidate();
        return guide;
    }

    private static (RectTransform Group, RectTransform Card, Button Close) NavStep(
        string name, RectTransform safe, SimpleTutorial guide, global::SongBook song, RectTransform? target, Vector2 size, string text, SongBookGlyphShape icon, Color color)
    {
        var group = Ui.Node(name, safe).Fit();
        var footer = size.Y > NavCardSize.Y ? 150f : 0f;
        var card = TutorialCards.Card(TutorialPaths.Name.Card, group, size, text, icon, color, footer).AnchorAt(1f, CardTop, 1f);
        var arrow = TutorialCards.Arrow(group, color, up: true).AnchorAt(1f, NavArrowTip, 1f);
        var close = TutorialCards.CloseButton(card);
        close.onClick.AddPersistentListener(guide.Dismiss);
        group.sceneObject.AddComponent(new TutorialPointer { target = target, arrow = arrow, card = card, bob = -10f });
        Dodge(group, card, song);
        return (group, card, close);
    }

    private static void KeyHint(RectTransform safe, SimpleTutorial guide, global::SongBook song, KeyboardLayout keyboard)
    {
        var group = Ui.Node(TutorialPaths.Name.KeyHint, safe).Fit();
        var color = Palette.Note(2);
        var card = TutorialCards.Card(TutorialPaths.Name.Card, group, KeyCardSize, "Now play a key!", SongBookGlyphShape.Note, color)
            .AnchorAt(KeyTop, TutorialCards.ArrowLength + 2f, 0f);
        var arrow = TutorialCards.Arrow(group, color, up: false).AnchorAt(KeyTop, 6f, 0f);
        TutorialCards.CloseButton(card).onClick.AddPersistentListener(guide.Dismiss);
        var pointer = group.sceneObject.AddComponent(new TutorialPointer { arrow = arrow, card = card, bob = 10f });
        Dodge(group, card, song);
        safe.sceneObject.AddComponent(new TutorialKeyHint { tutorial = guide, hint = group.sceneObject, keyPointer = pointer, keyboardParent = keyboard.sceneObject });
        group.sceneObject.SetActive(false);
    }

    private static void Dodge(RectTransform group, RectTransform card, global::SongBook song)
    {
        var canvasGroup = group.sceneObject.AddComponent<CanvasGroup>();
        group.sceneObject.AddComponent(new TutorialCardDodge { song = song, card = card, group = canvasGroup });
    }

    // A lower-case i of two white shapes: the help button's icon.
    // A question mark, which a child who cannot read yet knows as "show me how".
    private static void InfoIcon(RectTransform button) =>
        SongBookNav.Glyph(button, SongBookGlyphShape.Question, 50, Palette.Note(4));
}
