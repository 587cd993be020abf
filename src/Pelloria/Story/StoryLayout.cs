using System.Numerics;
using Pelloria.Engine.Audio;
using Pelloria.Engine.Content;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.Text;
using Pelloria.Engine.UI;
using Pelloria.Engine.UI.Events;
using Pelloria.Story;

namespace Pelloria.Scenes;

/// <summary>
/// The storybook: the picture card above, the page card below with the page text, the play toggle, the
/// page number and the page buttons, and the way home. One page object per page of the book found in
/// the assets; with no book, one friendly page that says so.
/// </summary>
internal static class StoryLayout
{
    /// <summary>Margins of the picture card in the safe area (left, bottom, right, top), canvas units.</summary>
    public static readonly Vector4 ArtMargins = new(40, 430, 40, 30);

    public const float PageCardHeight = 350f;
    public const float Gap = 40f;
    public const float ButtonSize = 96f;
    public const float HintWidth = 240f;

    public const string EmptyBookText = "This story is still being written.\nCome back soon!";

    public static void Build()
    {
        var world = World.Current!;
        StoryArtTemplates.Register(world.Resources);
        var alignmentFiles = StoryContent.FindAlignmentFiles(world.Resources);

        var root = Ui.Canvas(StoryPaths.Name.Story);
        var scene = root.sceneObject.AddComponent<Story.Scene>();
        var source = root.sceneObject.AddComponent<AudioSource>();
        scene.wordSource = root.sceneObject.AddComponent<AudioSource>();
        scene.pageTurnSound = root.sceneObject.AddComponent(new AudioSource { clip = Resources.Load<AudioClip>("sounds/page-turn") });

        Ui.Node("Backdrop", root).Fit().Fill(Palette.Background).raycastTarget = false;
        var artCard = SafeNode("ArtCard", root).Fit(ArtMargins.X, ArtMargins.Y, ArtMargins.Z, ArtMargins.W);
        var artFill = artCard.Fill(Palette.Card, 48);
        artFill.raycastTarget = false;
        artFill.SoftShadow(10);
        // The picture sits inside the card's rounded rim, so its square corners stay within the card.
        const float Rim = 16f;
        var sky = Ui.Node("Sky", artCard).Fit(Rim, Rim, Rim, Rim).Fill(Palette.Hex("BFE6FA"), 34);
        sky.raycastTarget = false;
        var illustrations = BuildArtParent(StoryPaths.Name.Illustrations, root, Rim);
        var spines = BuildArtParent(StoryPaths.Name.Spines, root, Rim);
        // A drag on the picture (or a tilt of the device) turns it a few degrees: its layers stand at depths,
        // so the turn shows parallax.
        // The drag area fills a frame cut to the picture, so its own height beyond its anchors is none: a
        // vertical drag has nothing to slide, and the area stays over the picture.
        var touchFrame = SafeNode(StoryPaths.Name.ArtTouchFrame, root).Fit(ArtMargins.X + Rim, ArtMargins.Y + Rim, ArtMargins.Z + Rim, ArtMargins.W + Rim);
        var touch = Ui.Node(StoryPaths.Name.ArtTouch, touchFrame).Fit();
        var area = touch.sceneObject.AddComponent<RawImage>();
        area.color = new Color(1f, 1f, 1f, 0f);
        touch.sceneObject.AddComponent(new global::DragToRotate { targetObjects = [illustrations.sceneObject, spines.sceneObject], interactiveArea = area });

        var canvas = Ui.Node(StoryPaths.Name.Canvas, root).Fit();
        var content = SafeNode(StoryPaths.Name.Content, canvas).Fit();
        var card = Ui.Node(StoryPaths.Name.BR, content);
        card.anchorMin = new Vector2(0f, 0f);
        card.anchorMax = new Vector2(1f, 0f);
        card.pivot = new Vector2(0.5f, 0f);
        card.sizeDelta = new Vector2(-2f * Gap, PageCardHeight);
        card.anchoredPosition = new Vector2(0f, Gap);
        var cardFill = card.Fill(Palette.Card, 48);
        cardFill.raycastTarget = false;
        cardFill.SoftShadow(10);

        // Tall enough for three whole lines at the reading size.
        var pages = Ui.Node(StoryPaths.Name.PageText, card).Fit(176, 22, 270, 30);
        if (alignmentFiles.Count == 0)
        {
            StoryPageLayout.Build(StoryPaths.Name.Page + "1", pages, EmptyBookText);
        }
        for (var i = 0; i < alignmentFiles.Count; i++)
        {
            var file = alignmentFiles[i];
            var text = file is not null && AlignmentFile.TryRead(file.text, out var transcript, out _)
                ? Story.Scene.ReplaceStraightQuotesAndApostrophes(transcript.transcript)
                : string.Empty;
            StoryPageLayout.Build(StoryPaths.Name.Page + (i + 1), pages, text);
        }

        var pageNumber = Ui.Node(StoryPaths.Name.PageNumber, card).Place(new Vector2(1f, 0f), new Vector2(ButtonSize * 2 + 16, 56), new Vector2(-28, 28 + ButtonSize + 6), new Vector2(1f, 0f))
            .Label("1", 44, Palette.Ink, HorizontalAlignment.Center, GameFonts.Reading);
        pageNumber.fontSize = 44;

        // Beside the text, above the page number, where it covers no line of the page.
        var hint = Ui.Node("Hint", card).Place(new Vector2(1f, 1f), new Vector2(HintWidth, 52), new Vector2(-16, -22), new Vector2(1f, 1f))
            .Label("Swipe to turn", 38, StoryLook.Hint, HorizontalAlignment.Center, GameFonts.Reading);
        hint.sceneObject.AddComponent(new RollingTextFade { FadeSpeed = 1f, RolloverCharacterSpread = 10, ColorTint = Color.White });

        // ‹ and › side by side under the page number; a pale disc keeps each one's place while it is hidden,
        // and on the last page a house in the place of › leaves the story as a swipe does.
        var nextAt = new Vector2(-28, 28);
        var previousAt = new Vector2(-28 - ButtonSize - 16, 28);
        StoryButtons.EmptySlot("PrevPlace", card).Place(new Vector2(1f, 0f), new Vector2(ButtonSize, ButtonSize), previousAt, new Vector2(1f, 0f));
        StoryButtons.EmptySlot("NextPlace", card).Place(new Vector2(1f, 0f), new Vector2(ButtonSize, ButtonSize), nextAt, new Vector2(1f, 0f));
        var next = StoryButtons.Round(StoryPaths.Name.NextButton, card, Palette.Note(2), StoryIconShape.Next)
            .Place(new Vector2(1f, 0f), new Vector2(ButtonSize, ButtonSize), nextAt, new Vector2(1f, 0f));
        var previous = StoryButtons.Round("PrevButton", card, Palette.Note(2), StoryIconShape.Previous)
            .Place(new Vector2(1f, 0f), new Vector2(ButtonSize, ButtonSize), previousAt, new Vector2(1f, 0f));
        var end = StoryButtons.Round(StoryPaths.Name.EndButton, card, Palette.Note(5), StoryIconShape.Home)
            .Place(new Vector2(1f, 0f), new Vector2(ButtonSize, ButtonSize), nextAt, new Vector2(1f, 0f));
        next.sceneObject.GetComponent<Button>()!.onClick.AddPersistentListener(scene.NextPage);
        previous.sceneObject.GetComponent<Button>()!.onClick.AddPersistentListener(scene.PreviousPage);
        end.sceneObject.GetComponent<Button>()!.onClick.AddPersistentListener(scene.ExitScene);
        end.sceneObject.SetActive(false);

        var play = StoryButtons.RoundToggle(StoryPaths.Name.PlayToggle, card, Palette.Note(3))
            .Place(new Vector2(0f, 0.5f), new Vector2(112, 112), new Vector2(36, 0), new Vector2(0f, 0.5f));
        play.sceneObject.GetComponent<Toggle>()!.onValueChanged.AddPersistentListener(scene.ToggleNarration);

        var home = StoryButtons.Round(StoryPaths.Name.HomeButton, content, Palette.Note(5), StoryIconShape.Home)
            .Place(new Vector2(0f, 1f), new Vector2(ButtonSize, ButtonSize), new Vector2(ArtMargins.X + 26, -ArtMargins.W - 26), new Vector2(0f, 1f));
        home.sceneObject.GetComponent<Button>()!.onClick.AddPersistentListener(scene.ExitScene);
        // Escape with no card open goes home, as the house button does.
        content.sceneObject.AddComponent(new FocusScope { modal = false, cancelButton = home.sceneObject.GetComponent<Button>(), firstFocus = next.sceneObject.GetComponent<Button>() });

        // The gear's centre mirrors the home button's: as far in from the right as home is from the left.
        var homeCentre = new Vector2(ArtMargins.X + 26 + (ButtonSize / 2f), ArtMargins.W + 26 + (ButtonSize / 2f));
        scene.cornerButtonsInset = homeCentre - new Vector2(
            SettingsLayout.CornerRight + (SettingsLayout.CornerButtonSize / 2f),
            SettingsLayout.CornerTop + (SettingsLayout.CornerButtonSize / 2f));
        scene.alignmentJsons = alignmentFiles;
        scene.source = source;
        scene.prevPageButton = previous.sceneObject;
        scene.nextPageButton = next.sceneObject;
        scene.endButton = end.sceneObject;
        scene.playToggle = play.sceneObject;
        scene.OnValidate();
    }

    private static RectTransform SafeNode(string name, Transform parent)
    {
        var node = Ui.Node(name, parent);
        node.sceneObject.AddComponent<SafeAreaAnchors>();
        return node;
    }

    private static RectTransform BuildArtParent(string name, RectTransform root, float rim)
    {
        var art = SafeNode(name, root).Fit(ArtMargins.X + rim, ArtMargins.Y + rim, ArtMargins.Z + rim, ArtMargins.W + rim);
        art.sceneObject.AddComponent<RectMask>();
        return art;
    }
}
