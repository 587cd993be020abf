/*
 * Turns sequencer events from keyboards into inbox messages for the game loop. TryOpen creates the
 * client and port, subscribes to announcements and starts the reader thread, which attaches the
 * keyboards already present and then alternates between poll and event input. Handle sorts the
 * events: announcements attach or detach a device, while notes and controllers are posted under
 * the device number kept for their source address. The wake callback signals that something was
 * posted, and DrainInto hands it to the game. The device table is touched by the reader thread
 * alone, so it has no lock.
 */
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Input;

namespace Pelloria.Desktop.Midi;

/// <summary>
/// MIDI keyboards through the ALSA sequencer, where Linux puts USB and Bluetooth keyboards: one input
/// port of ours subscribed to every keyboard's port, and to the system's announcements of ports coming
/// and going. A reader thread of ours polls the sequencer (never the main thread) and posts each note
/// and controller to the inbox without allocating.
/// </summary>
internal sealed unsafe class AlsaSeqMidiInput : IMidiBackend
{
    private const string ClientName = "Pelloria";
    private const int PollTimeoutMs = 200;

    private readonly nint _seq;
    private readonly int _port;
    private readonly int _ownClient;
    private readonly Action _wake;
    private readonly Thread _reader;
    private readonly ILogSink[]? _logSinks;
    /// <summary>
    /// Maps a source address, packed by Key, to its device number. An entry is added only once the
    /// subscription to that port has succeeded.
    /// </summary>
    private readonly Dictionary<int, int> _devices = new(16);
    /// <summary>
    /// Set by Dispose on another thread and read in the reader's loop, hence volatile.
    /// </summary>
    private volatile bool _stop;

    private AlsaSeqMidiInput(nint seq, int port, Action wake)
    {
        _seq = seq;
        _port = port;
        _wake = wake;
        _ownClient = AlsaSeqApi.snd_seq_client_id(seq);
        // Captured on the opening thread and set again at the start of Read, so the reader logs to
        // the same sinks.
        _logSinks = Log.ContextSinks;
        _reader = new Thread(Read) { IsBackground = true, Name = "ALSA MIDI reader" };
    }

    public string Name => "the ALSA sequencer";

    public MidiInbox Inbox { get; } = new();

    public int DrainInto(IGameLoop game) => Inbox.DrainInto(game);

    /// <summary>Opens the sequencer; null where there is none (no sound modules, a container).</summary>
    public static AlsaSeqMidiInput? TryOpen(Action wake)
    {
        ArgumentNullException.ThrowIfNull(wake);
        nint seq;
        try
        {
            // Non-blocking mode makes event input return a negative code once the queue is empty,
            // which is how the inner loop of Read ends; the waiting is left to poll.
            if (AlsaSeqApi.snd_seq_open(out seq, "default", AlsaSeqApi.OpenInput, AlsaSeqApi.NonBlocking) < 0)
            {
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        _ = AlsaSeqApi.snd_seq_set_client_name(seq, ClientName);
        var port = AlsaSeqApi.snd_seq_create_simple_port(seq, "keys", AlsaSeqApi.CapWrite | AlsaSeqApi.CapSubsWrite, AlsaSeqApi.TypeMidiGeneric | AlsaSeqApi.TypeApplication);
        if (port < 0)
        {
            _ = AlsaSeqApi.snd_seq_close(seq);
            return null;
        }
        var input = new AlsaSeqMidiInput(seq, port, wake);
        // Without the announcements a keyboard plugged in later would go unheard; the rest still works.
        _ = AlsaSeqApi.snd_seq_connect_from(seq, port, AlsaSeqApi.SystemClient, AlsaSeqApi.AnnouncePort);
        // Started after the announcement subscription, so a keyboard plugged in during the first
        // scan is still heard of. If both the scan and an announcement report it, Attach drops the
        // second.
        input._reader.Start();
        return input;
    }

    private void Read()
    {
        Log.ContextSinks = _logSinks;
        AttachAll();
        var count = Math.Max(1, AlsaSeqApi.snd_seq_poll_descriptors_count(_seq, AlsaSeqApi.PollIn));
        var fds = stackalloc AlsaSeqApi.PollFd[count];
        count = AlsaSeqApi.snd_seq_poll_descriptors(_seq, fds, (uint)count, AlsaSeqApi.PollIn);
        while (!_stop)
        {
            // A timeout, so that closing the program never waits on a keyboard that says nothing.
            if (count > 0 && AlsaSeqApi.poll(fds, (nuint)count, PollTimeoutMs) <= 0)
            {
                continue;
            }
            var posted = false;
            // The pointer refers to the library's own buffer and holds only until the next input
            // call, so Handle must take what it needs from the record before the loop goes on.
            while (AlsaSeqApi.snd_seq_event_input(_seq, out var pointer) >= 0 && pointer != 0)
            {
                posted |= Handle(new ReadOnlySpan<byte>((void*)pointer, AlsaSeqEvent.Size));
            }
            if (posted)
            {
                _wake();
            }
        }
    }

    private bool Handle(ReadOnlySpan<byte> e)
    {
        switch (AlsaSeqEvent.Type(e))
        {
            case AlsaSeqEvent.PortStart:
                var (client, port) = AlsaSeqEvent.Subject(e);
                return Attach(client, port);
            case AlsaSeqEvent.PortExit:
                var (goneClient, gonePort) = AlsaSeqEvent.Subject(e);
                return Detach(Key(goneClient, gonePort));
            case AlsaSeqEvent.ClientExit:
                var posted = false;
                var exited = AlsaSeqEvent.Subject(e).Client;
                // The exit is handled for the client as a whole, so the 256 possible port numbers
                // are tried in turn. Detach returns false for those not in the table, and an empty
                // table skips the lookups.
                for (var p = 0; p < 256; p++)
                {
                    posted |= _devices.Count > 0 && Detach(Key(exited, p));
                }
                return posted;
        }
        var (sourceClient, sourcePort) = AlsaSeqEvent.Source(e);
        return _devices.TryGetValue(Key(sourceClient, sourcePort), out var device)
            && AlsaSeqEvent.ToMessage(e, device, out var message)
            && Inbox.PostMessage(message);
    }

    private void AttachAll()
    {
        if (AlsaSeqApi.snd_seq_client_info_malloc(out var clientInfo) < 0)
        {
            return;
        }
        // The query moves to the next number above the one held, so starting at -1 includes client
        // 0. The port cursor below starts at -1 for the same reason.
        AlsaSeqApi.snd_seq_client_info_set_client(clientInfo, -1);
        var posted = false;
        while (AlsaSeqApi.snd_seq_query_next_client(_seq, clientInfo) >= 0)
        {
            var client = AlsaSeqApi.snd_seq_client_info_get_client(clientInfo);
            if (AlsaSeqApi.snd_seq_port_info_malloc(out var portInfo) < 0)
            {
                break;
            }
            AlsaSeqApi.snd_seq_port_info_set_client(portInfo, client);
            AlsaSeqApi.snd_seq_port_info_set_port(portInfo, -1);
            while (AlsaSeqApi.snd_seq_query_next_port(_seq, portInfo) >= 0)
            {
                posted |= Attach(client, AlsaSeqApi.snd_seq_port_info_get_port(portInfo));
            }
            AlsaSeqApi.snd_seq_port_info_free(portInfo);
        }
        AlsaSeqApi.snd_seq_client_info_free(clientInfo);
        if (posted)
        {
            _wake();
        }
    }

    // A keyboard is a readable MIDI port of another client, other than the system's and the loop-back.
    private bool Attach(int client, int port)
    {
        if (client == AlsaSeqApi.SystemClient || client == _ownClient || _devices.ContainsKey(Key(client, port)))
        {
            return false;
        }
        if (AlsaSeqApi.snd_seq_port_info_malloc(out var portInfo) < 0)
        {
            return false;
        }
        var wanted = AlsaSeqApi.CapRead | AlsaSeqApi.CapSubsRead;
        // The mask keeps the two wanted bits plus CapNoExport, so equality demands the first two
        // and forbids the third. Wanted is 0x21 and the mask 0xA1: capabilities 0x63 give 0x21 and
        // pass, while 0xE3 gives 0xA1 and fails.
        var suitable = AlsaSeqApi.snd_seq_get_any_port_info(_seq, client, port, portInfo) >= 0
            && (AlsaSeqApi.snd_seq_port_info_get_capability(portInfo) & (wanted | AlsaSeqApi.CapNoExport)) == wanted
            && (AlsaSeqApi.snd_seq_port_info_get_type(portInfo) & AlsaSeqApi.TypeMidiGeneric) != 0;
        AlsaSeqApi.snd_seq_port_info_free(portInfo);
        var name = ClientNameOf(client);
        if (!suitable || name.Contains("Midi Through", StringComparison.OrdinalIgnoreCase) || AlsaSeqApi.snd_seq_connect_from(_seq, _port, client, port) < 0)
        {
            return false;
        }
        var device = MidiInbox.NewDevice(name);
        _devices[Key(client, port)] = device;
        Log.Info("MIDI: listening to {0} ({1}:{2}) through the ALSA sequencer", name, client, port);
        return Inbox.PostConnected(device);
    }

    private bool Detach(int key)
    {
        if (!_devices.Remove(key, out var device))
        {
            return false;
        }
        return Inbox.PostGone(device);
    }

    private string ClientNameOf(int client)
    {
        if (AlsaSeqApi.snd_seq_client_info_malloc(out var info) < 0)
        {
            return string.Empty;
        }
        var name = AlsaSeqApi.snd_seq_get_any_client_info(_seq, client, info) >= 0 ? JackApi.Text(AlsaSeqApi.snd_seq_client_info_get_name(info)) : string.Empty;
        AlsaSeqApi.snd_seq_client_info_free(info);
        return name;
    }

    /// <summary>
    /// The low eight bits hold the port and the client sits above them: client 20, port 1 gives
    /// 5121. Ports must stay within 0 to 255 for keys to be distinct, which is also the range of an
    /// event's one-byte port field.
    /// </summary>
    private static int Key(int client, int port) => (client << 8) | port;

    /// <summary>
    /// The reader uses the sequencer handle, so it is told to stop and given up to a second, five
    /// poll timeouts, before the handle is closed. The IsAlive test matters because Join throws on
    /// a thread that was not started.
    /// </summary>
    public void Dispose()
    {
        _stop = true;
        if (_reader.IsAlive)
        {
            _reader.Join(TimeSpan.FromSeconds(1));
        }
        _ = AlsaSeqApi.snd_seq_close(_seq);
    }
}
