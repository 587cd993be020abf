using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Input;

namespace Pelloria.Desktop.Midi;

/// <summary>
/// MIDI keyboards through the Windows multimedia API. Each input device is opened with a callback, which
/// winmm runs on a thread of its own and which posts the device's short messages to that device's own
/// inbox without allocating. The API says nothing of devices coming and going, so a watcher thread looks
/// at the list every two seconds: a new name is opened, a vanished one closed (after which the watcher
/// posts its going, the callback being silent by then).
/// </summary>
[SupportedOSPlatform("windows")]
internal sealed unsafe class WinMmMidiInput : IMidiBackend
{
    private const int MaxDevices = 16;
    private static readonly TimeSpan LookEvery = TimeSpan.FromSeconds(2);

    private readonly Action _wake;
    private readonly Device[] _devices = new Device[MaxDevices];
    private readonly Thread _watcher;
    private readonly ManualResetEventSlim _stop = new();
    private readonly ILogSink[]? _logSinks;

    private WinMmMidiInput(Action wake)
    {
        _wake = wake;
        _logSinks = Log.ContextSinks;
        for (var i = 0; i < MaxDevices; i++)
        {
            _devices[i] = new Device();
        }
        _watcher = new Thread(Watch) { IsBackground = true, Name = "winmm MIDI watcher" };
    }

    public string Name => "Windows MIDI";

    public static WinMmMidiInput? TryOpen(Action wake)
    {
        ArgumentNullException.ThrowIfNull(wake);
        try
        {
            _ = WinMmApi.midiInGetNumDevs();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        var input = new WinMmMidiInput(wake);
        input._watcher.Start();
        return input;
    }

    public int DrainInto(IGameLoop game)
    {
        var count = 0;
        foreach (var device in _devices)
        {
            count += device.Inbox.DrainInto(game);
        }
        return count;
    }

    // winmm's thread: the instance is the device's slot number.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvStdcall)])]
    private static void OnMessage(nint handle, uint message, nint instance, nint param1, nint param2)
    {
        if (message != WinMmApi.MimData || Instance is not { } input || (ulong)instance >= MaxDevices)
        {
            return;
        }
        var device = input._devices[(int)instance];
        var (status, data1, data2) = WinMmApi.Unpack(param1);
        // Short messages only: system ones (0xF0 and up) carry nothing for the keys.
        if (status is >= 0x80 and < 0xF0 && device.Inbox.PostMessage(new MidiMessage(device.Number, status, data1, data2)))
        {
            input._wake();
        }
    }

    // The one open input the callback reaches; read without allocating or locking.
    private static volatile WinMmMidiInput? Instance;

    private void Watch()
    {
        Log.ContextSinks = _logSinks;
        Instance = this;
        do
        {
            Look();
        }
        while (!_stop.Wait(LookEvery));
        foreach (var device in _devices)
        {
            Close(device);
        }
    }

    private void Look()
    {
        var names = WinMmApi.DeviceNames();
        foreach (var device in _devices)
        {
            if (device.Handle != 0 && !names.Contains(device.Name))
            {
                Close(device);
            }
        }
        for (var id = 0; id < names.Count; id++)
        {
            var name = names[id];
            if (name.Length == 0 || Array.Exists(_devices, d => d.Handle != 0 && d.Name == name))
            {
                continue;
            }
            // A slot is reused once the game has taken everything its last device posted.
            var slot = Array.FindIndex(_devices, d => d.Handle == 0 && d.Inbox.Pending == 0);
            if (slot < 0)
            {
                return;
            }
            Open(slot, (uint)id, name);
        }
    }

    private void Open(int slot, uint id, string name)
    {
        var device = _devices[slot];
        if (WinMmApi.midiInOpen(out var handle, id, &OnMessage, slot, WinMmApi.CallbackFunction) != WinMmApi.NoError)
        {
            return;
        }
        device.Name = name;
        device.Number = MidiInbox.NewDevice(name);
        device.Inbox.PostConnected(device.Number);
        device.Handle = handle;
        if (WinMmApi.midiInStart(handle) != WinMmApi.NoError)
        {
            Close(device);
            return;
        }
        Log.Info("MIDI: listening to {0} through Windows MIDI", name);
        _wake();
    }

    private void Close(Device device)
    {
        if (device.Handle == 0)
        {
            return;
        }
        _ = WinMmApi.midiInStop(device.Handle);
        _ = WinMmApi.midiInReset(device.Handle);
        _ = WinMmApi.midiInClose(device.Handle);
        device.Handle = 0;
        // Closed, the callback posts no more: the watcher is this inbox's one producer now.
        device.Inbox.PostGone(device.Number);
        _wake();
    }

    public void Dispose()
    {
        _stop.Set();
        if (_watcher.IsAlive)
        {
            _watcher.Join(TimeSpan.FromSeconds(2));
        }
        Instance = null;
        _stop.Dispose();
    }

    private sealed class Device
    {
        public readonly MidiInbox Inbox = new();
        public nint Handle;
        public string Name = string.Empty;
        public int Number;
    }
}
