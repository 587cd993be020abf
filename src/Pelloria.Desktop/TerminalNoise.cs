using System.Runtime.InteropServices;
using SDL;

namespace Pelloria.Desktop;

/// <summary>
/// Keeps what native libraries print on their own off a parent's terminal: the sound library's lines
/// about cards it cannot find (SDL's own message for the failure still reaches our log), and the Wayland
/// probe's "XDG_RUNTIME_DIR is invalid" on an X11 session, and the warnings a sound-server client library
/// prints when it is installed without its configuration (common where another server plays the sound).
/// --verbose leaves them all in place.
/// </summary>
internal static unsafe partial class TerminalNoise
{
    private static delegate* unmanaged<nint, int> _setAlsaErrorHandler;
    private static bool _looked;

    /// <summary>On an X11 session with no Wayland display named, SDL tries X11 first; Wayland stays the fallback.</summary>
    public static void PreferX11WithoutWayland()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) &&
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            SDL3.SDL_SetHint(SDL3.SDL_HINT_VIDEO_DRIVER, "x11,wayland");
        }
    }

    /// <summary>Silences the sound library's error printer, or with <paramref name="verbose"/> gives it back its default.</summary>
    public static void Quiet(bool verbose)
    {
        QuietPipeWireClient(verbose);
        var set = SetAlsaErrorHandler();
        if (set is not null)
        {
            // A null handler is the library's own printer.
            set(verbose ? 0 : (nint)(delegate* unmanaged<nint, int, nint, int, nint, void>)&IgnoreAlsaError);
        }
    }

    // The client library reads its log level from the environment when SDL first loads it; a level the
    // user set is kept. The runtime's own environment copy is not what native code reads, hence setenv.
    private static void QuietPipeWireClient(bool verbose)
    {
        if (!verbose && OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable(PipeWireLogLevel) is null)
        {
            _ = SetEnv(PipeWireLogLevel, "0", 0);
        }
    }

    private const string PipeWireLogLevel = "PIPEWIRE_DEBUG";

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    private static delegate* unmanaged<nint, int> SetAlsaErrorHandler()
    {
        if (!_looked)
        {
            _looked = true;
            if (OperatingSystem.IsLinux() &&
                NativeLibrary.TryLoad("libasound.so.2", out var library) &&
                NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export))
            {
                _setAlsaErrorHandler = (delegate* unmanaged<nint, int>)export;
            }
        }
        return _setAlsaErrorHandler;
    }

    // The library's handler type is variadic (file, line, function, err, format, ...); the extra
    // arguments are never read here, which every Linux calling convention allows.
    [UnmanagedCallersOnly]
    private static void IgnoreAlsaError(nint file, int line, nint function, int error, nint format)
    {
    }
}
