/*
 * Binds the espeak-ng C library through P/Invoke, with the constants its calls take. Narrator
 * calls Initialize first, registers the callback, sets voice and parameters, then uses Synth and
 * Synchronize for each text, and Terminate ends the session. The library keeps its state per
 * process, so these calls act on one shared synthesiser.
 */
using System.Runtime.InteropServices;

namespace Pelloria.Tools.StoryBuilder;

/// <summary>The few entry points of libespeak-ng the builder needs.</summary>
internal static unsafe class EspeakNative
{
    private const string Library = "libespeak-ng.so.1";

    public const int AudioOutputSynchronous = 2;
    public const uint CharsUtf8 = 1;
    public const uint EndPause = 0x1000;
    public const int PositionCharacter = 1;

    public const int EventListTerminated = 0;
    public const int EventWord = 1;

    public const int ParameterRate = 1;
    public const int ParameterVolume = 2;
    public const int ParameterPitch = 3;
    public const int ParameterRange = 4;

    /// <summary>
    /// Cdecl matches the C library's convention. Both pointers refer to the library's own memory,
    /// so Narrator copies what it keeps before returning.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int SynthCallback(short* wav, int sampleCount, EspeakEvent* events);

    /// <summary>
    /// Returns the sample rate in Hz, so success is a positive number here, while Narrator takes 0
    /// as success from SetVoiceByName and Synth.
    /// </summary>
    [DllImport(Library, EntryPoint = "espeak_Initialize")]
    public static extern int Initialize(int output, int bufferLengthMs, string? path, int options);

    [DllImport(Library, EntryPoint = "espeak_SetSynthCallback")]
    public static extern void SetSynthCallback(SynthCallback callback);

    [DllImport(Library, EntryPoint = "espeak_SetVoiceByName")]
    public static extern int SetVoiceByName(string name);

    [DllImport(Library, EntryPoint = "espeak_SetParameter")]
    public static extern int SetParameter(int parameter, int value, int relative);

    [DllImport(Library, EntryPoint = "espeak_Synth")]
    public static extern int Synth(byte* text, nuint size, uint position, int positionType, uint endPosition,
        uint flags, uint* uniqueIdentifier, IntPtr userData);

    [DllImport(Library, EntryPoint = "espeak_Synchronize")]
    public static extern int Synchronize();

    [DllImport(Library, EntryPoint = "espeak_Terminate")]
    public static extern int Terminate();
}
