using System.Net.Sockets;

namespace Pelloria.Desktop.Audio;

/// <summary>
/// Finds a PulseAudio-speaking sound server (PulseAudio itself, or PipeWire's pulse server) that answers
/// now, without letting libpulse start one of its own: a server the environment names is taken as it is
/// named, otherwise the user's own socket is tried and, when it accepts, named to libpulse explicitly.
/// </summary>
internal static class PulseServerProbe
{
    /// <summary>
    /// The server to connect to: null for the one PULSE_SERVER names, the user's socket as "unix:PATH"
    /// when a server listens there; false when no server answers.
    /// </summary>
    public static bool TryFind(Func<string, string?> environment, out string? server)
    {
        ArgumentNullException.ThrowIfNull(environment);
        server = null;
        if (!string.IsNullOrWhiteSpace(environment("PULSE_SERVER")))
        {
            return true;
        }
        var runtime = environment("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(runtime) || !Path.IsPathRooted(runtime))
        {
            return false;
        }
        var socket = Path.Combine(runtime, "pulse", "native");
        if (!Listens(socket))
        {
            return false;
        }
        server = "unix:" + socket;
        return true;
    }

    private static bool Listens(string path)
    {
        if (!File.Exists(path))
        {
            return false;
        }
        try
        {
            using var probe = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            probe.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
