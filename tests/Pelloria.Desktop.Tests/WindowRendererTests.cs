namespace Pelloria.Desktop.Tests;

/// <summary>
/// Which renderer draws the window on a display without a graphics card (the test's X server draws GL on
/// the processor): SDL's software renderer for the family's window, OpenGL for the simulated phone, and
/// whatever SDL_RENDER_DRIVER names when it is set.
/// </summary>
[Collection(SdlCollection.Name)]
public sealed class WindowRendererTests : IClassFixture<XvfbFixture>, IDisposable
{
    private readonly XvfbFixture _x;
    private readonly string _folder = Directory.CreateTempSubdirectory("pelloria-renderer-").FullName;

    public WindowRendererTests(XvfbFixture x) => _x = x;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [XvfbTheory]
    [InlineData("", "", "software")]
    [InlineData("--device phone", "", "opengl")]
    [InlineData("", "opengl", "opengl")]
    public void TheWindowIsDrawnByTheCheapestRendererForItsDisplay(string arguments, string renderDriver, string expected)
    {
        var log = Path.Combine(_folder, DesktopLog.FileName);
        var environment = renderDriver.Length > 0 ? new Dictionary<string, string> { ["SDL_RENDER_DRIVER"] = renderDriver } : null;
        using (var program = new SoakProgram(_x.Display, _folder, 1024, 600, verbose: false,
            arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries), environment))
        {
            RunningApp.WaitFor(() => File.Exists(log) && Read(log).Contains(", renderer ", StringComparison.Ordinal), "the window's renderer in the log", 60_000);
            Assert.False(program.HasExited, "The program stopped at start.");
        }

        var line = Read(log).Split('\n').First(l => l.Contains("[Info] Window: video driver ", StringComparison.Ordinal));
        Assert.EndsWith($", renderer {expected}.", line.TrimEnd());
    }

    private static string Read(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
