using Pelloria.Engine.Audio;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Scene;

namespace Pelloria.Tests.Shell;

/// <summary>Small helpers over the headless host for the shell's tests.</summary>
internal static class ShellHost
{
    public static HeadlessHost Start(string scene = "Start", string? dataDirectory = null, Engine.Platform.DeviceProfile? device = null, int width = 1920, int height = 1080)
    {
        var host = PelloriaApp.CreateHeadless(new HostOptions
        {
            StartScene = scene,
            DataDirectory = dataDirectory,
            Device = device ?? Engine.Platform.DeviceProfile.Desktop,
            ScreenWidth = width,
            ScreenHeight = height,
        });
        host.Step(0.02f);
        return host;
    }

    public static SettingsManager Settings(this HeadlessHost host) => host.Do(() => SettingsManager.Instance)!;

    public static float SceneVolume(this HeadlessHost host)
    {
        Assert.True(host.Runtime.Audio.Mixer.GetFloat(AudioMixer.SceneVolume, out var db));
        return db;
    }

    /// <summary>Loads a scene as the game would and runs the frame in which it loads.</summary>
    public static void Load(this HeadlessHost host, string scene)
    {
        host.Do(() => SceneManager.LoadScene(scene));
        host.Step(0.02f);
    }
}
