using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Input;

namespace Pelloria.Desktop.Midi;

/// <summary>
/// MIDI keyboards through CoreMIDI on macOS: one input port of ours connected to every source. CoreMIDI
/// calls the read procedure on a thread of its own for all sources of the port, which decodes each
/// source's bytes and posts them without allocating. A watcher thread looks at the sources every two
/// seconds (no run loop is needed for that), connecting new ones and saying when one is gone.
/// </summary>
[SupportedOSPlatform("macos")]
internal sealed unsafe class CoreMidiInput : IMidiBackend
{
    private const int MaxSources = 16;
    private static readonly TimeSpan LookEvery = TimeSpan.FromSeconds(2);
    private static readonly bool Arm = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm;

    private readonly uint _client;
    private readonly uint _port;
    private readonly nint _uniqueId;
    private readonly nint _displayName;
    private readonly Action _wake;
    private readonly Source[] _sources = new Source[MaxSources];
    private readonly GCHandle _self;
    private readonly Thread _watcher;
    private readonly ManualResetEventSlim _stop = new();
    private readonly ILogSink[]? _logSinks;

    // Notes come from the read thread, arrivals and goings from the watcher: one producer each.
    private readonly MidiInbox _messages = new();
    private readonly MidiInbox _changes = new();

    private CoreMidiInput(uint client, Action wake)
    {
        _client = client;
        _wake = wake;
        _logSinks = Log.ContextSinks;
        _uniqueId = CoreMidiApi.Constant("kMIDIPropertyUniqueID");
        _displayName = CoreMidiApi.Constant("kMIDIPropertyDisplayName");
        for (var i = 0; i < MaxSources; i++)
        {
            _sources[i] = new Source();
        }
        _self = GCHandle.Alloc(this);
        var portName = CoreMidiApi.CreateString("keys");
        _ = CoreMidiApi.MIDIInputPortCreate(client, portName, &OnRead, GCHandle.ToIntPtr(_self), out _port);
        CoreMidiApi.CFRelease(portName);
        _watcher = new Thread(Watch) { IsBackground = true, Name = "CoreMIDI watcher" };
    }

    public string Name => "CoreMIDI";

    public static CoreMidiInput? TryOpen(Action wake)
    {
        ArgumentNullException.ThrowIfNull(wake);
        uint client;
        try
        {
            var name = CoreMidiApi.CreateString("Pelloria");
            var status = CoreMidiApi.MIDIClientCreate(name, 0, 0, out client);
            CoreMidiApi.CFRelease(name);
            if (status != 0)
            {
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        var input = new CoreMidiInput(client, wake);
        if (input._port == 0)
        {
            input.Dispose();
            return null;
        }
        input._watcher.Start();
        return input;
    }

    // Notes first, then arrivals and goings: a keyboard's last notes are taken before it is said gone.
    public int DrainInto(IGameLoop game) => _messages.DrainInto(game) + _changes.DrainInto(game);

    // CoreMIDI's read thread: the connection's reference is the source's slot number.
    [UnmanagedCallersOnly]
    private static void OnRead(nint packetList, nint refCon, nint connRefCon)
    {
        if (GCHandle.FromIntPtr(refCon).Target is not CoreMidiInput input || (ulong)connRefCon >= MaxSources)
        {
            return;
        }
        var source = input._sources[(int)connRefCon];
        if (Volatile.Read(ref source.Device) == 0)
        {
            return;
        }
        var posted = CoreMidiPackets.Read(new ReadOnlySpan<byte>((void*)packetList, int.MaxValue), source.Decoder, source.Device, input._messages, Arm);
        if (posted)
        {
            input._wake();
        }
    }

    private void Watch()
    {
        Log.ContextSinks = _logSinks;
        do
        {
            Look();
        }
        while (!_stop.Wait(LookEvery));
    }

    private void Look()
    {
        var present = new List<(uint Endpoint, int Id)>();
        var count = CoreMidiApi.MIDIGetNumberOfSources();
        for (nuint i = 0; i < count; i++)
        {
            var endpoint = CoreMidiApi.MIDIGetSource(i);
            if (endpoint != 0 && CoreMidiApi.MIDIObjectGetIntegerProperty(endpoint, _uniqueId, out var id) == 0)
            {
                present.Add((endpoint, id));
            }
        }
        foreach (var source in _sources)
        {
            if (source.Device != 0 && !present.Exists(p => p.Id == source.UniqueId))
            {
                _ = CoreMidiApi.MIDIPortDisconnectSource(_port, source.Endpoint);
                var device = source.Device;
                Volatile.Write(ref source.Device, 0);
                _changes.PostGone(device);
                _wake();
            }
        }
        foreach (var (endpoint, id) in present)
        {
            if (Array.Exists(_sources, s => s.Device != 0 && s.UniqueId == id))
            {
                continue;
            }
            var slot = Array.FindIndex(_sources, s => s.Device == 0);
            if (slot < 0)
            {
                return;
            }
            Connect(slot, endpoint, id);
        }
    }

    private void Connect(int slot, uint endpoint, int id)
    {
        var source = _sources[slot];
        var name = CoreMidiApi.MIDIObjectGetStringProperty(endpoint, _displayName, out var text) == 0 ? CoreMidiApi.ReadString(text) : string.Empty;
        if (text != 0)
        {
            CoreMidiApi.CFRelease(text);
        }
        source.Endpoint = endpoint;
        source.UniqueId = id;
        source.Decoder.Reset();
        var device = MidiInbox.NewDevice(name);
        _changes.PostConnected(device);
        Volatile.Write(ref source.Device, device);
        if (CoreMidiApi.MIDIPortConnectSource(_port, endpoint, slot) != 0)
        {
            Volatile.Write(ref source.Device, 0);
            _changes.PostGone(device);
            return;
        }
        Log.Info("MIDI: listening to {0} through CoreMIDI", name);
        _wake();
    }

    public void Dispose()
    {
        _stop.Set();
        if (_watcher.IsAlive)
        {
            _watcher.Join(TimeSpan.FromSeconds(2));
        }
        // Disposing the client disposes its port: no read procedure runs after it returns.
        _ = CoreMidiApi.MIDIClientDispose(_client);
        _self.Free();
        _stop.Dispose();
    }

    private sealed class Source
    {
        public int Device;
        public uint Endpoint;
        public int UniqueId;
        public readonly MidiByteDecoder Decoder = new();
    }
}
