using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Hosting;

namespace Pelloria.Desktop.Audio;

/// <summary>
/// Chooses the sound device: SDL's own drivers, or, when asked for, libpulse straight to a
/// PulseAudio-speaking server (PulseAudio, or PipeWire's pulse server) that answers. Measured through a
/// private server with every core busy, the two paths ran dry alike (the server's main thread, an
/// ordinary one, passes on the sink's every request for more sound), so SDL's path, which also speaks
/// PipeWire natively, stays the one a family gets.
/// </summary>
internal static class SoundOutputs
{
    /// <summary>"pulse" sends the sound through libpulse where a server answers (to compare the two paths).</summary>
    public const string BackendVariable = "PELLORIA_AUDIO_BACKEND";

    /// <summary>The device, as <see cref="AudioOutput.Open(IGameLoop, bool)"/> promises, by the path chosen.</summary>
    public static ISoundOutput? Open(IGameLoop game, bool mute) => Open(game, mute, Environment.GetEnvironmentVariable);

    private static ISoundOutput? Open(IGameLoop game, bool mute, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var source = new GameSoundSource(game, mute);
        if (WantsServer(environment) && PulseServerProbe.TryFind(environment, out var server))
        {
            var pulse = PulseSimple.Load(out var missing);
            var output = pulse is null ? null : PulseOutput.TryOpen(pulse, server, source, out missing);
            if (output is not null)
            {
                return output;
            }
            Log.Info("Sound: the sound server is not reached through libpulse ({0}), so SDL's driver carries the sound.", missing);
        }
        return AudioOutput.Open(source, mute);
    }

    /// <summary>Linux, libpulse asked for, and no other SDL driver than PulseAudio's named.</summary>
    private static bool WantsServer(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() || !string.Equals(environment(BackendVariable), "pulse", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }
        var driver = environment("SDL_AUDIO_DRIVER");
        return string.IsNullOrEmpty(driver) || string.Equals(driver, "pulseaudio", StringComparison.OrdinalIgnoreCase);
    }
}
