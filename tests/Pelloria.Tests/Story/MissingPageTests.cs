/*
 * Breaks the second page's alignment file before the story starts, then turns through the pages to
 * check that narration stays tied to the right page. The file is either deleted or filled with
 * invalid JSON, and both must end the same way.
 */
using System.Text.Json;
using Pelloria.Engine.Diagnostics;

namespace Pelloria.Tests.Story;

/// <summary>A book with one page's alignment file gone or damaged: the other pages still narrate their own texts.</summary>
public sealed class MissingPageTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("{ not json")]
    public void The_pages_after_a_missing_one_narrate_their_own_texts_and_it_stays_silent(string? pageTwo)
    {
        using var book = StoryBook.WithFixturePages();
        var path = Path.Combine(book.AlignmentFolder, "Page2.json");
        if (pageTwo is null)
        {
            File.Delete(path);
        }
        else
        {
            File.WriteAllText(path, pageTwo);
        }
        // The expected text comes from the third page's own file, so a shift of the pages by one
        // would show.
        var third = JsonDocument.Parse(File.ReadAllText(Path.Combine(book.AlignmentFolder, "Page3.json"))).RootElement.GetProperty("transcript").GetString()!;
        using var host = book.Start();
        host.Step(0.02f);
        var scene = host.Find<Pelloria.Story.Scene>()!;

        host.Do(scene.NextPage);
        host.Do(scene.StartNarration);
        Assert.False(scene.bNarration);

        host.Do(scene.NextPage);
        host.Do(scene.StartNarration);
        Assert.True(scene.bNarration);
        Assert.Equal(Pelloria.Story.Scene.ReplaceStraightQuotesAndApostrophes(third), scene.currentTextComponent!.text);
        // The page is reported once, although it was opened and its narration requested.
        Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Error && l.Text == "Missing alignment JSON file for a page.");
    }
}
