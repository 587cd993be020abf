using System.Runtime.InteropServices;

namespace Pelloria.Desktop.Midi;

/// <summary>The MIDI input calls of the Windows multimedia API (winmm.dll), as its documentation gives them.</summary>
internal static unsafe partial class WinMmApi
{
    public const string Library = "winmm.dll";

    public const uint CallbackFunction = 0x00030000;
    public const uint MimClose = 0x3C2;
    public const uint MimData = 0x3C3;
    public const uint NoError = 0;

    /// <summary>MIDIINCAPSW: the device's name is 32 UTF-16 characters.</summary>
    [StructLayout(LayoutKind.Sequential, CharSet = CharSet.Unicode)]
    public struct MidiInCaps
    {
        public ushort Manufacturer;
        public ushort Product;
        public uint DriverVersion;
        public fixed char Name[32];
        public uint Support;
    }

    [LibraryImport(Library)]
    public static partial uint midiInGetNumDevs();

    [LibraryImport(Library, EntryPoint = "midiInGetDevCapsW")]
    public static partial uint midiInGetDevCaps(nuint deviceId, MidiInCaps* caps, uint size);

    [LibraryImport(Library)]
    public static partial uint midiInOpen(out nint handle, uint deviceId, delegate* unmanaged[Stdcall]<nint, uint, nint, nint, nint, void> callback, nint instance, uint flags);

    [LibraryImport(Library)]
    public static partial uint midiInStart(nint handle);

    [LibraryImport(Library)]
    public static partial uint midiInStop(nint handle);

    [LibraryImport(Library)]
    public static partial uint midiInReset(nint handle);

    [LibraryImport(Library)]
    public static partial uint midiInClose(nint handle);

    /// <summary>The names of the input devices now present, by device number.</summary>
    public static List<string> DeviceNames()
    {
        var names = new List<string>();
        var count = midiInGetNumDevs();
        for (uint i = 0; i < count; i++)
        {
            MidiInCaps caps;
            names.Add(midiInGetDevCaps(i, &caps, (uint)sizeof(MidiInCaps)) == NoError ? new string(caps.Name) : string.Empty);
        }
        return names;
    }

    /// <summary>A short message of MIM_DATA: status in the lowest byte, then the two data bytes.</summary>
    public static (byte Status, byte Data1, byte Data2) Unpack(nint message) =>
        ((byte)(message & 0xFF), (byte)((message >> 8) & 0x7F), (byte)((message >> 16) & 0x7F));
}
