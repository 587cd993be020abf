using System.Globalization;
using Pelloria.Tests.SongBook;

namespace Pelloria.Tests.Content;

/// <summary>
/// The songs that come with the app, read back by midicsv: each titled after its file, every note on one
/// of the keyboard's 25 keys, short enough to follow in a sitting, written as the song book writes songs.
/// </summary>
public sealed class ShelfSongTests
{
    private static readonly string Shelf = Path.Combine(StoryAssets.Root, "assets", "Shelf");

    public static TheoryData<string> Songs() => [.. Directory.GetFiles(Path.Combine(StoryAssets.Root, "assets", "Shelf"), "*.mid").Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal)];

    [Fact]
    public void The_shelf_holds_a_dozen_tunes_and_the_storys_own_song()
    {
        var titles = Directory.GetFiles(Shelf, "*.mid").Select(Path.GetFileNameWithoutExtension).ToList();

        Assert.Contains("The Starlight Song", titles);
        Assert.True(titles.Count >= 13, "The shelf holds " + string.Join(", ", titles));
    }

    [NeedsToolsTheory("midicsv")]
    [MemberData(nameof(Songs))]
    public void A_shelf_song_is_titled_after_its_file_and_keeps_to_the_keys(string file)
    {
        var rows = Midicsv.Rows(Path.Combine(Shelf, file));

        Assert.Contains("0,0,Header,1,2,240", rows);
        Assert.Contains($"1,0,Title_t,\"{Path.GetFileNameWithoutExtension(file)}\"", rows);
        var notes = rows.Where(r => r.Contains(",Note_on_c,", StringComparison.Ordinal) && !r.EndsWith(",0", StringComparison.Ordinal))
            .Select(r => r.Split(','))
            .ToList();
        Assert.NotEmpty(notes);
        Assert.All(notes, n => Assert.Equal(("0", "100"), (n[3], n[5])));
        Assert.All(notes, n => Assert.InRange(int.Parse(n[4], CultureInfo.InvariantCulture), 60, 84));
        var tempo = int.Parse(rows.Single(r => r.Contains(",Tempo,", StringComparison.Ordinal)).Split(',')[3], CultureInfo.InvariantCulture);
        var lastTick = rows.Where(r => r.Contains(",Note_off_c,", StringComparison.Ordinal)).Max(r => long.Parse(r.Split(',')[1], CultureInfo.InvariantCulture));
        Assert.InRange(lastTick / 240.0 * tempo / 1e6, 5, 60);
    }
}
