using System.Numerics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Text;
using Pelloria.Engine.UI;
using Pelloria.Engine.UI.Events;

namespace Pelloria.Scenes;

/// <summary>A question card over a dialogue: "keep" on the left, the step that cannot be undone on the right.</summary>
internal static class SongBookConfirm
{
    public static readonly Vector2 CardSize = new(1040, 560);

    private const float PillWidth = 440f;

    /// <summary>Darker than the note red: white on it, and it on the white card, the cream row and the yellow highlight, all reach 3:1 or more.</summary>
    public static readonly Color DangerRed = Palette.Hex("C62828");

    public const string KeepWord = "Keep it";

    public static ConfirmPrompt Build(RectTransform parent, string name = SongBookPaths.Name.Confirm)
    {
        var node = SongBookCards.VeilNode(name, parent);
        var card = SongBookCards.Card(SongBookPaths.Name.Card, node, CardSize);
        var question = Ui.Node("Question", card).Fit(56, 190, 56, 56).Label(string.Empty, 44, Palette.Ink, HorizontalAlignment.Center, GameFonts.Reading);
        question.richText = false;
        var keep = SongBookCards.Pill(SongBookPaths.Name.BtnKeep, card, KeepWord, SongBookGlyphShape.Check, SongBookNav.PlayGreen, new Vector2(-236, 48), PillWidth);
        var yes = SongBookCards.Pill(SongBookPaths.Name.BtnConfirm, card, string.Empty, SongBookGlyphShape.Trash, DangerRed, new Vector2(236, 48), PillWidth);
        var prompt = node.sceneObject.AddComponent(new ConfirmPrompt
        {
            question = question,
            confirmLabel = yes.transform.Find(SongBookPaths.Name.Label)?.sceneObject.GetComponent<TextLabel>(),
        });
        keep.onClick.AddPersistentListener(prompt.Keep);
        yes.onClick.AddPersistentListener(prompt.Confirm);
        // Escape, like a first Enter, keeps: the step that cannot be undone takes a deliberate choice.
        node.sceneObject.AddComponent(new FocusScope { cancelButton = keep, firstFocus = keep });
        node.sceneObject.SetActive(false);
        return prompt;
    }
}
