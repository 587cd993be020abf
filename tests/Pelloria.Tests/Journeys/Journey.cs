using System.Numerics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Platform;
using Pelloria.Engine.UI;

namespace Pelloria.Tests.Journeys;

/// <summary>
/// The app as a family meets it: started at the menu with its own data folder, every scene reached by
/// tapping what a child would tap.
/// </summary>
internal sealed class Journey : IDisposable
{
    public const string PianoEntry = "Canvas/SafeAreaContainer/PianoEntry";
    public const string StoryEntry = "Canvas/SafeAreaContainer/StoryEntry";
    public const string SettingsGear = "Settings/SafePanel/SettingsButton";
    public const string SettingsCard = "Settings/Window/SafeWindow/Card";

    private readonly string _folder = Directory.CreateTempSubdirectory("pelloria-journey-").FullName;

    public Journey(string screen)
    {
        var (width, height, device) = Screens(screen);
        Host = PelloriaApp.CreateHeadless(new HostOptions
        {
            StartScene = "Start",
            DataDirectory = _folder,
            ScreenWidth = width,
            ScreenHeight = height,
            Device = device,
        });
        Host.Step(0.02f);
    }

    /// <summary>The screens every journey runs on.</summary>
    public static TheoryData<string> AllScreens => ["desktop", "small", "phone"];

    public HeadlessHost Host { get; }

    public string Folder => _folder;

    public static (int Width, int Height, DeviceProfile Device) Screens(string screen) => screen switch
    {
        "desktop" => (1920, 1080, DeviceProfile.Desktop),
        "small" => (1024, 600, DeviceProfile.Desktop),
        "phone" => (2400, 1080, DeviceProfile.Phone),
        _ => throw new ArgumentOutOfRangeException(nameof(screen), screen, "desktop, small or phone"),
    };

    public RectTransform Rect(string path) =>
        (RectTransform)(Host.FindObject(path) ?? throw new InvalidOperationException($"{path} is not in scene {Host.ActiveSceneName}")).transform;

    /// <summary>The centre of a rectangle in screen pixels from the top, where a finger would go.</summary>
    public Vector2 ScreenCentre(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) * 0.5f;
        return new Vector2(centre.X, Host.Options.ScreenHeight - centre.Y);
    }

    /// <summary>A finger taps the middle of an object, lifts, and the app runs a few frames.</summary>
    public void Tap(string path, int finger = 1)
    {
        var at = ScreenCentre(Rect(path));
        Host.Input.PointerDown(finger, at);
        Host.Step(0.02f);
        Host.Input.PointerUp(finger, at);
        Host.Step(0.02f);
        Host.Step(0.02f);
    }

    /// <summary>From the menu, taps the piano entry and waits for the song book's first frames.</summary>
    public void OpenPiano()
    {
        Tap(PianoEntry);
        Host.Step(0.02f);
        Assert.Equal("SongBook", Host.ActiveSceneName);
    }

    /// <summary>Taps the gear in the corner, which every scene shows, and checks the settings panel opened.</summary>
    public void OpenSettings()
    {
        Tap(SettingsGear);
        Assert.True(Host.Do(() => SettingsManager.Instance!.window!.activeInHierarchy), $"the gear did not open the settings in {Host.ActiveSceneName}");
    }

    /// <summary>From an open settings panel outside the menu, its "Back to menu" button.</summary>
    public void BackToMenu()
    {
        Tap(SettingsCard + "/MenuButton");
        Host.Step(0.02f);
        Assert.Equal("Start", Host.ActiveSceneName);
    }

    /// <summary>True when the sound rendered since the last call is not silence.</summary>
    public bool Audible()
    {
        var samples = Host.Audio.Take();
        for (var i = 0; i < samples.Length; i++)
        {
            if (MathF.Abs(samples[i]) > 1e-4f)
            {
                return true;
            }
        }
        return false;
    }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
