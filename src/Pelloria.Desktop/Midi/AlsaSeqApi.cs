/*
 * Declares the native calls, flag values and poll record through which AlsaSeqMidiInput talks to
 * the ALSA sequencer. The library is looked up at the first call, so a machine without it fails
 * there with DllNotFoundException. A session opens a handle, names it, creates a port and
 * subscribes that port to sources, then waits in poll and takes events until the handle is closed.
 * Sequencer calls that can fail report it as a negative int.
 */
using System.Runtime.InteropServices;

namespace Pelloria.Desktop.Midi;

/// <summary>The few calls of the ALSA sequencer (libasound) the MIDI input uses, as its API documents them.</summary>
internal static unsafe partial class AlsaSeqApi
{
    public const string Library = "libasound.so.2";

    public const int OpenInput = 2;
    public const int NonBlocking = 1;

    /// <summary>
    /// Capabilities are seen from the other side: CapRead lets other clients read from a port, and
    /// CapSubsRead lets them subscribe to it. A keyboard therefore offers the read pair, while our
    /// own receiving port offers the write pair.
    /// </summary>
    public const uint CapRead = 1 << 0;
    public const uint CapWrite = 1 << 1;
    public const uint CapSubsRead = 1 << 5;
    public const uint CapSubsWrite = 1 << 6;
    public const uint CapNoExport = 1 << 7;
    public const uint TypeMidiGeneric = 1 << 1;
    public const uint TypeApplication = 1 << 20;

    /// <summary>The system client and its announce port, which reports ports and clients coming and going.</summary>
    public const int SystemClient = 0;
    public const int AnnouncePort = 1;

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int snd_seq_open(out nint handle, string name, int streams, int mode);

    [LibraryImport(Library)]
    public static partial int snd_seq_close(nint handle);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int snd_seq_set_client_name(nint handle, string name);

    [LibraryImport(Library)]
    public static partial int snd_seq_client_id(nint handle);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int snd_seq_create_simple_port(nint handle, string name, uint caps, uint type);

    [LibraryImport(Library)]
    public static partial int snd_seq_connect_from(nint handle, int myPort, int sourceClient, int sourcePort);

    [LibraryImport(Library)]
    public static partial int snd_seq_event_input(nint handle, out nint eventPointer);

    [LibraryImport(Library)]
    public static partial int snd_seq_poll_descriptors_count(nint handle, short events);

    [LibraryImport(Library)]
    public static partial int snd_seq_poll_descriptors(nint handle, PollFd* fds, uint space, short events);

    /// <summary>
    /// Client and port records are opaque, so the library allocates them and the matching free call
    /// must follow. The query calls use them as cursors too.
    /// </summary>
    [LibraryImport(Library)]
    public static partial int snd_seq_client_info_malloc(out nint info);

    [LibraryImport(Library)]
    public static partial void snd_seq_client_info_free(nint info);

    [LibraryImport(Library)]
    public static partial void snd_seq_client_info_set_client(nint info, int client);

    [LibraryImport(Library)]
    public static partial int snd_seq_client_info_get_client(nint info);

    /// <summary>
    /// Returned as a raw pointer because the text lives inside the info record: it must be read
    /// before the record is freed, and a string return type would make the marshaller free memory
    /// it does not own.
    /// </summary>
    [LibraryImport(Library)]
    public static partial nint snd_seq_client_info_get_name(nint info);

    [LibraryImport(Library)]
    public static partial int snd_seq_query_next_client(nint handle, nint info);

    [LibraryImport(Library)]
    public static partial int snd_seq_get_any_client_info(nint handle, int client, nint info);

    [LibraryImport(Library)]
    public static partial int snd_seq_port_info_malloc(out nint info);

    [LibraryImport(Library)]
    public static partial void snd_seq_port_info_free(nint info);

    [LibraryImport(Library)]
    public static partial void snd_seq_port_info_set_client(nint info, int client);

    [LibraryImport(Library)]
    public static partial void snd_seq_port_info_set_port(nint info, int port);

    [LibraryImport(Library)]
    public static partial int snd_seq_port_info_get_port(nint info);

    [LibraryImport(Library)]
    public static partial uint snd_seq_port_info_get_capability(nint info);

    [LibraryImport(Library)]
    public static partial uint snd_seq_port_info_get_type(nint info);

    [LibraryImport(Library)]
    public static partial int snd_seq_query_next_port(nint handle, nint info);

    [LibraryImport(Library)]
    public static partial int snd_seq_get_any_port_info(nint handle, int client, int port, nint info);

    [LibraryImport("libc", SetLastError = true)]
    public static partial int poll(PollFd* fds, nuint count, int timeoutMs);

    public const short PollIn = 0x001;

    /// <summary>
    /// Must match the C pollfd, a 4-byte descriptor and two 2-byte masks, because poll reads and
    /// writes an array of them in place.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }
}
