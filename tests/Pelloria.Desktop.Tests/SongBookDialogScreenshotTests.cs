using Pelloria.Engine.Hosting;
using Pelloria.Midi;

namespace Pelloria.Desktop.Tests;

/// <summary>The song book's save panel and song list drawn by the real program offscreen, checked at known places.</summary>
[Collection(SdlCollection.Name)]
public sealed class SongBookDialogScreenshotTests : IDisposable
{
    private static readonly (int, int, int) White = (255, 255, 255);
    private static readonly (int, int, int) Red = (255, 97, 97);
    private static readonly (int, int, int) BinRed = (198, 40, 40);
    private static readonly (int, int, int) Green = (141, 212, 123);
    private static readonly (int, int, int) Row = (255, 244, 230);
    private static readonly (int, int, int) Highlight = (255, 193, 69);

    private readonly string _folder = Directory.CreateTempSubdirectory("pelloria-songbook-dialog-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_save_panel_is_a_rounded_card_with_a_title_field_and_a_faded_save_button_over_a_veil()
    {
        var shot = Capture("save", song => song.ToggleMainDialogueWindow(0));

        var veiled = shot.At(40, 540);
        Assert.True(veiled.R < 200 && veiled.B < 200, $"the song book is veiled behind the card, but was {veiled}");
        // Card 980 x 640 in the middle: white inside, veiled just past its rounded corner.
        shot.AssertColour(960 - 470, 540 + 240, White);
        shot.AssertColour(960 + 470, 540 - 190, White);
        var corner = shot.At(960 - 488, 540 - 318);
        Assert.True(corner.R < 230, $"the card's corner is rounded, so the veil shows there, but was {corner}");
        // The title field: a pale lavender band across the card, 40 above its middle.
        var field = shot.At(960 - 400, 540 - 50);
        Assert.True(field.B > field.G && field.R > 230, $"the title field is pale lavender, but was {field}");
        // The close button (red with a white cross) at the card's top right.
        shot.AssertColour(960 + 490 - 36 - 46 - 30, 540 - 320 + 36 + 46, Red, tolerance: 8);
        shot.AssertColour(960 + 490 - 36 - 46, 540 - 320 + 36 + 46, White, tolerance: 8);
        // The save button, faded over white while no title is typed: a light green.
        var save = shot.At(960 + 150, 540 + 320 - 48 - 56);
        Assert.True(save.G > 225 && save.R > 200 && save.R < 250, $"the unusable save button is a faded green, but was {save}");
    }

    [Fact]
    public void The_song_list_shows_three_rounded_rows_with_red_delete_buttons_and_the_chosen_one_highlighted()
    {
        foreach (var title in (string[])["Twinkle", "Lullaby", "Rain Song"])
        {
            var writer = new SequenceWriter(240, 1, 120);
            writer.AddNoteOn(1, 0, 1, 60, 100, 240);
            Assert.True(writer.WriteToFile(Path.Combine(_folder, title + ".mid")));
        }
        var shot = Capture("list", song =>
        {
            song.OpenDialogueWindow();
            song.openContent!.transform.GetChild(1).sceneObject.GetComponent<SongListRow>()!.Choose();
        });

        // The card in the middle; the list starts 172 below its top, rows 112 high, 16 apart.
        var half = (int)(Scenes.SongBookSongList.CardSize.X / 2);
        var left = 960 - half + 48;
        var top = 540 - (int)(Scenes.SongBookSongList.CardSize.Y / 2) + 172 + 4;
        for (var r = 0; r < 3; r++)
        {
            var y = top + (r * 128) + 56;
            shot.AssertColour(left + 650, y, r == 1 ? Highlight : Row, tolerance: 4);
            // The delete button: a dark red with a white bin in the middle.
            var bin = 960 + half - 48 - 14 - 46;
            shot.AssertColour(bin - 36, y, BinRed, tolerance: 8);
            shot.AssertColour(bin, y + 8, White, tolerance: 8);
        }
        // Below the third row the card is white again, and the open button (right of "Open a song…") is green.
        shot.AssertColour(left + 300, top + (3 * 128) + 40, White);
        shot.AssertColour(960 + 290 + 140, 540 + 464 - 48 - 56, Green, tolerance: 8);
    }

    [Fact]
    public void A_refused_title_is_explained_in_red_words_between_the_field_and_the_save_button()
    {
        var shot = Capture("refused", song =>
        {
            song.ToggleMainDialogueWindow(0);
            var input = song.scrapDialogue!.transform.Find(Scenes.SongBookPaths.InDialogue.TitleInput)!.sceneObject.GetComponent<Pelloria.Engine.UI.InputField>()!;
            input.text = "a/b";
        });

        // The notice: 112 high, 86 below the card's middle, as wide as the field.
        var red = 0;
        for (var y = 540 + 86 - 50; y <= 540 + 86 + 50; y += 2)
        {
            for (var x = 960 - 430; x <= 960 + 430; x += 2)
            {
                var (r, g, b) = shot.At(x, y);
                red += r > 140 && g < 90 && b < 90 ? 1 : 0;
            }
        }
        Assert.True(red > 100, $"the reason shows in red under the field ({red} red samples)");
    }

    [Fact]
    public void A_long_title_stays_on_its_own_row_and_clear_of_the_delete_button()
    {
        const string longTitle = "The very long song about the little grey cat who sat on the piano all afternoon and sang along";
        foreach (var title in (string[])["Twinkle", longTitle, "Lullaby"])
        {
            var writer = new SequenceWriter(240, 1, 120);
            writer.AddNoteOn(1, 0, 1, 60, 100, 240);
            Assert.True(writer.WriteToFile(Path.Combine(_folder, title + ".mid")));
        }
        var shot = Capture("long", song => song.OpenDialogueWindow());

        const int left = 960 - 520 + 48;
        const int top = 540 - 464 + 172 + 4;
        const int bin = 960 + 520 - 48 - 14 - 92;
        // Sorted, the long title is the second row: nothing of it in the gaps above and below, nor beside the bin.
        foreach (var gap in (int[])[top + 112 + 8, top + (2 * 128) - 8])
        {
            for (var x = left + 120; x < bin; x += 2)
            {
                var (r, _, _) = shot.At(x, gap);
                Assert.True(r > 200, $"ink at ({x}, {gap}) between rows");
            }
        }
        for (var y = top + 128 + 20; y < top + 128 + 92; y += 2)
        {
            for (var x = bin - 14; x < bin; x++)
            {
                var (r, _, _) = shot.At(x, y);
                Assert.True(r > 200, $"the title runs into the delete button at ({x}, {y})");
            }
        }
    }

    private Screenshot Capture(string name, Action<global::SongBook> open)
    {
        var path = Path.Combine(_folder, name + ".png");
        var exit = DesktopApp.Run(new DesktopOptions { StartScene = "SongBook", ScreenshotPath = path, DataDirectory = _folder, Frames = 10, Mute = true }, context =>
        {
            var game = (GameRuntime)GameFactory.Create(context);
            game.RunFrame(0.02f);
            using (game.Enter())
            {
                open(Pelloria.Engine.Scene.Behaviour.FindObjectOfType<global::SongBook>()!);
            }
            return game;
        });
        Assert.Equal(ExitCodes.Success, exit);
        var keep = Environment.GetEnvironmentVariable("PELLORIA_KEEP_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            File.Copy(path, Path.Combine(keep, $"songbook-{name}.png"), overwrite: true);
        }
        return Screenshot.Load(path);
    }
}
