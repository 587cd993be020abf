namespace Pelloria.Engine.Input;

/// <summary>
/// Turns a device's byte stream into channel messages: running status (a message that leaves out its
/// status byte repeats the last one), system exclusive blocks skipped, real-time bytes (clock, active
/// sensing) ignored wherever they fall. One decoder per device; it keeps the bytes of an unfinished
/// message between calls and never allocates.
/// </summary>
public sealed class MidiByteDecoder
{
    private byte _status;
    private byte _first;
    private int _have;
    private bool _inSysEx;

    /// <summary>Feeds one byte; true when it completed a channel message, which is then in <paramref name="message"/>.</summary>
    public bool Feed(byte value, int device, out MidiMessage message)
    {
        message = default;
        if (value >= 0xF8)
        {
            return false; // real-time bytes may sit inside any message and carry none of its state
        }
        if (value >= 0x80)
        {
            _inSysEx = value == 0xF0;
            // System common messages (0xF0–0xF7) end running status; their data is skipped.
            _status = value < 0xF0 ? value : (byte)0;
            _have = 0;
            return false;
        }
        if (_inSysEx || _status == 0)
        {
            return false;
        }
        if (_have == 0 && DataBytes(_status) == 2)
        {
            _first = value;
            _have = 1;
            return false;
        }
        message = _have == 0 ? new MidiMessage(device, _status, value, 0) : new MidiMessage(device, _status, _first, value);
        _have = 0;
        return true;
    }

    /// <summary>Forgets an unfinished message, as when the device is gone.</summary>
    public void Reset()
    {
        _status = 0;
        _have = 0;
        _inSysEx = false;
    }

    // Program change and channel pressure carry one data byte, the other channel messages two.
    private static int DataBytes(byte status) => (status & 0xF0) is 0xC0 or 0xD0 ? 1 : 2;
}
