using SDL;

namespace Pelloria.Desktop.Rendering;

/// <summary>
/// Tells an OpenGL driver that draws on the processor (no graphics card: a virtual machine, a remote or
/// virtual display) by the renderer name it reports. There the GL renderer runs its shaders on the
/// processor for every pixel of every present, a whole window's copy a frame, while SDL's own software
/// renderer draws only what changed into the window's memory and hands it to the window system: a
/// fraction of the cost for the screens this program shows.
/// </summary>
internal static unsafe class SoftwareGl
{
    private const uint GlRenderer = 0x1F01;

    // Names the common processor-only drivers report: Mesa's, Windows' fallback, macOS's.
    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "software rasterizer", "swrast", "gdi generic", "apple software renderer"];

    /// <summary>True when a GL driver's renderer name is that of a driver without a graphics card.</summary>
    public static bool IsSoftware(string? glRenderer) =>
        !string.IsNullOrWhiteSpace(glRenderer) && SoftwareNames.Any(name => glRenderer.Contains(name, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// The renderer name of the GL context current on this thread (the one SDL's GL renderer made), or
    /// null when there is none or the driver does not say.
    /// </summary>
    public static string? CurrentRendererName()
    {
        if (SDL3.SDL_GL_GetCurrentContext() == null)
        {
            return null;
        }
        var getString = (delegate* unmanaged<uint, byte*>)SDL3.SDL_GL_GetProcAddress("glGetString");
        if (getString == null)
        {
            return null;
        }
        var name = getString(GlRenderer);
        return name == null ? null : System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)name);
    }
}
