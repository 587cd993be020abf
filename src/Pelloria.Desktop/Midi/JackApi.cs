/*
 * Binds the JACK client library for JackMidiInput, which opens a client, sets its callbacks and
 * only then activates it. From then on its watcher thread finds, registers and connects ports by
 * name, while the process callback reads their buffers event by event. Clients and ports pass as
 * bare native handles, 0 meaning none. A missing library shows only at the first call, as a
 * DllNotFoundException that JackMidiInput.TryOpen turns into null.
 */
using System.Runtime.InteropServices;

namespace Pelloria.Desktop.Midi;

/// <summary>The few calls of the JACK client library the MIDI input uses, as its API documents them.</summary>
internal static unsafe partial class JackApi
{
    public const string Library = "libjack.so.0";

    /// <summary>The port type of raw MIDI.</summary>
    public const string MidiType = "8 bit raw midi";

    /// <summary>
    /// Makes jack_client_open answer 0 when no server runs, instead of launching one.
    /// </summary>
    public const uint NoStartServer = 0x01;
    /// <summary>
    /// Directions are seen from the port's owner: a keyboard's port is an output, and the port
    /// registered to hear it an input.
    /// </summary>
    public const uint PortIsInput = 0x1;
    public const uint PortIsOutput = 0x2;

    /// <summary>
    /// Field order and sizes must match the C struct; in a 64-bit process padding after Time puts
    /// Size at offset 8 and Buffer at 16.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct MidiEvent
    {
        public uint Time;
        public nuint Size;
        /// <summary>
        /// Points into the port's buffer, valid only within the current process cycle, so the bytes
        /// are decoded before the callback returns.
        /// </summary>
        public byte* Buffer;
    }

    [LibraryImport(Library)]
    public static partial void jack_set_error_function(delegate* unmanaged<nint, void> callback);

    [LibraryImport(Library)]
    public static partial void jack_set_info_function(delegate* unmanaged<nint, void> callback);

    // Variadic in C; the extra arguments are read only with options this program does not pass.
    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint jack_client_open(string clientName, uint options, out uint status);

    [LibraryImport(Library)]
    public static partial int jack_client_close(nint client);

    [LibraryImport(Library)]
    public static partial int jack_activate(nint client);

    [LibraryImport(Library)]
    public static partial int jack_set_process_callback(nint client, delegate* unmanaged<uint, nint, int> callback, nint arg);

    [LibraryImport(Library)]
    public static partial int jack_set_port_registration_callback(nint client, delegate* unmanaged<uint, int, nint, void> callback, nint arg);

    [LibraryImport(Library)]
    public static partial void jack_on_shutdown(nint client, delegate* unmanaged<nint, void> callback, nint arg);

    /// <summary>
    /// The buffer size is ignored for built-in types such as MidiType, so 0 will do.
    /// </summary>
    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint jack_port_register(nint client, string portName, string portType, nuint flags, nuint bufferSize);

    [LibraryImport(Library)]
    public static partial int jack_port_unregister(nint client, nint port);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint jack_get_ports(nint client, string? namePattern, string? typePattern, nuint flags);

    [LibraryImport(Library)]
    public static partial void jack_free(nint pointer);

    [LibraryImport(Library)]
    public static partial nint jack_port_by_id(nint client, uint portId);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint jack_port_by_name(nint client, string portName);

    /// <summary>
    /// Returned as a pointer because marshalling to string would free memory the library still
    /// owns; Text copies it instead.
    /// </summary>
    [LibraryImport(Library)]
    public static partial nint jack_port_name(nint port);

    [LibraryImport(Library)]
    public static partial nint jack_port_type(nint port);

    [LibraryImport(Library)]
    public static partial int jack_port_flags(nint port);

    [LibraryImport(Library)]
    public static partial int jack_port_is_mine(nint client, nint port);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int jack_connect(nint client, string sourcePort, string destinationPort);

    [LibraryImport(Library)]
    public static partial void* jack_port_get_buffer(nint port, uint frames);

    [LibraryImport(Library)]
    public static partial uint jack_midi_get_event_count(void* buffer);

    [LibraryImport(Library)]
    public static partial int jack_midi_event_get(MidiEvent* midiEvent, void* buffer, uint index);

    /// <summary>A UTF-8 string the library owns, or empty.</summary>
    public static string Text(nint utf8) => utf8 == 0 ? string.Empty : Marshal.PtrToStringUTF8(utf8) ?? string.Empty;

    /// <summary>The names of a null-ended array from <see cref="jack_get_ports"/>, which it then frees.</summary>
    public static List<string> TakeNames(nint names)
    {
        var list = new List<string>();
        // No matching port gives a null pointer, not an empty array.
        if (names == 0)
        {
            return list;
        }
        for (var p = (nint*)names; *p != 0; p++)
        {
            list.Add(Text(*p));
        }
        // Frees the array only after Text has copied each name out of it.
        jack_free(names);
        return list;
    }
}
