namespace Pelloria.Desktop.Midi;

/// <summary>Which JACK ports are keyboards to listen to, and the name a family sees for one.</summary>
internal static class JackPortNames
{
    /// <summary>
    /// A MIDI output of another client, other than the system's loop-back ports; with
    /// <paramref name="alsaHeard"/> (the ALSA sequencer is listened to already) not the ports that only
    /// carry ALSA's keyboards into JACK either, so that no keyboard is heard twice.
    /// </summary>
    public static bool IsKeyboardSource(string portName, string portType, int flags, bool alsaHeard) =>
        portType == JackApi.MidiType
        && (flags & JackApi.PortIsOutput) != 0
        && !portName.Contains("Midi Through", StringComparison.OrdinalIgnoreCase)
        && !portName.Contains("Midi-Through", StringComparison.OrdinalIgnoreCase)
        && !(alsaHeard && IsAlsaBridge(portName));

    /// <summary>Ports of the bridges that bring the ALSA sequencer's keyboards into JACK.</summary>
    public static bool IsAlsaBridge(string portName) =>
        portName.StartsWith("a2j:", StringComparison.Ordinal)
        || portName.StartsWith("system:midi_capture", StringComparison.Ordinal)
        || portName.StartsWith("alsa_midi:", StringComparison.Ordinal)
        || portName.Contains("Midi-Bridge", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The client's part of "client:port"; for the bridges that carry hardware ports ("system", "a2j")
    /// the port's part, which names the device.
    /// </summary>
    public static string DeviceName(string portName)
    {
        ArgumentNullException.ThrowIfNull(portName);
        var colon = portName.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0)
        {
            return portName;
        }
        var client = portName[..colon];
        var port = portName[(colon + 1)..].Trim();
        if (client is "system" or "a2j" or "alsa_midi" && port.Length > 0)
        {
            // "Keystation 49 [20] (capture): Keystation 49 MIDI 1" names the device before its last colon.
            var inner = port.LastIndexOf(':');
            return inner > 0 ? port[(inner + 1)..].Trim() : port;
        }
        return client;
    }
}
