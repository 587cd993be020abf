using System.Net.Sockets;
using Pelloria.Desktop.Audio;

namespace Pelloria.Desktop.Tests;

/// <summary>
/// Which sound server the program talks to directly: the one the environment names, or one that accepts
/// on the user's own socket, and never a stale socket a crashed server left behind (libpulse would start
/// a server of its own for that, which is not ours to do).
/// </summary>
public sealed class PulseServerProbeTests : IDisposable
{
    private readonly string _runtime = Directory.CreateTempSubdirectory("pelloria-probe-").FullName;

    public void Dispose() => Directory.Delete(_runtime, recursive: true);

    public enum SocketState
    {
        None,
        Listening,
        Stale,
    }

    [Theory]
    [InlineData("unix:/somewhere/native", SocketState.None, true, null)]
    [InlineData(null, SocketState.Listening, true, "unix:RUNTIME/pulse/native")]
    [InlineData(null, SocketState.Stale, false, null)]
    [InlineData(null, SocketState.None, false, null)]
    [InlineData("   ", SocketState.Listening, true, "unix:RUNTIME/pulse/native")]
    public void A_server_is_chosen_only_when_named_or_answering(string? pulseServer, SocketState socket, bool found, string? server)
    {
        var path = Path.Combine(_runtime, "pulse", "native");
        using var listener = socket == SocketState.Listening ? Listen(path) : null;
        if (socket == SocketState.Stale)
        {
            // What a server killed without cleaning up leaves: the socket's file, with nobody behind it.
            Listen(path).Close();
            if (!File.Exists(path))
            {
                File.WriteAllBytes(path, []);
            }
        }
        var environment = new Dictionary<string, string?> { ["PULSE_SERVER"] = pulseServer, ["XDG_RUNTIME_DIR"] = _runtime };

        Assert.Equal(found, PulseServerProbe.TryFind(n => environment.GetValueOrDefault(n), out var chosen));
        Assert.Equal(server?.Replace("RUNTIME", _runtime, StringComparison.Ordinal), chosen);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/run")]
    public void Without_a_usable_runtime_folder_no_server_is_looked_for(string? runtime)
    {
        Assert.False(PulseServerProbe.TryFind(n => n == "XDG_RUNTIME_DIR" ? runtime : null, out var chosen));
        Assert.Null(chosen);
    }

    private static Socket Listen(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        listener.Bind(new UnixDomainSocketEndPoint(path));
        listener.Listen(1);
        return listener;
    }
}
