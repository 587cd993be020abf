using System.Runtime.InteropServices;
using SDL;

namespace Pelloria.Desktop;

/// <summary>
/// Keeps what native libraries print on their own off a parent's terminal: the sound library's lines
/// about cards it cannot find and PipeWire's about its missing configuration (SDL's own message for the
/// failure still reaches our log), and the Wayland probe's "XDG_RUNTIME_DIR is invalid" on an X11
/// session. --verbose leaves them all in place.
/// </summary>
internal static unsafe partial class TerminalNoise
{
    private const string PipeWireDebug = "PIPEWIRE_DEBUG";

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
        // Where PipeWire's library is installed but no PipeWire server (its client.conf missing), SDL's probe
        // of it prints the missing file as warnings and errors; SDL then goes on to the next sound driver.
        if (!verbose && OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable(PipeWireDebug) is null)
        {
            // The library reads the C environment, which Environment.SetEnvironmentVariable does not change.
            setenv(PipeWireDebug, "0", 0);
        }
        var set = SetAlsaErrorHandler();
        if (set is not null)
        {
            // A null handler is the library's own printer.
            set(verbose ? 0 : (nint)(delegate* unmanaged<nint, int, nint, int, nint, void>)&IgnoreAlsaError);
        }
    }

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

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
