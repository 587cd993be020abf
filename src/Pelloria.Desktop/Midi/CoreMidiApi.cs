/*
 * Declares the native CoreMIDI and CoreFoundation calls behind CoreMidiInput, with helpers that
 * move text between .NET strings and CFStrings, look up exported constants and step through packet
 * lists. CoreFoundation strings are reference counted by hand: one obtained from a create or copy
 * call must go to CFRelease.
 */
using System.Runtime.InteropServices;

namespace Pelloria.Desktop.Midi;

/// <summary>The CoreMIDI and CoreFoundation calls the macOS MIDI input uses, as Apple documents them.</summary>
internal static unsafe partial class CoreMidiApi
{
    public const string Library = "/System/Library/Frameworks/CoreMIDI.framework/CoreMIDI";
    public const string Foundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";

    private const uint Utf8 = 0x08000100;

    // MIDIPacket, packed to 4 bytes: a 64-bit time stamp, a 16-bit length, then the bytes.
    public const int PacketLengthOffset = 8;
    public const int PacketDataOffset = 10;

    [LibraryImport(Library)]
    public static partial int MIDIClientCreate(nint name, nint notifyProc, nint notifyRefCon, out uint client);

    [LibraryImport(Library)]
    public static partial int MIDIClientDispose(uint client);

    [LibraryImport(Library)]
    public static partial int MIDIInputPortCreate(uint client, nint portName, delegate* unmanaged<nint, nint, nint, void> readProc, nint refCon, out uint port);

    [LibraryImport(Library)]
    public static partial nuint MIDIGetNumberOfSources();

    [LibraryImport(Library)]
    public static partial uint MIDIGetSource(nuint index);

    /// <summary>
    /// The connRefCon comes back as the last argument of the read procedure. CoreMidiInput passes a
    /// slot number, which tells apart the sources sharing one port.
    /// </summary>
    [LibraryImport(Library)]
    public static partial int MIDIPortConnectSource(uint port, uint source, nint connRefCon);

    [LibraryImport(Library)]
    public static partial int MIDIPortDisconnectSource(uint port, uint source);

    [LibraryImport(Library)]
    public static partial int MIDIObjectGetIntegerProperty(uint obj, nint property, out int value);

    [LibraryImport(Library)]
    public static partial int MIDIObjectGetStringProperty(uint obj, nint property, out nint value);

    [LibraryImport(Foundation)]
    public static partial nint CFStringCreateWithCString(nint allocator, byte* text, uint encoding);

    /// <summary>
    /// The native Boolean is a single byte, so the result is marshalled as U1; a four-byte reading
    /// could take in bits the call did not set.
    /// </summary>
    [LibraryImport(Foundation)]
    [return: MarshalAs(UnmanagedType.U1)]
    public static partial bool CFStringGetCString(nint text, byte* buffer, nint size, uint encoding);

    [LibraryImport(Foundation)]
    public static partial void CFRelease(nint value);

    /// <summary>A new CFString; the caller releases it.</summary>
    public static nint CreateString(string text)
    {
        // GetBytes adds no terminator, and the native call reads up to a zero byte.
        var bytes = System.Text.Encoding.UTF8.GetBytes(text + "\0");
        fixed (byte* p = bytes)
        {
            return CFStringCreateWithCString(0, p, Utf8);
        }
    }

    public static string ReadString(nint text)
    {
        if (text == 0)
        {
            return string.Empty;
        }
        // The call fails instead of truncating, so a text of more than 511 UTF-8 bytes, which
        // leaves no room for the terminator, comes back empty.
        var buffer = stackalloc byte[512];
        return CFStringGetCString(text, buffer, 512, Utf8) ? Marshal.PtrToStringUTF8((nint)buffer) ?? string.Empty : string.Empty;
    }

    /// <summary>One of CoreMIDI's exported property names (a CFStringRef constant), or 0.</summary>
    public static nint Constant(string symbol)
    {
        if (!NativeLibrary.TryLoad(Library, out var library) || !NativeLibrary.TryGetExport(library, symbol, out var address))
        {
            return 0;
        }
        // The export is a variable holding the CFStringRef, so its address is dereferenced once.
        // The string belongs to the framework and must not be released.
        return *(nint*)address;
    }

    /// <summary>Where the packet after this one begins: packets are 4-byte aligned on ARM, packed elsewhere.</summary>
    public static int NextPacketOffset(int packetOffset, int length, bool arm)
    {
        // A packet at offset 4 with 3 data bytes ends at 4 + 10 + 3 = 17; on ARM the next begins
        // at 20, elsewhere at 17. An end already on a multiple of 4, such as 16, stays as it is.
        var end = packetOffset + PacketDataOffset + length;
        return arm ? (end + 3) & ~3 : end;
    }
}
