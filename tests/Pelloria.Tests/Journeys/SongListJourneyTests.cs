/*
 * Checks the song list's order, refreshing, scrolling, marking, selection, long names and deletion
 * as seen through the open button. WriteSong puts small files straight into the journey's folder,
 * normally before the list is opened, and the tests then tap their way in and read the rows back.
 * Titles covers only the child's own songs, so the expected lists leave out the bundled ones. Top
 * and Bottom turn world corners into heights for the layout checks, and Contrast compares button
 * colours.
 */
using System.Globalization;
using System.Numerics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.UI;
using Pelloria.Scenes;

namespace Pelloria.Tests.Journeys;

/// <summary>The song list as a family meets it: from the menu, the piano, the open button.</summary>
public sealed class SongListJourneyTests
{
    /// <summary>
    /// Long enough to need more than one line on each tested screen, and starting with T so that it
    /// is listed directly above Zoo.
    /// </summary>
    private const string LongName = "The very long song about the little grey cat who sat on the piano all afternoon and sang along";

    [Fact]
    public void Songs_are_listed_alphabetically_whatever_their_case_or_accents()
    {
        var culture = CultureInfo.CurrentCulture;
        // Sorting depends on the current culture, so it is pinned to keep the result the same on
        // each machine. The journey is declared inside the try and is disposed before the finally
        // block puts the old culture back, which happens even when a check fails.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            using var journey = new Journey("desktop");
            foreach (var name in new[] { "Zebra", "banana", "Éclair", "cherry", "apple", "Banjo" })
            {
                WriteSong(journey, name + ".mid");
            }
            journey.OpenPiano();

            journey.Tap(SongBookPaths.OpenButton);

            // Comparing raw character codes would put Banjo and Zebra before apple, and Éclair
            // last. Here case and accent yield to the letters: banana precedes Banjo because a
            // comes before j in the fourth place.
            Assert.Equal(["apple", "banana", "Banjo", "cherry", "Éclair", "Zebra"], Titles(journey));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Numbers_in_titles_sort_by_their_value_and_letters_still_in_the_language_s_order()
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-GB");
        try
        {
            using var journey = new Journey("desktop");
            foreach (var name in new[] { "10 cats", "2 dogs", "Song 10", "song 9", "Éclair", "Song 1", "apple" })
            {
                WriteSong(journey, name + ".mid");
            }
            journey.OpenPiano();

            journey.Tap(SongBookPaths.OpenButton);

            // Digits count as whole numbers, so 2 dogs precedes 10 cats and song 9 precedes Song
            // 10, where comparing character by character would reverse both pairs. Titles that
            // start with a number come before those that start with a letter.
            Assert.Equal(["2 dogs", "10 cats", "apple", "Éclair", "Song 1", "song 9", "Song 10"], Titles(journey));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Opening_the_list_again_shows_songs_copied_in_meanwhile_and_no_old_save_line()
    {
        using var journey = new Journey("desktop");
        WriteSong(journey, "Twinkle.mid");
        // The export goes to a subfolder, so the saved copy does not turn up as another song in
        // the list.
        journey.Host.World.FileDialogs = new FamilyDialogs(Path.Combine(Directory.CreateDirectory(Path.Combine(journey.Folder, "Family")).FullName, "Twinkle.mid"));
        journey.OpenPiano();
        journey.Tap(SongBookPaths.OpenButton);
        journey.Tap(SongBookPaths.SongRowTitle("Twinkle.mid"));
        journey.Tap(SongBookPaths.SaveSongButton);
        var export = journey.Host.Find<SongExport>()!;
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // Saving goes on in real time, so the loop sleeps between frames and gives up after 20
        // seconds rather than after a number of frames.
        while (export.IsSaving || export.IsAsking)
        {
            Assert.True(DateTime.UtcNow < deadline, "the song is still being saved after 20 s");
            Thread.Sleep(2);
            journey.OneFrame();
        }
        // The save line has to be showing now, or its absence after reopening would prove nothing.
        Assert.True(journey.Active(SongBookPaths.ExportStatus));
        journey.Tap(SongBookPaths.ListClose);

        // Written while the list is closed, so it can appear only if opening reads the folder
        // again.
        WriteSong(journey, "Lullaby.mid");
        journey.Tap(SongBookPaths.OpenButton);

        Assert.Equal(["Lullaby", "Twinkle"], Titles(journey));
        Assert.False(journey.Active(SongBookPaths.ExportStatus), "an old save line is shown again");
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_list_a_row_a_notch()
    {
        using var journey = new Journey("desktop");
        for (var i = 1; i <= 12; i++)
        {
            WriteSong(journey, "Song " + i.ToString(CultureInfo.InvariantCulture) + ".mid");
        }
        journey.OpenPiano();
        journey.Tap(SongBookPaths.OpenButton);
        var rows = journey.Rect(SongBookPaths.SongRows);
        var top = Top(rows);
        var over = journey.ScreenCentre(journey.Rect(SongBookPaths.SongRowTitle("Song 2.mid")));
        // The distance from one row's top to the next includes any gap between them. It relies on
        // the number sorting: by plain characters, Song 10 to Song 12 would stand between Song 1
        // and Song 2.
        var row = Top(journey.Rect(SongBookPaths.SongRow("Song 1.mid"))) - Top(journey.Rect(SongBookPaths.SongRow("Song 2.mid")));

        journey.Host.Input.Wheel(over, new Vector2(0, -2));
        journey.OneFrame();
        journey.OneFrame();
        var down = Top(rows);
        journey.Host.Input.Wheel(over, new Vector2(0, 2));
        journey.OneFrame();
        journey.OneFrame();

        // Scrolling down moves the rows upwards, so their top rises. With rows 60 apart, two
        // notches lift it by 120 and two back return it to the start, each within one unit.
        Assert.Equal(2 * row, down - top, 1f);
        Assert.Equal(top, Top(rows), 1f);
    }

    [Fact]
    public void The_song_on_the_roll_is_marked_in_the_list()
    {
        using var journey = new Journey("desktop");
        WriteSong(journey, "Twinkle.mid");
        WriteSong(journey, "Lullaby.mid");
        journey.OpenPiano();
        journey.Tap(SongBookPaths.OpenButton);
        // Neither song may be marked before one is loaded; otherwise the check after loading could
        // pass on a mark that is permanently on.
        Assert.False(OnRoll(journey, "Twinkle.mid") || OnRoll(journey, "Lullaby.mid"));
        journey.Tap(SongBookPaths.SongRowTitle("Twinkle.mid"));
        journey.Tap(SongBookPaths.LoadButton);

        journey.Tap(SongBookPaths.OpenButton);

        Assert.True(OnRoll(journey, "Twinkle.mid"), "the loaded song is not marked");
        Assert.False(OnRoll(journey, "Lullaby.mid"));
    }

    /// <summary>
    /// The mark is a child of the row's title, so it counts as shown only when it is active at that
    /// path.
    /// </summary>
    private static bool OnRoll(Journey journey, string fileName) =>
        journey.Active(SongBookPaths.SongRowTitle(fileName) + "/" + SongBookPaths.Name.OnRoll);

    [Fact]
    public void Open_is_unusable_until_a_song_is_chosen_and_with_no_songs_at_all()
    {
        // The first journey, with an empty folder, is closed before the second starts. Its button
        // must be drawn as disabled too, not merely refuse taps.
        using (var empty = new Journey("desktop"))
        {
            empty.OpenPiano();
            empty.Tap(SongBookPaths.OpenButton);
            var none = empty.Host.FindObject(SongBookPaths.LoadButton)!.GetComponent<Button>()!;
            Assert.False(none.interactable);
            Assert.Equal(SelectionState.Disabled, none.currentSelectionState);
        }

        using var journey = new Journey("desktop");
        WriteSong(journey, "Twinkle.mid");
        journey.OpenPiano();
        journey.Tap(SongBookPaths.OpenButton);
        // The same button object is checked before and after the row is tapped, so choosing a song
        // has to enable it in place.
        var open = journey.Host.FindObject(SongBookPaths.LoadButton)!.GetComponent<Button>()!;
        Assert.False(open.interactable);
        journey.Tap(SongBookPaths.SongRowTitle("Twinkle.mid"));
        Assert.True(open.interactable);
        journey.Tap(SongBookPaths.LoadButton);
        // Loading closes the list, and the button goes out of sight with it.
        Assert.False(journey.Active(SongBookPaths.LoadButton));
    }

    [Theory]
    [MemberData(nameof(Journey.AllScreens), MemberType = typeof(Journey))]
    public void A_long_name_is_one_shortened_line_until_chosen_and_then_shown_whole_inside_its_row(string screen)
    {
        using var journey = new Journey(screen);
        WriteSong(journey, LongName + ".mid");
        WriteSong(journey, "Zoo.mid");
        journey.OpenPiano();
        journey.Tap(SongBookPaths.OpenButton);
        var row = SongBookPaths.SongRow(LongName + ".mid");
        var label = journey.Host.FindObject(row + "/" + SongBookPaths.InRow.Title)!.GetComponent<TextLabel>()!;
        var neighbour = journey.Rect(SongBookPaths.SongRow("Zoo.mid"));

        // Line count and preferred size come from the last text layout, so it is brought up to
        // date before they are read.
        label.ForceMeshUpdate();
        Assert.Equal(1, label.textInfo.lineCount);
        Assert.True(label.isShortened, "a long name is not shortened");
        Assert.Equal(LongName, label.text);
        Assert.StartsWith(label.text[..^1].TrimEnd(), LongName, StringComparison.Ordinal);
        Assert.True(label.preferredWidth <= label.rectTransform.rect.width + 0.5f);
        Assert.True(label.preferredHeight <= journey.Rect(row).rect.height);

        journey.Tap(SongBookPaths.SongRowTitle(LongName + ".mid"));
        journey.OneFrame();

        label.ForceMeshUpdate();
        Assert.False(label.isShortened);
        Assert.True(label.textInfo.lineCount > 1);
        // Measured after the tap and a frame, since the chosen row has to grow to hold the extra
        // lines. The row below must move down with it: with this row's foot at 300, a neighbour's
        // top at 300.4 passes and one at 301 fails.
        var rowRect = journey.Rect(row);
        Assert.True(label.preferredHeight <= rowRect.rect.height, $"{label.preferredHeight} of text in a row {rowRect.rect.height} high");
        Assert.True(Bottom(rowRect) >= Top(neighbour) - 0.5f, "the chosen row runs into the next one");

        // Only one row is chosen at a time, so tapping another must shorten the long name again.
        journey.Tap(SongBookPaths.SongRowTitle("Zoo.mid"));
        journey.OneFrame();
        Assert.True(label.isShortened, "a row no longer chosen keeps its whole name");
    }

    [Theory]
    [MemberData(nameof(Journey.AllScreens), MemberType = typeof(Journey))]
    public void The_delete_button_is_a_finger_wide_stands_out_from_its_row_and_asks_before_deleting(string screen)
    {
        using var journey = new Journey(screen);
        WriteSong(journey, "Twinkle.mid");
        journey.OpenPiano();
        journey.Tap(SongBookPaths.OpenButton);
        var bin = SongBookPaths.SongRowScrap("Twinkle.mid");

        var corners = new Vector3[4];
        journey.Rect(bin).GetWorldCorners(corners);
        // Corner 2 is the upper right and corner 0 the lower left, so their differences give width
        // and height. Both must reach 48, on small screens as well.
        Assert.True(corners[2].X - corners[0].X >= 48f && corners[2].Y - corners[0].Y >= 48f, $"the bin is {corners[2].X - corners[0].X} px wide");
        var face = journey.Host.FindObject(bin)!.GetComponent<Image>()!.color;
        var row = journey.Host.FindObject(SongBookPaths.SongRow("Twinkle.mid"))!.GetComponent<Image>()!.color;
        // The highlight's colour is read without choosing the row, so the bin is measured against
        // both backgrounds it can stand on.
        var highlight = journey.Rect(SongBookPaths.SongRow("Twinkle.mid")).Find(SongBookPaths.Name.Highlight)!.sceneObject.GetComponent<Image>()!.color;
        Assert.True(Contrast(face, row) >= 3f, $"bin on its row: {Contrast(face, row):0.00}:1");
        Assert.True(Contrast(face, highlight) >= 3f, $"bin on the chosen row: {Contrast(face, highlight):0.00}:1");
        Assert.True(Contrast(face, Color.White) >= 3f, $"bin's white icon: {Contrast(face, Color.White):0.00}:1");

        // Keep is tried first on the same song, so the file must survive one question before the
        // second, answered yes, removes both file and row.
        journey.Tap(bin);
        Assert.True(journey.Active(SongBookPaths.ListConfirm));
        journey.Tap(SongBookPaths.ListConfirmKeep);
        Assert.True(File.Exists(Path.Combine(journey.Folder, "Twinkle.mid")));
        Assert.Equal(["Twinkle"], Titles(journey));

        journey.Tap(bin);
        journey.Tap(SongBookPaths.ListConfirmYes);
        Assert.False(File.Exists(Path.Combine(journey.Folder, "Twinkle.mid")));
        Assert.Empty(Titles(journey));
    }

    /// <summary>
    /// Gives the WCAG contrast ratio, the same whichever colour comes first: 1 for equal colours
    /// and 21 for black on white. A mid grey of 0.5 has a luminance of about 0.214, so against
    /// white it gives 1.05 / 0.264, about 3.98, and passes the limit of 3.
    /// </summary>
    internal static double Contrast(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// The weights add up to 1, so white comes out at 1 and black at 0. Alpha plays no part: a
    /// see-through colour is measured as if it were solid.
    /// </summary>
    private static double Luminance(Color c) => (0.2126 * Linear(c.r)) + (0.7152 * Linear(c.g)) + (0.0722 * Linear(c.b));

    /// <summary>
    /// Undoes the sRGB curve, which is a straight line near black and a power above it. Channels
    /// must lie between 0 and 1.
    /// </summary>
    private static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);

    /// <summary>
    /// World y grows upwards: corner 0 is the lower left here, and corner 1 in Top is the upper
    /// left.
    /// </summary>
    private static float Bottom(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return c[0].Y;
    }

    private static float Top(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return c[1].Y;
    }

    /// <summary>
    /// Reads fullText because a long title may be drawn shortened. Own leaves out the shelf, so the
    /// result is empty once the child's last song is deleted.
    /// </summary>
    private static List<string> Titles(Journey journey)
    {
        var rows = journey.Host.FindObject(SongBookPaths.SongRows)!.transform;
        return [.. SongBook.ListRows.Own(rows).Select(row => row.Find(SongBookPaths.InRow.Title)!.sceneObject.GetComponent<EllipsisLabel>()!.fullText)];
    }

    /// <summary>
    /// Writes a song of a single note, replacing any file of that name. The name must include its
    /// extension, and a list that is already open is not told about the new file.
    /// </summary>
    private static void WriteSong(Journey journey, string fileName)
    {
        var writer = new Pelloria.Midi.SequenceWriter(240, 1, 120);
        writer.AddNoteOn(1, 0, 1, 60, 100, 240);
        File.WriteAllBytes(Path.Combine(journey.Folder, fileName), writer.Encode());
    }
}
