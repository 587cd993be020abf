using System.Numerics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Text;
using Pelloria.Engine.UI;
using Pelloria.Engine.UI.Events;

namespace Pelloria.Scenes;

/// <summary>
/// The main dialogue window over a veil. Its "Window/ContentImage" holds the panels by position, between
/// an empty first child and an empty last one that the window keeps; panel 0 is the save panel.
/// </summary>
internal static class SongBookSavePanel
{
    public static readonly Vector2 CardSize = new(980, 640);

    /// <summary>Why a title cannot be saved: a dark red that reads on the white card.</summary>
    public static readonly Color NoticeRed = Palette.Hex("B3261E");

    public static void Build(RectTransform root, global::SongBook song)
    {
        var dialogue = Ui.Node(SongBookPaths.Name.MainDialogue, root).Fit();
        // Above the settings' corner buttons too: while a dialogue is open, only the dialogue answers.
        dialogue.sceneObject.AddComponent(new Canvas { overrideSorting = true, sortingOrder = SongBookCards.DialogueSortingOrder });
        var veil = SongBookCards.VeilNode(SongBookPaths.Name.Window, dialogue);
        var panels = Ui.Node(SongBookPaths.Name.ContentImage, veil).Fit();
        Ui.Node("Lead", panels).Fit();
        var panel = BuildSavePanel(panels, song);
        Ui.Node("Tail", panels).Fit();
        panel.confirm = SongBookConfirm.Build(veil);
        song.recoveryPrompt = SongBookConfirm.Build(veil, SongBookPaths.Name.Recovery);
        song.scrapDialogue = dialogue.sceneObject;
        dialogue.sceneObject.SetActive(false);
    }

    private static SavePanel BuildSavePanel(RectTransform panels, global::SongBook song)
    {
        var panel = Ui.Node(SongBookPaths.Name.SavePanel, panels).Fit();
        var card = SongBookCards.Card(SongBookPaths.Name.Card, panel, CardSize);
        SongBookCards.Heading(card, "Save your song", SongBookGlyphShape.Note, Palette.Note(5));
        var close = SongBookCards.CloseButton(card);

        var field = Ui.Node(SongBookPaths.Name.TitleInput, card).Place(new Vector2(0.5f, 0.5f), new Vector2(CardSize.X - 112, 120), new Vector2(0, 40));
        var fieldImage = field.Fill(SongBookCards.Field, 36);
        // The title slides in a clipped area, so a long one never runs out of the field.
        var view = new TitleFieldView();
        var area = Ui.Node(SongBookPaths.Name.TextArea, field).Fit(40 - view.margin, 0, 40 - view.margin, 0);
        area.sceneObject.AddComponent<RectMask>();
        var textRect = Ui.Node("Text", area);
        textRect.anchorMin = Vector2.Zero;
        textRect.anchorMax = new Vector2(0f, 1f);
        textRect.pivot = new Vector2(0f, 0.5f);
        textRect.sizeDelta = new Vector2(CardSize.X - 112 - 80, 0f);
        textRect.anchoredPosition = new Vector2(view.margin, 0f);
        var text = textRect.Label(string.Empty, 54, Palette.Ink, HorizontalAlignment.Left, GameFonts.Reading);
        // A title is shown as typed: "<b>" in a name is letters, not mark-up.
        text.richText = false;
        text.enableWordWrapping = false;
        var hint = Ui.Node("Placeholder", area).Fit(view.margin, 0, view.margin, 0).Label("Type a name", 54, Palette.SoftInk, HorizontalAlignment.Left, GameFonts.Reading);
        var input = field.sceneObject.AddComponent(new InputField
        {
            textComponent = text,
            placeholder = hint,
            targetGraphic = fieldImage,
            characterLimit = SongTitleRules.MaxLength,
            caretColor = Palette.Ink,
            caretWidth = 4f,
            // Light enough that a selected title still reads through it.
            selectionColor = new Color(0.66f, 0.8f, 1f, 0.45f),
        });
        input.OnValidate();
        view.input = input;
        view.text = text;
        view.area = area;
        field.sceneObject.AddComponent(view);

        var notice = Ui.Node(SongBookPaths.Name.Notice, card).Place(new Vector2(0.5f, 0.5f), new Vector2(CardSize.X - 112, 112), new Vector2(0, -86))
            .Label(string.Empty, 34, NoticeRed, HorizontalAlignment.Center, GameFonts.Reading);
        notice.richText = false;

        var save = SongBookCards.Pill(SongBookPaths.Name.BtnSave, card, "Save", SongBookGlyphShape.Check, Palette.Note(3), new Vector2(0, 48));
        save.sceneObject.AddComponent(new CheckSongInput { input = input });
        var behaviour = panel.sceneObject.AddComponent(new SavePanel { song = song, input = input, notice = notice });
        // The song's title changes only with a save that reached the disk, so the field's end of edit is
        // not wired to the title: a refused or failed title never shows as the song's name.
        input.onSubmit.AddPersistentListener(_ => behaviour.Save());
        save.onClick.AddPersistentListener(behaviour.Save);
        close.onClick.AddPersistentListener(behaviour.AskToClose);
        panel.sceneObject.AddComponent(new FocusScope { cancelButton = close, firstFocus = input });
        return behaviour;
    }
}
