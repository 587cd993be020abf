using System.Runtime.InteropServices;

namespace Pelloria.Desktop.Audio;

/// <summary>
/// The few calls of libpulse's simple playback API, looked up when the library is there, so that a
/// computer without it loses nothing but this path.
/// </summary>
internal sealed unsafe class PulseSimple
{
    public const int PlaybackDirection = 1;
    public const int Float32LittleEndian = 5;

    private readonly delegate* unmanaged<byte*, byte*, int, byte*, byte*, SampleSpec*, void*, BufferAttributes*, int*, nint> _new;
    private readonly delegate* unmanaged<nint, void*, nuint, int*, int> _write;
    private readonly delegate* unmanaged<nint, void> _free;
    private readonly delegate* unmanaged<int, byte*> _describe;

    private PulseSimple(nint simple, nint pulse)
    {
        _new = (delegate* unmanaged<byte*, byte*, int, byte*, byte*, SampleSpec*, void*, BufferAttributes*, int*, nint>)NativeLibrary.GetExport(simple, "pa_simple_new");
        _write = (delegate* unmanaged<nint, void*, nuint, int*, int>)NativeLibrary.GetExport(simple, "pa_simple_write");
        _free = (delegate* unmanaged<nint, void>)NativeLibrary.GetExport(simple, "pa_simple_free");
        _describe = (delegate* unmanaged<int, byte*>)NativeLibrary.GetExport(pulse, "pa_strerror");
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct SampleSpec
    {
        public int Format;
        public uint Rate;
        public byte Channels;
    }

    /// <summary>Byte counts of the stream's buffer; uint.MaxValue leaves one to the server.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct BufferAttributes
    {
        public uint MaxLength;
        public uint TargetLength;
        public uint PreBuffer;
        public uint MinimumRequest;
        public uint FragmentSize;
    }

    /// <summary>The library, or null with the reason when it is not installed or lacks a call.</summary>
    public static PulseSimple? Load(out string? reason)
    {
        reason = null;
        if (!NativeLibrary.TryLoad("libpulse-simple.so.0", out var simple) || !NativeLibrary.TryLoad("libpulse.so.0", out var pulse))
        {
            reason = "libpulse-simple.so.0 is not installed";
            return null;
        }
        try
        {
            return new PulseSimple(simple, pulse);
        }
        catch (EntryPointNotFoundException e)
        {
            reason = e.Message;
            return null;
        }
    }

    /// <summary>A playback stream on the named server (null: the one libpulse finds), or 0 and the error.</summary>
    public nint Open(string? server, string application, string stream, SampleSpec spec, BufferAttributes attributes, out int error)
    {
        var serverBytes = server is null ? null : Utf8(server);
        var applicationBytes = Utf8(application);
        var streamBytes = Utf8(stream);
        int code;
        nint handle;
        fixed (byte* serverName = serverBytes, applicationName = applicationBytes, streamName = streamBytes)
        {
            handle = _new(serverName, applicationName, PlaybackDirection, null, streamName, &spec, null, &attributes, &code);
        }
        error = code;
        return handle;
    }

    /// <summary>Blocks until the server has taken all of <paramref name="bytes"/>; 0, or a libpulse error code.</summary>
    public int Write(nint stream, void* data, int bytes)
    {
        int error;
        return _write(stream, data, (nuint)bytes, &error) < 0 ? Math.Max(1, error) : 0;
    }

    public void Close(nint stream) => _free(stream);

    public string Describe(int error) => Marshal.PtrToStringUTF8((nint)_describe(error)) ?? error.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static byte[] Utf8(string text)
    {
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(text) + 1];
        System.Text.Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }
}
