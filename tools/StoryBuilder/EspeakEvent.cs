using System.Runtime.InteropServices;

namespace Pelloria.Tools.StoryBuilder;

/// <summary>The library's event record, laid out as its C header declares it on 64-bit Linux.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct EspeakEvent
{
    public int Type;
    public uint UniqueIdentifier;
    public int TextPosition;
    public int Length;
    public int AudioPosition;
    public int Sample;
    public IntPtr UserData;
    public long Id;
}
