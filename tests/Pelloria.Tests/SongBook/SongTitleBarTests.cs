/*
 * Loads a song with a 62-character title at two window sizes and reads the title label's laid-out
 * text. The checks go to the layout data, since the shortening is not visible in the label's text.
 */
using Pelloria.Scenes;

namespace Pelloria.Tests.SongBook;

/// <summary>The song's title in the bar: one line, however long, in the reading font's bold face.</summary>
public sealed class SongTitleBarTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1024, 600)]
    public void A_long_title_stays_on_one_line_inside_its_box_ending_in_an_ellipsis(int width, int height)
    {
        const string Title = "The Song Of The Little Cat Who Sang All Night Long On The Roof";
        using var book = new SongBookHost(width, height, start: false);
        book.WriteSong(Title + ".mid", (60, 0, 400));
        book.Start();

        book.Tap(SongBookPaths.OpenButton);
        book.Tap(SongBookPaths.SongRowTitle(Title + ".mid"));
        book.Tap(SongBookPaths.LoadButton);
        book.OneFrame();

        var label = book.Song.songTitle!;
        var info = label.textInfo;
        // The label keeps the full title; only the laid-out characters end in the ellipsis checked
        // below.
        Assert.Equal(Title, label.text);
        Assert.Equal(1, info.lineCount);
        // Half a unit of slack allows for rounding in the text measurement.
        Assert.True(info.preferredWidth <= label.rectTransform.rect.width + 0.5f, $"the title is {info.preferredWidth} wide in a box of {label.rectTransform.rect.width}");
        Assert.Equal('\u2026', info.characterInfo[info.characterCount - 1].character);
        Assert.Same(Pelloria.Scenes.GameFonts.Reading!.Bold, label.font!.Regular);
    }
}
