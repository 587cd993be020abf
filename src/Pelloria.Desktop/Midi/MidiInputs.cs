using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Hosting;

namespace Pelloria.Desktop.Midi;

/// <summary>The MIDI backends this system has, opened at start-up; the frame loop drains them before each frame.</summary>
internal sealed class MidiInputs : IDisposable
{
    private readonly IMidiBackend[] _backends;

    private MidiInputs(IMidiBackend[] backends) => _backends = backends;

    public int Count => _backends.Length;

    /// <summary>Opens what this system offers; <paramref name="wake"/> is called from a reader thread when messages arrived.</summary>
    public static MidiInputs Open(Action wake)
    {
        var backends = new List<IMidiBackend>();
        if (OperatingSystem.IsLinux())
        {
            var alsa = AlsaSeqMidiInput.TryOpen(wake);
            if (alsa is not null)
            {
                backends.Add(alsa);
            }
            if (JackMidiInput.TryOpen(wake, alsaHeard: alsa is not null) is { } jack)
            {
                backends.Add(jack);
            }
        }
        else if (OperatingSystem.IsWindows() && WinMmMidiInput.TryOpen(wake) is { } windows)
        {
            backends.Add(windows);
        }
        else if (OperatingSystem.IsMacOS() && CoreMidiInput.TryOpen(wake) is { } mac)
        {
            backends.Add(mac);
        }
        Log.Info(backends.Count == 0 ? "MIDI: no MIDI input found on this system" : "MIDI: keyboards heard through " + string.Join(", ", backends.Select(b => b.Name)));
        return new MidiInputs([.. backends]);
    }

    /// <summary>Moves what the keyboards sent into the game's input. Main thread.</summary>
    public int DrainInto(IGameLoop game)
    {
        var count = 0;
        foreach (var backend in _backends)
        {
            count += backend.DrainInto(game);
        }
        return count;
    }

    public void Dispose()
    {
        foreach (var backend in _backends)
        {
            backend.Dispose();
        }
    }
}
