/*
 * Checks how command-line text becomes a set of desktop options or an error that names what was
 * wrong. Commands are written as one string and cut at spaces by a small helper before they reach
 * the parser. Accepted commands are compared with a whole expected options value, refused ones
 * with a fragment of the error text. The last test goes further and starts a headless game from
 * parsed options, to show that the scene, device, data folder and safe area arrive there.
 */
using Pelloria.Engine.Platform;

namespace Pelloria.Desktop.Tests;

public sealed class DesktopOptionsParserTests
{
    /// <summary>
    /// Each row pairs a command with the complete options it must give, so an option the row does
    /// not set has to keep its default. The rows also fix that order between '--frames' and
    /// '--screenshot' does not matter, that a repeated '--scene' takes the last value, and that a
    /// scene name in any case comes back in its proper spelling.
    /// </summary>
    public static TheoryData<string, DesktopOptions> Accepted => new()
    {
        { "", new DesktopOptions() },
        { "--scene SongBook", new DesktopOptions { StartScene = "SongBook" } },
        { "--device phone", new DesktopOptions { Device = DeviceProfile.Phone } },
        { "--device desktop", new DesktopOptions { Device = DeviceProfile.Desktop } },
        { "--data-dir /tmp/songs", new DesktopOptions { DataDirectory = "/tmp/songs" } },
        { "--fullscreen --mute", new DesktopOptions { Fullscreen = true, Mute = true } },
        { "--screenshot out.png", new DesktopOptions { ScreenshotPath = "out.png" } },
        { "--screenshot out.png --frames 30", new DesktopOptions { ScreenshotPath = "out.png", Frames = 30 } },
        { "--frames 30 --screenshot out.png", new DesktopOptions { ScreenshotPath = "out.png", Frames = 30 } },
        { "--size 1024x600", new DesktopOptions { Width = 1024, Height = 600, SizeGiven = true } },
        { "--size 3840X2160", new DesktopOptions { Width = 3840, Height = 2160, SizeGiven = true } },
        { "--help", new DesktopOptions { ShowHelp = true } },
        { "--version", new DesktopOptions { ShowVersion = true } },
        { "-h --scene Start", new DesktopOptions { ShowHelp = true, StartScene = "Start" } },
        { "--scene Story --scene SongBook", new DesktopOptions { StartScene = "SongBook" } },
        { "--scene story", new DesktopOptions { StartScene = "Story" } },
        { "--scene SONGBOOK", new DesktopOptions { StartScene = "SongBook" } },
        { "--scene start", new DesktopOptions { StartScene = "Start" } },
        { "--verbose", new DesktopOptions { Verbose = true } },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Accepts(string commandLine, DesktopOptions expected)
    {
        var result = DesktopOptionsParser.Parse(Split(commandLine));

        Assert.Null(result.Error);
        // The whole value is compared, so an option that disturbs another one fails here too.
        Assert.Equal(expected, result.Options);
    }

    /// <summary>
    /// The quoted fragments hold the exact word that must be blamed. In "--mute --fulscreen" a good
    /// option comes first and the bad one must still be found, and "Song" shows that the beginning
    /// of a scene name is not enough.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "'--bogus'")]
    [InlineData("--scene", "'--scene' needs a value")]
    [InlineData("--device tablet", "'tablet'")]
    [InlineData("--frames 0 --screenshot a.png", "'0'")]
    [InlineData("--frames ten --screenshot a.png", "'ten'")]
    [InlineData("--frames 5", "only applies together with '--screenshot FILE'")]
    [InlineData("--size 1920", "'1920'")]
    [InlineData("--size 0x600", "'0x600'")]
    [InlineData("--size 1920x-5", "'1920x-5'")]
    [InlineData("--size 99999x600", "'99999x600'")]
    [InlineData("scene", "'scene'")]
    [InlineData("--mute --fulscreen", "'--fulscreen'")]
    [InlineData("--scene Nonsense", "There is no scene 'Nonsense'. The scenes are: Start, Story, SongBook.")]
    [InlineData("--scene Song", "'Song'")]
    public void RefusesNamingTheCulprit(string commandLine, string expectedInError)
    {
        var result = DesktopOptionsParser.Parse(Split(commandLine));

        Assert.False(result.Succeeded);
        Assert.Contains(expectedInError, result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void AnEmptyValueIsRefusedRatherThanTakenForAName()
    {
        // The array is given directly because Split drops empty entries and could not produce an
        // empty value.
        var result = DesktopOptionsParser.Parse(["--data-dir", ""]);

        Assert.Contains("'--data-dir' needs a value", result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void TheHelpNamesEveryScene()
    {
        foreach (var scene in PelloriaApp.SceneNames)
        {
            Assert.Contains(scene, DesktopOptionsParser.Usage, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void WhatTheCommandLineAsksForReachesTheGameInTheSameRecord()
    {
        var folder = Directory.CreateTempSubdirectory("pelloria-options-").FullName;
        try
        {
            var options = DesktopOptionsParser.Parse(["--scene", "songbook", "--device", "phone", "--data-dir", folder, "--mute"]).Options!;
            // The width is added after parsing, so the record from the command line is handed on
            // with this one change.
            using var host = PelloriaApp.CreateHeadless(options with { ScreenWidth = 2400 });

            Assert.Equal("SongBook", host.ActiveSceneName);
            Assert.Same(DeviceProfile.Phone, host.World.Screen.Device);
            // A phone 2400 wide keeps 100 free at either side: 2400 - 2 * 100 = 2200.
            Assert.Equal(new Engine.Mathematics.Rect(100, 0, 2200, 1080), host.World.Screen.SafeArea);
            Assert.Equal(folder, host.World.Paths.PersistentDataPath);
        }
        finally
        {
            // The host is declared inside the try block, so it is disposed before its data folder
            // is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// There is no quoting here: a value with a space in it would become two arguments. An empty
    /// command gives an empty array.
    /// </summary>
    private static string[] Split(string commandLine) => commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
