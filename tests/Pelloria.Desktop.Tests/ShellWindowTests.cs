/*
 * Walks one journey through the running program: menu, song book, settings, menu again. The steps
 * share one WindowJourney and each starts where the last one ended, so their order matters.
 */
namespace Pelloria.Desktop.Tests;

/// <summary>The real program in a window on a private X server, driven by mouse clicks at the places the layout gives.</summary>
[Collection(SdlCollection.Name)]
public sealed class ShellWindowTests : IClassFixture<XvfbFixture>
{
    private readonly XvfbFixture _x;

    public ShellWindowTests(XvfbFixture x) => _x = x;

    [XvfbFact]
    public void Clicking_the_piano_entry_opens_the_song_book_and_the_settings_exit_returns_to_the_menu()
    {
        using var j = new WindowJourney(_x, "small");
        Assert.Equal("Start", j.Game.Scene);

        j.Step("the piano entry", () =>
        {
            j.Tap("the piano entry", w => w.FindObject(Scenes.StartPaths.PianoEntry)?.transform);
            j.WaitForScene("SongBook");
        });
        j.Step("the gear", () =>
        {
            j.Tap("the gear", _ => SettingsManager.Instance!.settingsButton);
            // The click takes effect in the program's own time, so the panel is waited for rather
            // than asserted at once.
            j.WaitFor(() => j.Ask(_ => SettingsManager.Instance!.window!.activeSelf), "the settings panel after a click on the gear");
        });
        j.Step("the settings exit", () =>
        {
            j.Tap("Back to menu", _ => SettingsManager.Instance!.specialButton);
            j.WaitForScene("Start");
            // Checked only once the menu scene is reached, since the panel was opened back in the
            // song book.
            Assert.False(j.Ask(_ => SettingsManager.Instance!.window!.activeSelf), "the settings panel stayed open over the menu");
        });
    }
}
