namespace Pelloria.Desktop.Midi;

/// <summary>Which JACK ports are keyboards to listen to, and the name a family sees for one.</summary>
internal static class JackPortNames
{
    /// <summary>A MIDI output of another client, other than the system's loop-back ports.</summary>
    public static bool IsKeyboardSource(string portName, string portType, int flags) =>
        portType == JackApi.MidiType
        && (flags & JackApi.PortIsOutput) != 0
        && !portName.Contains("Midi Through", StringComparison.OrdinalIgnoreCase)
        && !portName.Contains("Midi-Through", StringComparison.OrdinalIgnoreCase);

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
