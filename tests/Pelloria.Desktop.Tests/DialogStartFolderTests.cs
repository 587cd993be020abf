/*
 * Checks the choice of a starting folder against real folders made under a temporary root, and
 * against an empty music path. A chosen folder must come back with a slash at its end, and null
 * means that neither folder exists.
 */
namespace Pelloria.Desktop.Tests;

/// <summary>Where the file dialogs open: the music folder, else home, never an empty "Recent" view.</summary>
public sealed class DialogStartFolderTests
{
    [Theory]
    [InlineData(true, true, "Music")]
    [InlineData(false, true, "home")]
    [InlineData(false, false, null)]
    public void The_music_folder_comes_first_then_home(bool musicExists, bool homeExists, string? expected)
    {
        var root = Directory.CreateTempSubdirectory("pelloria-dialog-").FullName;
        try
        {
            var home = Path.Combine(root, "home");
            var music = Path.Combine(home, "Music");
            if (homeExists)
            {
                Directory.CreateDirectory(home);
            }
            // Creating Music would also create home, so a row with music but without home could
            // not be set up this way.
            if (musicExists)
            {
                Directory.CreateDirectory(music);
            }

            var chosen = DialogStartFolder.Choose(music, home);

            Assert.Equal(expected switch { "Music" => music + "/", "home" => home + "/", _ => null }, chosen);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The slash is trimmed from the temporary path first, so the expected text ends in exactly
    /// one.
    /// </summary>
    [Fact]
    public void An_unknown_music_folder_falls_back_to_home() =>
        Assert.Equal(Path.GetTempPath().TrimEnd('/') + "/", DialogStartFolder.Choose(string.Empty, Path.GetTempPath().TrimEnd('/')));
}
