/*
 * Plays the start menu in a headless host and checks its navigation, its end group and its layout.
 * The end group hangs on a static flag, Menu.bEnding, which the tests share, so the constructor
 * and Dispose clear it around each test. LeaveStory sets that flag on the way back to the menu and
 * EndShown reads the result. The layout tests start the host with a chosen device and screen size
 * and pass the parts to AssertInside, which compares their world corners with a pixel area.
 */
using System.Numerics;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Platform;
using Pelloria.Engine.UI;
using Menu = Pelloria.Start.Scene;
using Pelloria.Scenes;

namespace Pelloria.Tests.Shell;

public sealed class StartSceneTests : IDisposable
{
    /// <summary>
    /// The flag is static and outlives a host. xUnit builds a new instance for each test, so
    /// clearing it here keeps one test's exit from showing the end group in another.
    /// </summary>
    public StartSceneTests() => Menu.bEnding = false;

    public void Dispose() => Menu.bEnding = false;

    private static bool EndShown(Engine.Hosting.HeadlessHost host) => host.Find<Menu>()!.end!.sceneObject.activeSelf;

    /// <summary>What the story's exit does: set the flag, then load the menu.</summary>
    private static void LeaveStory(Engine.Hosting.HeadlessHost host)
    {
        host.Load("Story");
        // The flag has to be set before the menu loads, because the menu reads it while loading
        // and clears it again.
        host.Do(() => Menu.bEnding = true);
        host.Load("Start");
    }

    [Theory]
    [InlineData(StartPaths.StoryEntry, "Story")]
    [InlineData(StartPaths.PianoEntry, "SongBook")]
    public void Tapping_an_entry_opens_its_scene(string entry, string scene)
    {
        using var host = ShellHost.Start();
        var corners = new Vector3[4];
        ((RectTransform)host.FindObject(entry)!.transform).GetWorldCorners(corners);
        // Corners 0 and 2 are diagonal opposites, so their mean is the centre of the entry.
        var centre = (corners[0] + corners[2]) / 2f;

        // World corners count y upwards and the tap counts it downwards, so y is flipped against
        // the default height of 1080: a centre at 300 is tapped at 780.
        host.Input.Tap(1, new Vector2(centre.X, 1080 - centre.Y));
        host.Step(0.02f);
        host.Step(0.02f);

        Assert.Equal(scene, host.ActiveSceneName);
    }

    [Fact]
    public void Leaving_the_story_shows_the_end_group_once_per_exit()
    {
        using var host = ShellHost.Start();
        Assert.False(EndShown(host));

        LeaveStory(host);
        Assert.True(EndShown(host));
        // The menu has used up the flag, so the later return from the song book finds it false and
        // shows nothing.
        Assert.False(Menu.bEnding);

        host.Load("SongBook");
        host.Load("Start");
        Assert.False(EndShown(host));

        LeaveStory(host);
        Assert.True(EndShown(host));
    }

    [Fact]
    public void Coming_back_through_the_settings_exit_shows_no_end_group()
    {
        using var host = ShellHost.Start("Story");

        // This exit goes to the menu without LeaveStory, so nothing in the test sets the flag.
        host.Do(host.Settings().ExitScene);
        host.Step(0.02f);

        Assert.Equal("Start", host.ActiveSceneName);
        Assert.False(EndShown(host));
    }

    [Fact]
    public void The_end_group_fades_away_by_itself_after_about_three_seconds()
    {
        using var host = ShellHost.Start();
        LeaveStory(host);

        host.RunFor(3.2f);

        Assert.False(EndShown(host));
    }

    [Fact]
    public void The_menu_gathers_its_one_container_with_a_log_line()
    {
        using var host = ShellHost.Start();

        var containers = host.Find<Menu>()!.SafeAreaContainers;
        Assert.Single(containers);
        Assert.Equal("SafeAreaContainer", containers[0].sceneObject.name);
        // The predicate form of Single fails on no matching line and on two, so the container must
        // be found exactly once.
        Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Info && l.Text == "Found a SafeAreaContainer: SafeAreaContainer");
    }

    [Fact]
    public void On_the_desktop_the_container_fills_the_screen()
    {
        using var host = ShellHost.Start();

        var container = host.Find<Menu>()!.SafeAreaContainers[0];
        Assert.Equal((Vector2.Zero, Vector2.One), (container.anchorMin, container.anchorMax));
    }

    [Fact]
    public void On_the_phone_the_menu_lies_inside_the_safe_area()
    {
        using var host = ShellHost.Start(device: DeviceProfile.Phone, width: 2400, height: 1080);
        host.Step(0.02f);

        var container = host.Find<Menu>()!.SafeAreaContainers[0];
        // The safe area leaves out 100 pixels at each side of 2400, so the anchors are about
        // 0.04167 and 0.95833.
        Assert.Equal(100f / 2400f, container.anchorMin.X, 5);
        Assert.Equal(2300f / 2400f, container.anchorMax.X, 5);
        Assert.Equal((0f, 1f), (container.anchorMin.Y, container.anchorMax.Y));
        foreach (var part in new[] { StartPaths.Title, StartPaths.StoryEntry, StartPaths.PianoEntry })
        {
            AssertInside(host, part, new Engine.Mathematics.Rect(100, 0, 2200, 1080));
        }
        AssertInside(host, SettingsPaths.Gear, new Engine.Mathematics.Rect(100, 0, 2200, 1080));
    }

    [Fact]
    public void A_changed_screen_fits_the_menu_again()
    {
        using var host = ShellHost.Start(device: DeviceProfile.Phone, width: 2400, height: 1080);

        host.Input.Resize(1200, 540);
        host.Step(0.02f);
        host.Step(0.02f);

        var container = host.Find<Menu>()!.SafeAreaContainers[0];
        // Half the screen has half the inset, and 50 / 1200 is the same fraction as 100 / 2400.
        // The pixel check on the next line is therefore the one that depends on the new size.
        Assert.Equal(50f / 1200f, container.anchorMin.X, 5);
        AssertInside(host, StartPaths.StoryEntry, new Engine.Mathematics.Rect(50, 0, 1100, 540));
    }

    [Theory]
    [InlineData(1024, 600)]
    [InlineData(1920, 1080)]
    [InlineData(3840, 2160)]
    public void Every_part_of_the_menu_is_on_screen(int width, int height)
    {
        using var host = ShellHost.Start(width: width, height: height);
        host.Step(0.02f);

        foreach (var part in new[] { StartPaths.Title, StartPaths.StoryEntry, StartPaths.PianoEntry, SettingsPaths.Gear })
        {
            AssertInside(host, part, new Engine.Mathematics.Rect(0, 0, width, height));
        }
    }

    /// <summary>
    /// Corner 0 is the lower left and corner 2 the upper right, which is enough for an unrotated
    /// rectangle. Half a pixel of slack on each side absorbs rounding: against a left edge of 100,
    /// a part may begin at 99.5.
    /// </summary>
    private static void AssertInside(Engine.Hosting.HeadlessHost host, string path, Engine.Mathematics.Rect area)
    {
        var obj = host.FindObject(path);
        Assert.NotNull(obj);
        var corners = new Vector3[4];
        ((RectTransform)obj.transform).GetWorldCorners(corners);
        var min = corners[0];
        var max = corners[2];
        Assert.True(min.X >= area.xMin - 0.5f && min.Y >= area.yMin - 0.5f && max.X <= area.xMax + 0.5f && max.Y <= area.yMax + 0.5f, $"{path} spans ({min.X}, {min.Y})-({max.X}, {max.Y}), outside {area}");
    }
}
