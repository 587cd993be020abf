using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Input;

namespace Pelloria.Desktop.Midi;

/// <summary>
/// MIDI keyboards through a running JACK server (PipeWire's included): every MIDI output port of another
/// client gets an input port of ours connected to it, so each source is one device with its own notes.
/// JACK's process thread reads the ports and posts fixed-size messages to the inbox without allocating;
/// a watcher thread of ours makes and removes the ports as sources come and go, so nothing here waits on
/// the main thread or makes it wait.
/// </summary>
internal sealed unsafe class JackMidiInput : IMidiBackend
{
    private const int MaxSources = 16;
    private const string ClientName = "Pelloria";

    private readonly nint _client;
    private readonly GCHandle _self;
    private readonly Action _wake;
    private readonly Slot[] _slots = new Slot[MaxSources];
    private readonly BlockingCollection<PortChange> _changes = [];
    private readonly Thread _watcher;
    private readonly ILogSink[]? _logSinks;
    private volatile bool _serverGone;
    private bool _disposed;

    private readonly bool _alsaHeard;

    private JackMidiInput(nint client, Action wake, bool alsaHeard)
    {
        _alsaHeard = alsaHeard;
        _client = client;
        _wake = wake;
        _logSinks = Log.ContextSinks;
        for (var i = 0; i < MaxSources; i++)
        {
            _slots[i] = new Slot();
        }
        _self = GCHandle.Alloc(this);
        _watcher = new Thread(Watch) { IsBackground = true, Name = "JACK MIDI watcher" };
    }

    public string Name => "JACK";

    public MidiInbox Inbox { get; } = new();

    public int DrainInto(IGameLoop game) => Inbox.DrainInto(game);

    /// <summary>
    /// Connects to a JACK server already running; null when there is none. With <paramref name="alsaHeard"/>
    /// the bridges of ALSA keyboards are left to the ALSA backend.
    /// </summary>
    public static JackMidiInput? TryOpen(Action wake, bool alsaHeard = false)
    {
        ArgumentNullException.ThrowIfNull(wake);
        nint client;
        try
        {
            // The library prints to the terminal, on every start without a server too; its lines are not ours to show.
            JackApi.jack_set_error_function(&Quiet);
            JackApi.jack_set_info_function(&Quiet);
            // Never starts a server of its own: a family's desktop without JACK is left as it is.
            client = JackApi.jack_client_open(ClientName, JackApi.NoStartServer, out _);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        if (client == 0)
        {
            return null;
        }
        var input = new JackMidiInput(client, wake, alsaHeard);
        if (!input.Start())
        {
            input.Dispose();
            return null;
        }
        return input;
    }

    [UnmanagedCallersOnly]
    private static void Quiet(nint message)
    {
    }

    private bool Start()
    {
        var arg = GCHandle.ToIntPtr(_self);
        if (JackApi.jack_set_process_callback(_client, &OnProcess, arg) != 0
            || JackApi.jack_set_port_registration_callback(_client, &OnPortRegistration, arg) != 0)
        {
            return false;
        }
        JackApi.jack_on_shutdown(_client, &OnShutdown, arg);
        if (JackApi.jack_activate(_client) != 0)
        {
            return false;
        }
        _watcher.Start();
        _changes.Add(PortChange.Rescan);
        return true;
    }

    // JACK's real-time thread, once a period: reads every live port, allocating nothing.
    [UnmanagedCallersOnly]
    private static int OnProcess(uint frames, nint arg)
    {
        if (GCHandle.FromIntPtr(arg).Target is JackMidiInput input)
        {
            input.Process(frames);
        }
        return 0;
    }

    private void Process(uint frames)
    {
        var posted = false;
        foreach (var slot in _slots)
        {
            switch (Volatile.Read(ref slot.State))
            {
                case SlotState.Connecting:
                    posted |= Inbox.PostConnected(slot.Device);
                    Volatile.Write(ref slot.State, SlotState.Live);
                    goto case SlotState.Live;
                case SlotState.Live:
                    posted |= Read(slot, frames);
                    break;
                case SlotState.Going:
                    slot.Decoder.Reset();
                    posted |= Inbox.PostGone(slot.Device);
                    Volatile.Write(ref slot.State, SlotState.Released);
                    break;
            }
        }
        if (posted)
        {
            _wake();
        }
    }

    private bool Read(Slot slot, uint frames)
    {
        var buffer = JackApi.jack_port_get_buffer(slot.Port, frames);
        if (buffer is null)
        {
            return false;
        }
        var posted = false;
        var count = JackApi.jack_midi_get_event_count(buffer);
        JackApi.MidiEvent e;
        for (uint i = 0; i < count; i++)
        {
            if (JackApi.jack_midi_event_get(&e, buffer, i) != 0)
            {
                continue;
            }
            for (nuint b = 0; b < e.Size; b++)
            {
                if (slot.Decoder.Feed(e.Buffer[b], slot.Device, out var message))
                {
                    posted |= Inbox.PostMessage(message);
                }
            }
        }
        return posted;
    }

    // JACK's notification thread: the port's name is read here, while the port still exists. Nothing may
    // escape into native code, and ports still come and go while the client closes.
    [UnmanagedCallersOnly]
    private static void OnPortRegistration(uint portId, int registered, nint arg)
    {
        if (GCHandle.FromIntPtr(arg).Target is not JackMidiInput input || input._changes.IsAddingCompleted)
        {
            return;
        }
        try
        {
            var port = JackApi.jack_port_by_id(input._client, portId);
            if (port == 0 || JackApi.jack_port_is_mine(input._client, port) != 0)
            {
                return;
            }
            var name = JackApi.Text(JackApi.jack_port_name(port));
            input._changes.Add(registered != 0 ? PortChange.Added(name) : PortChange.Removed(name));
        }
        catch (InvalidOperationException)
        {
            // Closed (or disposed) between the check and the add.
        }
    }

    // The server went away: no process callback runs from now on, so this is the inbox's one producer.
    [UnmanagedCallersOnly]
    private static void OnShutdown(nint arg)
    {
        if (GCHandle.FromIntPtr(arg).Target is not JackMidiInput input)
        {
            return;
        }
        input._serverGone = true;
        foreach (var slot in input._slots)
        {
            if (Volatile.Read(ref slot.State) is SlotState.Live or SlotState.Going)
            {
                input.Inbox.PostGone(slot.Device);
            }
            Volatile.Write(ref slot.State, SlotState.Free);
        }
        input._wake();
    }

    private void Watch()
    {
        Log.ContextSinks = _logSinks;
        while (!_changes.IsCompleted)
        {
            // While a port waits for the process thread to post its going, look again soon to remove it.
            var wait = ReleaseFinished() ? 5 : Timeout.Infinite;
            try
            {
                if (_changes.TryTake(out var change, wait) && !_serverGone)
                {
                    Apply(change);
                }
            }
            catch (InvalidOperationException)
            {
                return; // closed while waiting
            }
        }
    }

    private void Apply(PortChange change)
    {
        switch (change.Kind)
        {
            case PortChangeKind.Rescan:
                foreach (var name in JackApi.TakeNames(JackApi.jack_get_ports(_client, null, JackApi.MidiType, JackApi.PortIsOutput)))
                {
                    Attach(name);
                }
                break;
            case PortChangeKind.Added:
                Attach(change.PortName);
                break;
            case PortChangeKind.Removed:
                Detach(change.PortName);
                break;
        }
    }

    private void Attach(string source)
    {
        var port = JackApi.jack_port_by_name(_client, source);
        if (port == 0 || JackApi.jack_port_is_mine(_client, port) != 0 || !JackPortNames.IsKeyboardSource(source, JackApi.Text(JackApi.jack_port_type(port)), JackApi.jack_port_flags(port), _alsaHeard))
        {
            return;
        }
        foreach (var s in _slots)
        {
            if (s.State != SlotState.Free && s.Source == source)
            {
                return;
            }
        }
        var slot = Array.Find(_slots, s => Volatile.Read(ref s.State) == SlotState.Free);
        if (slot is null)
        {
            Log.Warning("MIDI: {0} is not heard: {1} keyboards are connected already.", source, MaxSources);
            return;
        }
        var index = Array.IndexOf(_slots, slot);
        var ours = JackApi.jack_port_register(_client, "keys-" + (index + 1), JackApi.MidiType, JackApi.PortIsInput, 0);
        if (ours == 0)
        {
            Log.Warning("MIDI: no port could be made to hear {0}.", source);
            return;
        }
        slot.Port = ours;
        slot.Source = source;
        slot.Device = MidiInbox.NewDevice(JackPortNames.DeviceName(source));
        var result = JackApi.jack_connect(_client, source, JackApi.Text(JackApi.jack_port_name(ours)));
        // Said connected once joined, so that the keyboard's first note after the card is heard.
        Volatile.Write(ref slot.State, SlotState.Connecting);
        Log.Info("MIDI: listening to {0} through JACK{1}", source, result == 0 || result == EExist ? string.Empty : " (not connected: " + result + ")");
    }

    private void Detach(string source)
    {
        foreach (var slot in _slots)
        {
            if (slot.Source == source && Volatile.Read(ref slot.State) is SlotState.Live or SlotState.Connecting)
            {
                Volatile.Write(ref slot.State, SlotState.Going);
            }
        }
    }

    // Removes the ports whose going the process thread has posted; true while some still wait for it.
    private bool ReleaseFinished()
    {
        var waiting = false;
        foreach (var slot in _slots)
        {
            var state = Volatile.Read(ref slot.State);
            waiting |= state == SlotState.Going;
            if (state != SlotState.Released)
            {
                continue;
            }
            if (JackApi.jack_port_unregister(_client, slot.Port) != 0)
            {
                Log.Warning("MIDI: the port that heard {0} could not be removed.", slot.Source);
            }
            slot.Port = 0;
            slot.Source = string.Empty;
            Volatile.Write(ref slot.State, SlotState.Free);
        }
        return waiting;
    }

    // jack_connect's answer when the two ports are joined already.
    private const int EExist = 17;

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _changes.CompleteAdding();
        if (_watcher.IsAlive)
        {
            _watcher.Join(TimeSpan.FromSeconds(1));
        }
        // Closing deactivates the client first: no callback runs after it returns, so the handle may go.
        _ = JackApi.jack_client_close(_client);
        _self.Free();
    }

    private static class SlotState
    {
        public const int Free = 0;
        public const int Connecting = 1;
        public const int Live = 2;
        public const int Going = 3;
        public const int Released = 4;
    }

    private sealed class Slot
    {
        public int State;
        public nint Port;
        public string Source = string.Empty;
        public int Device;
        public readonly MidiByteDecoder Decoder = new();
    }

    private enum PortChangeKind
    {
        Rescan,
        Added,
        Removed,
    }

    private readonly record struct PortChange(PortChangeKind Kind, string PortName)
    {
        public static PortChange Rescan => new(PortChangeKind.Rescan, string.Empty);

        public static PortChange Added(string name) => new(PortChangeKind.Added, name);

        public static PortChange Removed(string name) => new(PortChangeKind.Removed, name);
    }
}
