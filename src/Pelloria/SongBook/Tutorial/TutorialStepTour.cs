using System.Numerics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.UI;
using Pelloria.Engine.UI.Events;

namespace Pelloria.Scenes;

/// <summary>
/// The step tour behind the song book's help button: a welcome, a pick of a colour from three round
/// buttons, a key of any colour, a well done. One card at a time over the roll; the keys stay free.
/// </summary>
internal static class TutorialStepTour
{
    private static readonly Vector2 CardSize = new(900, 300);

    // Over the roll's middle: the roll takes the upper half below the navigation bar.
    private static readonly Vector2 CardAnchor = new(0.5f, 0.72f);

    public static TutorialManager Build(RectTransform root, KeyboardLayout keyboard, global::SongBook song)
    {
        var node = Ui.Node(TutorialPaths.Name.StepTour, root).Fit();
        var tour = node.sceneObject.AddComponent<TutorialManager>();

        var welcome = Step(TutorialPaths.Name.Step0, node, tour, "This is your piano! Every colour plays a note.", SongBookGlyphShape.Note, Palette.Note(5));
        Next(welcome, "Next", SongBookGlyphShape.Play, tour.NextStep);

        var pick = Step(TutorialPaths.Name.Step1, node, tour, "Pick a colour you like!", SongBookGlyphShape.Check, Palette.Note(1));
        var choices = new[] { (TutorialPaths.Name.BtnRed, 0, -150f), (TutorialPaths.Name.BtnYellow, 2, 0f), (TutorialPaths.Name.BtnGreen, 3, 150f) };
        var buttons = new Button[choices.Length];
        for (var i = 0; i < choices.Length; i++)
        {
            var (name, colour, x) = choices[i];
            buttons[i] = SongBookIcons.RoundButton(name, pick, new Vector2(0.5f, 0f), new Vector2(x, 90), Palette.Note(colour));
        }

        // The badge takes the colour picked, so the card shows which colour it asks for.
        var key = Step(TutorialPaths.Name.Step2, node, tour, "Now play a key of that colour!", SongBookGlyphShape.Note, Palette.Note(3));

        var praise = Step(TutorialPaths.Name.Step3, node, tour, "Well done! Now you know your piano.", SongBookGlyphShape.Check, Palette.Note(3));
        // A tick, as on the guide's own Done: the tour ends here, nothing plays.
        Next(praise, "Done", SongBookGlyphShape.Check, tour.NextStep);

        tour.steps = [welcome.sceneObject, pick.sceneObject, key.sceneObject, praise.sceneObject];
        tour.stepSpecificButtons = buttons;
        tour.stepSpecificColours = [.. choices.Select(c => c.Item2)];
        // A key's face in the colour picked, in the card's foot.
        var swatch = Ui.Node(TutorialPaths.Name.Swatch, key).Place(new Vector2(0.5f, 0f), new Vector2(120, 112), new Vector2(0, 28), new Vector2(0.5f, 0f));
        var face = swatch.Fill(Palette.Note(3), 18);
        face.SoftShadow(4, 0.2f);
        face.raycastTarget = false;
        tour.pickedColourImages = [key.Find(TutorialCards.BadgeName)!.sceneObject.GetComponent<Image>()!, face];
        tour.songBook = song;
        tour.keyboardParent = keyboard.sceneObject;
        tour.OnValidate();
        // Opened by the help button; each visit of the scene starts it from its first step.
        node.sceneObject.SetActive(false);
        return tour;
    }

    private static RectTransform Step(string name, RectTransform parent, TutorialManager tour, string text, SongBookGlyphShape icon, Color color)
    {
        var card = TutorialCards.Card(name, parent, CardSize, text, icon, color, 150f);
        card.Place(CardAnchor, CardSize);
        var close = TutorialCards.CloseButton(card);
        close.onClick.AddPersistentListener(tour.EndTutorial);
        // One card at a time: Tab goes round its buttons, Escape ends the tour as the cross does.
        card.sceneObject.AddComponent(new FocusScope { cancelButton = close });
        return card;
    }

    private static void Next(RectTransform card, string word, SongBookGlyphShape icon, Action action)
    {
        var pill = TutorialCards.Pill(TutorialPaths.Name.BtnNext, card, word, icon, Palette.Note(3));
        var button = pill.sceneObject.AddComponent<Button>();
        button.targetGraphic = pill.sceneObject.GetComponent<Image>();
        button.onClick.AddPersistentListener(action);
        button.OnValidate();
    }
}
