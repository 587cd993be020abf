using System.Collections.Concurrent;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Threading;

namespace Pelloria.Engine.Input;

/// <summary>
/// Where one MIDI backend leaves what its devices send: devices connected and gone, and their messages,
/// in the order they happened, for the main thread to drain into the game's input at the start of a
/// frame. One producer thread (the backend's reader) and the main thread; posting neither allocates
/// nor locks, so a backend may post from a real-time thread.
/// </summary>
public sealed class MidiInbox
{
    public const int Capacity = 4096;

    private static readonly ConcurrentDictionary<int, string> Names = new();
    private static int _lastDevice;

    private readonly SpscQueue<Packet> _packets = new(Capacity);
    private int _dropped;

    /// <summary>Posted and not yet drained; exact only when neither side is running.</summary>
    public int Pending => _packets.Count;

    /// <summary>Messages lost because the main thread had not drained the inbox for a long while.</summary>
    public int Dropped => Volatile.Read(ref _dropped);

    /// <summary>
    /// A number for a device newly seen, unique among all backends of this process, with its name for the
    /// game's notice. Call before posting <see cref="PostConnected"/>; allocates, so not from a real-time thread.
    /// </summary>
    public static int NewDevice(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var device = Interlocked.Increment(ref _lastDevice);
        Names[device] = name;
        return device;
    }

    /// <summary>The name a device was given, or an empty string.</summary>
    public static string NameOf(int device) => Names.TryGetValue(device, out var name) ? name : string.Empty;

    public bool PostConnected(int device) => Post(new Packet(PacketKind.Connected, new MidiMessage(device, 0, 0, 0)));

    public bool PostMessage(in MidiMessage message) => Post(new Packet(PacketKind.Message, message));

    public bool PostGone(int device) => Post(new Packet(PacketKind.Gone, new MidiMessage(device, 0, 0, 0)));

    /// <summary>Moves everything posted so far into the game's input queue, in order. Main thread.</summary>
    public int DrainInto(IGameLoop game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var count = 0;
        while (_packets.TryDequeue(out var packet))
        {
            count++;
            var device = packet.Message.Device;
            switch (packet.Kind)
            {
                case PacketKind.Connected:
                    game.Enqueue(InputEvent.MidiConnected(device, NameOf(device)));
                    break;
                case PacketKind.Message:
                    game.Enqueue(InputEvent.Midi(packet.Message));
                    break;
                case PacketKind.Gone:
                    game.Enqueue(InputEvent.MidiGone(device));
                    break;
            }
        }
        return count;
    }

    private bool Post(in Packet packet)
    {
        if (_packets.TryEnqueue(packet))
        {
            return true;
        }
        Interlocked.Increment(ref _dropped);
        return false;
    }

    private enum PacketKind : byte
    {
        Connected,
        Message,
        Gone,
    }

    private readonly record struct Packet(PacketKind Kind, MidiMessage Message);
}
