using System.Text.RegularExpressions;

namespace Pelloria.Desktop.Tests;

/// <summary>
/// A second start on a data folder another window already uses: the two run side by side, and the log
/// file they share keeps every line of both whole.
/// </summary>
[Collection(SdlCollection.Name)]
public sealed partial class SecondWindowTests : IClassFixture<XvfbFixture>, IDisposable
{
    private readonly XvfbFixture _x;
    private readonly string _folder = Directory.CreateTempSubdirectory("pelloria-second-").FullName;

    public SecondWindowTests(XvfbFixture x) => _x = x;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [XvfbFact]
    public void Two_windows_on_one_data_folder_run_side_by_side_and_keep_every_log_line_whole()
    {
        var log = Path.Combine(_folder, DesktopLog.FileName);
        const int statusLinesEach = 6;
        using (var first = new SoakProgram(_x.Display, _folder, 1024, 600, verbose: false))
        using (var second = new SoakProgram(_x.Display, _folder, 1024, 600, verbose: false))
        {
            // Both report their status every second into the one file.
            RunningApp.WaitFor(() => File.Exists(log) && StatusLines(ReadShared(log)) >= 2 * statusLinesEach, "both windows' status lines in the shared log", 60_000);
            Assert.False(first.HasExited, "The first window stopped when the second started.");
            Assert.False(second.HasExited, "The second window stopped beside the first.");
        }

        var lines = ReadShared(log).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var broken = lines.Where(l => !WholeLine().IsMatch(l)).Take(5).ToArray();
        Assert.True(broken.Length == 0, "Lines of the two windows ran into each other:\n" + string.Join('\n', broken));
        // Each window's start-up is there once per window, so neither wrote over the other's lines.
        Assert.Equal(2, lines.Count(l => l.Contains("[Info] Window: video driver ", StringComparison.Ordinal)));
    }

    private static int StatusLines(string text) => text.Split('\n').Count(l => l.Contains("] Status: scene ", StringComparison.Ordinal));

    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[(Info|Warning|Error)\] \S")]
    private static partial Regex WholeLine();

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
