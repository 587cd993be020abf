using Pelloria.Engine.Hosting;
using Pelloria.Engine.UI;

namespace Pelloria.Desktop.Tests;

/// <summary>The song book's guide drawn by the real program at each of its cards and its key hint.</summary>
[Collection(SdlCollection.Name)]
public sealed class TutorialScreenshotTests : IDisposable
{
    private static readonly (int R, int G, int B) Red = (0xFF, 0x61, 0x61);
    private static readonly (int R, int G, int B) Yellow = (0xFF, 0xC1, 0x45);
    private static readonly (int R, int G, int B) Green = (0x8D, 0xD4, 0x7B);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pelloria-tutorial-shots-" + Guid.NewGuid().ToString("N"));

    public TutorialScreenshotTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Runs the song book and walks the guide, one control change a frame, up to a given card.</summary>
    private static BeforeEachFrame WalkedTo(GameRuntime game, int changes) => new(game, frame =>
    {
        var change = frame - 3;
        if (change < 0 || change >= changes)
        {
            return;
        }
        using (game.Enter())
        {
            var song = game.World.FindObjectOfType<global::SongBook>()!;
            switch (change)
            {
                case 0:
                    song.recordBtn!.isOn = true;
                    break;
                case 1:
                    // A click without a note: nothing is recorded, so no save panel covers the last card.
                    song.keyboardLayout!.sceneObject.GetComponentsInChildren<Button>()[0].onClick.Invoke();
                    break;
                default:
                    song.recordBtn!.isOn = false;
                    break;
            }
        }
    });

    private Screenshot Shoot(string name, int changes)
    {
        var path = Path.Combine(_folder, name + ".png");
        var options = new DesktopOptions { StartScene = "SongBook", ScreenshotPath = path, Frames = 40, DataDirectory = _folder };
        var exit = DesktopApp.Run(options, ctx => WalkedTo((GameRuntime)GameFactory.Create(ctx), changes));
        Assert.Equal(ExitCodes.Success, exit);
        File.Copy(path, Path.Combine(Path.GetTempPath(), $"pelloria-tutorial-{name}.png"), overwrite: true);
        return Screenshot.Load(path);
    }

    private static double Share(Screenshot shot, int x0, int y0, int x1, int y1, (int R, int G, int B) colour, int tolerance = 6)
    {
        var hits = 0;
        var all = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b) = shot.At(x, y);
                all++;
                if (Math.Abs(r - colour.R) <= tolerance && Math.Abs(g - colour.G) <= tolerance && Math.Abs(b - colour.B) <= tolerance)
                {
                    hits++;
                }
            }
        }
        return (double)hits / all;
    }

    // At 1920 x 1080 canvas units are pixels: the record toggle's centre is at x 1374, the play toggle's at
    // 1590; an arrow's stem runs from 140 to 198 below the top, bobbing up to 10 further down, and the
    // card under it begins at 202.
    [Theory]
    [InlineData("record", 0, 1402, 1402, 442, "red")]
    [InlineData("stop", 2, 1402, 1402, 442, "red")]
    [InlineData("listen", 3, 1618, 1500, 562, "green")]
    public void Each_card_lies_white_under_an_arrow_of_its_controls_colour(string name, int changes, int arrowX, int cardX, int cardBottom, string colour)
    {
        var shot = Shoot(name, changes);
        var tone = colour == "red" ? Red : Green;

        Assert.True(Share(shot, arrowX - 6, 150, arrowX + 6, 196, tone) > 0.9, $"{name}: arrow stem in the control's colour");
        // The badge in the card's top-left corner wears the same colour around its icon.
        Assert.True(Share(shot, cardX - 380 + 76, 244, cardX - 380 + 92, 252, tone) > 0.9, $"{name}: badge colour");
        // The card's lower band, left of any text, is plain white.
        Assert.True(Share(shot, cardX - 330, cardBottom - 24, cardX - 230, cardBottom - 10, (255, 255, 255), 2) > 0.95, $"{name}: white card");
        if (name == "listen")
        {
            // The green Done button sits over the card's foot.
            Assert.True(Share(shot, cardX - 20, 436, cardX + 20, 444, Green) > 0.9, "Done button");
        }
    }

    [Fact]
    public void While_the_guide_waits_for_a_key_a_yellow_arrow_points_down_at_the_yellow_key()
    {
        var shot = Shoot("key", 1);
        // Key tops lie 566 below the top; the arrow's stem spans 482 to 540 above them, on the first E.
        var stem = 0;
        var white = 0;
        for (var x = 0; x < 700; x++)
        {
            if (Share(shot, x, 500, x + 1, 530, Yellow) > 0.9)
            {
                stem++;
            }
        }
        for (var x = 40; x < 700; x += 4)
        {
            if (Share(shot, x, 460, x + 1, 468, (255, 255, 255), 2) > 0.9)
            {
                white++;
            }
        }
        Assert.InRange(stem, 16, 26);
        Assert.True(white > 100, $"a white card above the arrow ({white} columns)");
    }

    [Theory]
    [InlineData("desktop", Scenes.TutorialPaths.Name.BtnRed, 0xFF, 0x61, 0x61)]
    [InlineData("phone", Scenes.TutorialPaths.Name.BtnYellow, 0xFF, 0xC1, 0x45)]
    public void The_help_tour_asks_for_a_key_in_the_colour_picked_and_shows_that_colour(string screen, string button, int r, int g, int b)
    {
        var (shot, badge) = SongBookFromMenu.Capture(screen, _folder, "tour-colour", run =>
        {
            run.Tap(Scenes.TutorialPaths.HelpButton);
            run.Tap(Scenes.TutorialPaths.TourStep(Scenes.TutorialPaths.Name.Step0, Scenes.TutorialPaths.Name.BtnNext));
            run.Tap(Scenes.TutorialPaths.TourStep(Scenes.TutorialPaths.Name.Step1, button));
            run.Frames(2);
            return run.In(() => (
                Badge: run.InWindow(SongBookFromMenu.Box(SongBookFromMenu.Rect(Scenes.TutorialPaths.TourStep(Scenes.TutorialPaths.Name.Step2, Scenes.TutorialCards.BadgeName)))),
                Swatch: run.InWindow(SongBookFromMenu.Box(SongBookFromMenu.Rect(Scenes.TutorialPaths.TourStep(Scenes.TutorialPaths.Name.Step2, Scenes.TutorialPaths.Name.Swatch))))));
        });

        // The badge's ring, outside the white note in its middle, and the key face in the card's foot.
        var ring = ScreenChecks.Patch(shot, new System.Numerics.Vector2(badge.Badge.Left + (badge.Badge.Width * 0.15f), badge.Badge.Centre.Y), 2);
        Assert.True(Math.Abs(ring.R - r) + Math.Abs(ring.G - g) + Math.Abs(ring.B - b) <= 12, $"the card's badge is {ring}, not the colour picked");
        var face = ScreenChecks.Patch(shot, badge.Swatch.Centre, 6);
        Assert.True(Math.Abs(face.R - r) + Math.Abs(face.G - g) + Math.Abs(face.B - b) <= 12, $"the key shown on the card is {face}, not the colour picked");
    }

    // The last line of the last card's words, in the screenshot's pixels.
    private static float WordsBottom(SongBookFromMenu run)
    {
        var words = SongBookFromMenu.Rect(Scenes.TutorialPaths.Step3 + "/" + Scenes.TutorialPaths.Name.Card + "/" + Scenes.TutorialCards.TextName);
        var box = run.InWindow(SongBookFromMenu.Box(words));
        return box.Top + (words.sceneObject.GetComponent<TextLabel>()!.preferredHeight * box.Width / words.rect.width);
    }

    [Theory]
    [InlineData("desktop")]
    [InlineData("phone")]
    public void The_last_card_and_its_done_button_end_above_the_keys(string screen)
    {
        var (shot, found) = SongBookFromMenu.Capture(screen, _folder, "listen-card", run =>
        {
            var song = run.In(() => Pelloria.Engine.Scene.Behaviour.FindObjectOfType<global::SongBook>()!);
            run.Do(() => song.recordBtn!.isOn = true);
            run.Frames(2);
            // A click without a note: nothing is recorded, so no save panel covers the last card.
            run.Do(() => song.keyboardLayout!.sceneObject.GetComponentsInChildren<Button>()[0].onClick.Invoke());
            run.Frames(2);
            run.Do(() => song.recordBtn!.isOn = false);
            run.Frames(3);
            return run.In(() => (
                Card: run.InWindow(SongBookFromMenu.Box(SongBookFromMenu.Rect(Scenes.TutorialPaths.Step3 + "/" + Scenes.TutorialPaths.Name.Card))),
                Done: run.InWindow(SongBookFromMenu.Box(SongBookFromMenu.Rect(Scenes.TutorialPaths.Blocker))),
                Keys: song.keyboardLayout!.whiteKeys.Select(k => run.InWindow(SongBookFromMenu.Box((RectTransform)k.transform))).ToArray(),
                WordsBottom: WordsBottom(run)));
        });

        var keysTop = found.Keys.Min(k => k.Top);
        Assert.True(found.Card.Top + found.Card.Height <= keysTop, $"the card ends at {found.Card.Top + found.Card.Height}, below the keys' top at {keysTop}");
        Assert.True(found.Done.Top + found.Done.Height <= keysTop, $"the done button ends at {found.Done.Top + found.Done.Height}, below the keys' top at {keysTop}");
        Assert.True(found.Done.Top >= found.WordsBottom, $"the done button begins at {found.Done.Top}, over the card's words down to {found.WordsBottom}");
        Assert.True(found.Done.Height >= 48f, $"the done button is {found.Done.Height} px high");
        // On screen: just below their tops, the keys under the card show their own colours, not the card's white.
        foreach (var key in found.Keys.Where(k => k.Left + k.Width > found.Card.Left && k.Left < found.Card.Left + found.Card.Width))
        {
            var top = ScreenChecks.Patch(shot, new System.Numerics.Vector2(key.Centre.X, key.Top + 6), 2);
            Assert.False(top.R > 245 && top.G > 245 && top.B > 245, $"the key at x = {key.Centre.X} is white at its top: the card covers it");
        }
    }
}
