using Pelloria.Engine.Hosting;
using Pelloria.Engine.Storage;

namespace Pelloria.Desktop.Tests;

/// <summary>How the program ends a run: what the game still holds is written before the process goes.</summary>
[Collection(SdlCollection.Name)]
public sealed class SoakShutdownTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pelloria-shutdown-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_preference_changed_in_the_last_frame_before_the_program_ends_is_saved()
    {
        var options = new DesktopOptions { ScreenshotPath = Path.Combine(_folder, "shot.png"), Frames = 2, Width = 320, Height = 200, DataDirectory = _folder, Mute = true };

        // The real game, changing the volume preference at the start of each frame.
        var exit = DesktopApp.Run(options, context =>
        {
            var game = (GameRuntime)GameFactory.Create(context);
            return new BeforeEachFrame(game, frame =>
            {
                using (game.Enter())
                {
                    Preferences.SetFloat(SettingsManager.MasterVolumeKey, (frame + 1) * 0.25f);
                }
            });
        });

        Assert.Equal(ExitCodes.Success, exit);

        using var after = PelloriaApp.CreateHeadless(new HostOptions { StartScene = PelloriaApp.StartScene, DataDirectory = _folder });
        // Frame 1 stores 0.25 at once; frame 2's 0.5 comes too soon after to be written before the end.
        Assert.Equal(0.5f, after.Do(() => Preferences.GetFloat(SettingsManager.MasterVolumeKey)));
    }
}
