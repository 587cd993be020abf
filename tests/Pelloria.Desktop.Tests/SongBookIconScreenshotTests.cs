/*
 * Captures the song book twice through SongBookFromMenu, first as the menu opens it and then with
 * the song list open and a song tapped, and checks that three button icons differ in shape. Each
 * icon's box is read while the game still runs and is already in screenshot pixels, so it can be
 * laid on the image loaded afterwards. Mask reduces a box to a grid of white and other cells, and
 * Count tallies cells for the size and likeness checks.
 */
using Pelloria.Midi;
using Pelloria.Scenes;

namespace Pelloria.Desktop.Tests;

/// <summary>Each button of the song book says what it does by its own icon, as the real program draws it.</summary>
[Collection(SdlCollection.Name)]
public sealed class SongBookIconScreenshotTests : IDisposable
{
    // Icons are compared on a grid this many cells a side, so that their sizes do not matter.
    private const int Cells = 24;

    private readonly string _folder = Directory.CreateTempSubdirectory("pelloria-songbook-icons-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Play_open_and_save_sound_each_show_a_shape_of_their_own()
    {
        // The list needs a song to tap, so this file must exist before the second capture, under
        // the name given to SongRowTitle.
        var writer = new SequenceWriter(240, 1, 120);
        writer.AddNoteOn(1, 0, 1, 60, 100, 240);
        Assert.True(writer.WriteToFile(Path.Combine(_folder, "Twinkle.mid")));

        var (nav, play) = SongBookFromMenu.Capture("desktop", _folder, "icons-nav", run => run.InWindow(run.In(() => SongBookFromMenu.Box(SongBookFromMenu.Rect(SongBookPaths.PlayIconOff)))));
        var (list, boxes) = SongBookFromMenu.Capture("desktop", _folder, "icons-list", run =>
        {
            run.Tap(SongBookPaths.OpenButton);
            run.Tap(SongBookPaths.SongRowTitle("Twinkle.mid"));
            run.Frames(2);
            return (Open: IconBox(run, SongBookPaths.LoadButton), Sound: IconBox(run, SongBookPaths.SaveSoundButton));
        });

        var icons = new Dictionary<string, bool[,]>
        {
            ["play"] = Mask(nav, play),
            ["open"] = Mask(list, boxes.Open),
            ["save sound"] = Mask(list, boxes.Sound),
        };
        foreach (var (name, mask) in icons)
        {
            // Between 58 and 403 of the 576 cells must be white. Without this, a blank mask would
            // pass as wholly different from a real icon.
            Assert.InRange(Count(mask, (a, _) => a) / (float)(Cells * Cells), 0.1f, 0.7f);
        }
        foreach (var (a, b) in (ValueTuple<string, string>[])[("play", "open"), ("play", "save sound"), ("open", "save sound")])
        {
            // Cells white in just one icon, divided by cells white in either, so shared background
            // does not count as likeness. Two icons of 200 cells sharing 100 give 200 / 300 = 0.67
            // and pass; sharing 160 gives 80 / 240 = 0.33 and fails.
            var differ = Count(icons[a], icons[b], (x, y) => x != y) / (float)Count(icons[a], icons[b], (x, y) => x || y);
            Assert.True(differ > 0.4f, $"the {a} and {b} icons are {100 - (differ * 100):0}% alike");
        }
    }

    private static ScreenBox IconBox(SongBookFromMenu run, string button) =>
        run.InWindow(run.In(() => SongBookFromMenu.Box(SongBookFromMenu.Rect(button + "/" + SongBookPaths.Name.Icon))));

    // Which cells of the icon's box are mostly white: the icon's shape on its coloured face.
    private static bool[,] Mask(Screenshot shot, ScreenBox box)
    {
        var mask = new bool[Cells, Cells];
        for (var cy = 0; cy < Cells; cy++)
        {
            for (var cx = 0; cx < Cells; cx++)
            {
                int white = 0, all = 0;
                // A cell ends where the next begins, so rounding leaves no gap or overlap: a 60
                // pixel side gives cells of 2 or 3 pixels.
                for (var y = (int)(box.Top + (box.Height * cy / Cells)); y < (int)(box.Top + (box.Height * (cy + 1) / Cells)); y++)
                {
                    for (var x = (int)(box.Left + (box.Width * cx / Cells)); x < (int)(box.Left + (box.Width * (cx + 1) / Cells)); x++)
                    {
                        var (r, g, b) = shot.At(x, y);
                        white += r > 235 && g > 235 && b > 235 ? 1 : 0;
                        all++;
                    }
                }
                // Exactly half white is not enough, and a cell too small to hold a pixel stays
                // false.
                mask[cx, cy] = all > 0 && white * 2 > all;
            }
        }
        return mask;
    }

    private static int Count(bool[,] a, Func<bool, bool, bool> cell) => Count(a, a, cell);

    private static int Count(bool[,] a, bool[,] b, Func<bool, bool, bool> cell)
    {
        var n = 0;
        for (var y = 0; y < Cells; y++)
        {
            for (var x = 0; x < Cells; x++)
            {
                n += cell(a[x, y], b[x, y]) ? 1 : 0;
            }
        }
        return n;
    }
}
