/*
 * Translates the window's context into runtime options, creates the runtime, attaches the file
 * dialogs and returns it wrapped with PelloriaApp's sound status.
 */
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Platform;

namespace Pelloria.Desktop;

/// <summary>The one place that decides which game the desktop program runs.</summary>
public static class GameFactory
{
    /// <summary>Creates the game for a window.</summary>
    public static IGameLoop Create(GameLoopContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        // The match is exact and case-sensitive; any text other than 'phone' selects the desktop
        // profile.
        var device = context.DeviceProfile == "phone" ? DeviceProfile.Phone : DeviceProfile.Desktop;
        var runtime = PelloriaApp.CreateRuntime(new RuntimeOptions
        {
            DataDirectory = context.DataDirectory,
            StartScene = context.StartScene ?? PelloriaApp.StartScene,
            ScreenWidth = context.ScreenWidth,
            ScreenHeight = context.ScreenHeight,
            Device = device,
            SampleRate = context.SampleRate,
            SaveDialog = context.SaveDialog,
        }, context.LogSinks);
        // Set on the runtime's world after creation, before the caller receives the wrapped game.
        runtime.World.FileDialogs = context.FileDialogs;
        return StatusReportingGame.Wrap(runtime, PelloriaApp.SoundStatus);
    }
}
