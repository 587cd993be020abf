/*
 * Plants a partial save beside a finished song, starts the app on that folder and checks that just
 * the partial file is gone and that the log names it.
 */
using Pelloria.Engine.Hosting;

namespace Pelloria.Tests.Faults;

/// <summary>The app clears what a save cut off by a killed process left, before any scene lists songs.</summary>
public sealed class SaveLeftoverTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("pelloria-leftover-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void Starting_the_app_removes_a_cut_off_save_and_keeps_the_song()
    {
        int gone;
        // The leftover's name carries a process id, so a short process is run to its end to get
        // one whose owner has exited.
        using (var ended = System.Diagnostics.Process.Start("true"))
        {
            ended.WaitForExit();
            gone = ended.Id;
        }
        var leftover = $".Song.mid.{gone}.0123abcd.partial";
        File.WriteAllText(Path.Combine(_data, "Song.mid"), "x");
        File.WriteAllText(Path.Combine(_data, leftover), "x");

        // Both files must exist before this call, because nothing steps the host before the folder
        // is checked.
        using var host = PelloriaApp.CreateHeadless(new HostOptions { StartScene = PelloriaApp.StartScene, DataDirectory = _data });

        Assert.Equal(["Song.mid"], Directory.GetFiles(_data).Select(Path.GetFileName));
        Assert.Contains(host.Log.Lines, l => l.Text == $"Removed {leftover}, left by a save that was cut off.");
    }
}
