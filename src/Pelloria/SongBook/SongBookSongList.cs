using System.Numerics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.Text;
using Pelloria.Engine.UI;
using Pelloria.Engine.UI.Events;

namespace Pelloria.Scenes;

/// <summary>
/// The song list: a canvas of its own over a veil, a card with a scrolling column of rows (copies of the
/// row template, each with its title button, delete button and highlight) and the button that loads the
/// chosen song.
/// </summary>
internal static class SongBookSongList
{
    // Tall enough for three rows of songs above the two save buttons and the open button.
    public static readonly Vector2 CardSize = new(CardWidth, 928);
    public const float RowHeight = 112f;
    private const float RowSpacing = 16f;

    public const string ImportWord = "Open a song…";

    /// <summary>The delete button: 92 units is 48 px or more on every screen the app fits, 1024 × 600 and the phone included.</summary>
    public const float BinSize = 92f;
    public static readonly Color RowColor = Palette.Hex("FFF4E6");
    public static readonly Color HighlightColor = Palette.Hex("FFC145");

    /// <summary>The heading over the songs that come with the app.</summary>
    public const string ShelfWord = "Songs to learn";

    /// <summary>The disc colour of a song that comes with the app, apart from the child's own.</summary>
    public static readonly Color ShelfColor = Palette.Note(3);
    private const float HeadingHeight = 88f;
    private const float StarSize = 64f;

    // Room under the list for the row of save buttons above the open button.
    private const float ListBottom = 304f;
    private const float SaveRowY = 176f;

    // The four buttons stand in two even rows as wide as the song rows above them.
    private const float ButtonGap = 32f;
    private const float ButtonWidth = (CardWidth - 96f - ButtonGap) / 2f;
    private const float ButtonCentre = (ButtonWidth + ButtonGap) / 2f;
    private const float CardWidth = 1100f;
    private const float StatusHeight = 132f;

    public static void Build(RectTransform root, global::SongBook song)
    {
        var dialogue = Ui.Node(SongBookPaths.Name.SongList, root).Fit();
        // Above the settings' corner buttons too: while a dialogue is open, only the dialogue answers.
        dialogue.sceneObject.AddComponent(new Canvas { overrideSorting = true, sortingOrder = SongBookCards.DialogueSortingOrder });
        var veil = SongBookCards.VeilNode(SongBookPaths.Name.Veil, dialogue);
        var card = SongBookCards.Card(SongBookPaths.Name.Card, veil, CardSize);
        SongBookCards.Heading(card, "My songs", SongBookGlyphShape.Folder, SongBookNav.OpenYellow);
        var close = SongBookCards.CloseButton(card);
        close.onClick.AddPersistentListener(song.CloseDialogueWindow);
        dialogue.sceneObject.AddComponent(new FocusScope { cancelButton = close });

        var list = Ui.Node(SongBookPaths.Name.List, card).Fit(48, ListBottom, 48, 172);
        // One notch of the wheel moves the list by one row, as a family expects of a list.
        var scroll = list.sceneObject.AddComponent(new ScrollRect { horizontal = false, vertical = true, movementType = MovementType.Clamped, scrollSensitivity = RowHeight + RowSpacing });
        var viewport = Ui.Node(SongBookPaths.Name.Viewport, list).Fit();
        viewport.sceneObject.AddComponent<RectMask>();
        viewport.Fill(Color.Clear);

        var hint = Ui.Node("EmptyHint", viewport).Fit();
        hint.Label("No songs yet.\nRecord one with the red button!", 48, Palette.SoftInk, HorizontalAlignment.Center, GameFonts.Reading);

        var content = Ui.Node(SongBookPaths.Name.Songs, viewport);
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = Vector2.One;
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = Vector2.Zero;
        content.sceneObject.AddComponent(new VerticalLayoutGroup
        {
            spacing = RowSpacing,
            padding = new RectOffset(0, 0, 4, 4),
            childControlWidth = true,
            childControlHeight = true,
            childForceExpandWidth = true,
            childForceExpandHeight = false,
        });
        content.sceneObject.AddComponent(new ContentSizeFitter { verticalFit = FitMode.PreferredSize });
        scroll.content = content;
        scroll.viewport = viewport;
        list.sceneObject.AddComponent(new EmptyListHint { list = content.sceneObject, hint = hint.sceneObject });

        // From the computer on the left, the chosen song on the right.
        var import = SongBookCards.Pill(SongBookPaths.Name.BtnImport, card, ImportWord, SongBookGlyphShape.Plus, Palette.Note(5), new Vector2(-ButtonCentre, 48), ButtonWidth);
        import.onClick.AddPersistentListener(song.OpenSongFromComputer);
        var load = SongBookCards.Pill(SongBookPaths.Name.BtnLoad, card, "Open", SongBookGlyphShape.OpenFolder, SongBookNav.PlayGreen, new Vector2(ButtonCentre, 48), ButtonWidth);
        load.onClick.AddPersistentListener(song.LoadSelected);
        load.interactable = false;
        load.sceneObject.AddComponent(new LoadButtonState { song = song });

        BuildExport(card, list, song);

        var templates = Ui.Node("Templates", card).Fit();
        templates.sceneObject.SetActive(false);
        song.songFile = BuildRow(templates);
        song.shelfHeading = BuildShelfHeading(templates);
        song.openContent = content.sceneObject;
        song.openDialogue = dialogue.sceneObject;
        song.listConfirm = SongBookConfirm.Build(veil);
        dialogue.sceneObject.SetActive(false);
    }

    // Two ways to send the chosen song out, and the strip that says how it went, which lifts the list's foot while it shows.
    private static void BuildExport(RectTransform card, RectTransform list, global::SongBook song)
    {
        var export = card.sceneObject.AddComponent(new SongExport { song = song, list = list, statusRoom = StatusHeight + 12 });
        var asSong = SongBookCards.Pill(SongBookPaths.Name.BtnSaveSong, card, "Save song", SongBookGlyphShape.Note, SongBookNav.OpenYellow, new Vector2(-ButtonCentre, SaveRowY), ButtonWidth);
        asSong.onClick.AddPersistentListener(export.SaveAsSongFile);
        var asSound = SongBookCards.Pill(SongBookPaths.Name.BtnSaveSound, card, "Save sound", SongBookGlyphShape.Speaker, Palette.Note(5), new Vector2(ButtonCentre, SaveRowY), ButtonWidth);
        asSound.onClick.AddPersistentListener(export.SaveAsSound);
        foreach (var button in new[] { asSong, asSound })
        {
            button.interactable = false;
            button.sceneObject.AddComponent(new LoadButtonState { song = song });
        }

        var status = Ui.Node(SongBookPaths.Name.ExportStatus, card).Place(new Vector2(0.5f, 0f), new Vector2(CardSize.X - 96, StatusHeight), new Vector2(0, ListBottom), new Vector2(0.5f, 0f));
        status.Fill(RowColor, 34);
        export.status = status.sceneObject;
        export.statusText = Ui.Node(SongBookPaths.Name.Line, status).Fit(28, 30, 28, 8).Label(string.Empty, 34, Palette.Ink, HorizontalAlignment.Center, GameFonts.Reading);
        var track = Ui.Node(SongBookPaths.Name.Bar, status).Fit(40, 12, 40, 106);
        track.Fill(Palette.SoftInk.WithAlpha(0.25f), 11);
        var fill = Ui.Node("Fill", track);
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = new Vector2(0f, 1f);
        fill.sizeDelta = Vector2.Zero;
        fill.Fill(SongBookNav.PlayGreen, 11);
        export.bar = track.sceneObject;
        export.barFill = fill;
        track.sceneObject.SetActive(false);
        status.sceneObject.SetActive(false);
    }

    private static SceneObject BuildRow(RectTransform templates)
    {
        var row = Ui.Node("SongRow", templates);
        row.sizeDelta = new Vector2(CardSize.X - 96, RowHeight);
        row.sceneObject.AddComponent(new LayoutElement { preferredHeight = RowHeight, minHeight = RowHeight });
        row.Fill(RowColor, 34);
        var behaviour = row.sceneObject.AddComponent<SongListRow>();

        var highlight = Ui.Node(SongBookPaths.Name.Highlight, row).Fit();
        highlight.Fill(HighlightColor, 34).raycastTarget = false;
        highlight.sceneObject.SetActive(false);

        var titleButton = Ui.Node(SongBookPaths.Name.BtnTitle, row).Fit(0, 0, 124, 0);
        var hit = titleButton.Fill(Color.Clear, 34);
        behaviour.titleButton = titleButton;
        var choose = titleButton.sceneObject.AddComponent<Button>();
        choose.targetGraphic = hit;
        choose.onClick.AddPersistentListener(behaviour.Choose);
        // Space chooses a row as a tap does; Enter chooses it and opens it.
        choose.onSubmit.AddPersistentListener(behaviour.Open);
        // A green ring round the disc marks the song on the roll.
        var ring = Ui.Node(SongBookPaths.Name.OnRoll, titleButton).Place(new Vector2(0f, 0.5f), new Vector2(96, 96), new Vector2(12, 0), new Vector2(0f, 0.5f));
        ring.Fill(SongBookNav.PlayGreen, 48).raycastTarget = false;
        ring.sceneObject.SetActive(false);
        behaviour.onRollMark = ring.sceneObject;
        var disc = Ui.Node("Disc", titleButton).Place(new Vector2(0f, 0.5f), new Vector2(72, 72), new Vector2(24, 0), new Vector2(0f, 0.5f));
        var discFace = disc.Fill(Palette.Note(5), 36);
        discFace.raycastTarget = false;
        behaviour.disc = discFace;
        SongBookNav.Glyph(disc, SongBookGlyphShape.Note, 42, Palette.Note(5));
        // The star of a song played through in follow me, at the title's end, clear of the delete button.
        var star = Ui.Node(SongBookPaths.Name.Star, titleButton).Place(new Vector2(1f, 1f), new Vector2(StarSize, StarSize), new Vector2(-12, -(RowHeight - StarSize) / 2f), new Vector2(1f, 1f));
        SongBookNav.Glyph(star, SongBookGlyphShape.Star, StarSize, RowColor).color = SongBookFollow.StarGold;
        star.sceneObject.SetActive(false);
        behaviour.starMark = star.sceneObject;
        var title = Ui.Node(SongBookPaths.Name.Title, titleButton).Fit(120, 0, 24 + StarSize, 0);
        title.Label(string.Empty, 50, Palette.Ink, HorizontalAlignment.Left, GameFonts.Reading);
        behaviour.title = title.sceneObject.AddComponent<EllipsisLabel>();
        behaviour.size = row.sceneObject.GetComponent<LayoutElement>();
        behaviour.lineHeight = RowHeight;

        // Stays in the row's top corner when a chosen row grows to show its whole title.
        var scrapRect = Ui.Node(SongBookPaths.Name.BtnScrap, row).Place(new Vector2(1f, 1f), new Vector2(BinSize, BinSize), new Vector2(-14, -(RowHeight - BinSize) / 2f), new Vector2(1f, 1f));
        var face = scrapRect.Fill(SongBookConfirm.DangerRed, BinSize / 2f);
        var scrap = scrapRect.sceneObject.AddComponent<Button>();
        scrap.targetGraphic = face;
        scrap.onClick.AddPersistentListener(behaviour.Scrap);
        SongBookNav.Glyph(scrapRect, SongBookGlyphShape.Trash, 46, SongBookConfirm.DangerRed);
        behaviour.scrapButton = scrapRect.sceneObject;
        return row.sceneObject;
    }

    // A line of words between the child's songs and the shelf's; nothing on it answers a tap.
    private static SceneObject BuildShelfHeading(RectTransform templates)
    {
        var heading = Ui.Node(SongBookPaths.Name.ShelfHeading, templates);
        heading.sizeDelta = new Vector2(CardSize.X - 96, HeadingHeight);
        heading.sceneObject.AddComponent(new LayoutElement { preferredHeight = HeadingHeight, minHeight = HeadingHeight });
        var disc = Ui.Node("Disc", heading).Place(new Vector2(0f, 0.5f), new Vector2(56, 56), new Vector2(32, -6), new Vector2(0f, 0.5f));
        disc.Fill(ShelfColor, 28).raycastTarget = false;
        SongBookNav.Glyph(disc, SongBookGlyphShape.Note, 32, ShelfColor);
        var words = Ui.Node(SongBookPaths.Name.Label, heading).Fit(112, 0, 12, 0).Label(ShelfWord, 44, Palette.SoftInk, HorizontalAlignment.Left, GameFonts.Reading);
        words.raycastTarget = false;
        return heading.sceneObject;
    }
}
