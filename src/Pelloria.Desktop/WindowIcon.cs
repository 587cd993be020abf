using Pelloria.Engine.Content;
using Pelloria.Engine.Diagnostics;
using SDL;

namespace Pelloria.Desktop;

/// <summary>Puts the app's icon on the window, for the task bar, the window switcher and the title bar.</summary>
internal static unsafe class WindowIcon
{
    /// <summary>The icon's picture, relative to the assets folder; made from the icon's drawing by tools/Package.</summary>
    public const string RelativePath = "icon/pelloria-256.png";

    public static void Apply(SDL_Window* window, string assetsRoot)
    {
        var path = Path.Combine(assetsRoot, RelativePath);
        if (!File.Exists(path))
        {
            Log.Warning("The window icon {0} is missing; the window shows the desktop's default icon.", path);
            return;
        }
        var image = ImageLoader.Load(path);
        if (image is null)
        {
            return;
        }
        fixed (byte* pixels = image.Pixels)
        {
            var surface = SDL3.SDL_CreateSurfaceFrom(image.Width, image.Height, SDL3.SDL_PIXELFORMAT_RGBA32, (IntPtr)pixels, image.Width * 4);
            if (surface == null)
            {
                Log.Warning("The window icon could not be made: {0}", SDL3.SDL_GetError());
                return;
            }
            // Some desktops (a Wayland compositor without the icon protocol) take no icon from the window
            // and use the launcher's instead: that is how they work, not a fault.
            if (!SDL3.SDL_SetWindowIcon(window, surface))
            {
                Log.Info("The desktop took no window icon: {0}", SDL3.SDL_GetError());
            }
            SDL3.SDL_DestroySurface(surface);
        }
    }
}
