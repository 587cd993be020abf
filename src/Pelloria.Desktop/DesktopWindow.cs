using Pelloria.Engine.Content;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Platform;
using SDL;

namespace Pelloria.Desktop;

/// <summary>The SDL window and its renderer.</summary>
internal sealed unsafe class DesktopWindow : IDisposable
{
    public const int MinimumWidth = 1024;
    public const int MinimumHeight = 600;

    /// <summary>The simulated phone is scaled to fit, so its window may be smaller.</summary>
    public const int PhoneMinimumWidth = 480;
    public const int PhoneMinimumHeight = 270;

    private DesktopWindow(SDL_Window* window, SDL_Renderer* renderer, bool vsync)
    {
        Window = window;
        Renderer = renderer;
        HasVsync = vsync;
    }

    public SDL_Window* Window { get; private set; }

    /// <summary>The system's file dialogs, each shown over this window.</summary>
    public SdlFileDialogs CreateFileDialogs() => new(Window);

    public SDL_Renderer* Renderer { get; private set; }

    /// <summary>False when presenting does not wait for the display, so the loop must pace itself.</summary>
    public bool HasVsync { get; }

    public bool IsMinimized => (SDL3.SDL_GetWindowFlags(Window) & (SDL_WindowFlags.SDL_WINDOW_MINIMIZED | SDL_WindowFlags.SDL_WINDOW_HIDDEN)) != 0;

    /// <summary>Opens the window; null (with the reason logged) when SDL refuses.</summary>
    public static DesktopWindow? Open(DesktopOptions options, bool offscreen)
    {
        var flags = SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
        if (options.Fullscreen && !offscreen)
        {
            flags |= SDL_WindowFlags.SDL_WINDOW_FULLSCREEN;
        }
        var window = SDL3.SDL_CreateWindow("Pelloria", options.Width, options.Height, flags);
        if (window == null)
        {
            Log.Error("Could not open the window: {0}", SDL3.SDL_GetError());
            return null;
        }
        if (!offscreen)
        {
            var phone = options.Device == DeviceProfile.Phone;
            SDL3.SDL_SetWindowMinimumSize(window, phone ? PhoneMinimumWidth : MinimumWidth, phone ? PhoneMinimumHeight : MinimumHeight);
            WindowIcon.Apply(window, ResourceRegistry.DefaultAssetsRoot());
        }
        var renderer = SDL3.SDL_CreateRenderer(window, (byte*)null);
        if (renderer == null)
        {
            Log.Error("Could not create a renderer: {0}", SDL3.SDL_GetError());
            SDL3.SDL_DestroyWindow(window);
            return null;
        }
        // No vertical sync: a present that waits for it would hold a key's note back by up to a frame.
        // The frame loop paces frames by a timer and answers presses at once while it waits.
        const bool vsync = false;
        SDL3.SDL_SetRenderDrawBlendMode(renderer, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        // Typed text arrives as text events (with the keyboard layout and dead keys applied).
        SDL3.SDL_StartTextInput(window);
        Log.Info("Window: video driver {0}, renderer {1}.", SDL3.SDL_GetCurrentVideoDriver() ?? "?", SDL3.SDL_GetRendererName(renderer) ?? "?");
        return new DesktopWindow(window, renderer, vsync);
    }

    /// <summary>The refresh rate of the display the window is on, in Hz; 0 when the display does not say.</summary>
    public float RefreshRateHz()
    {
        var display = SDL3.SDL_GetDisplayForWindow(Window);
        var mode = display == 0 ? null : SDL3.SDL_GetCurrentDisplayMode(display);
        return mode == null ? 0f : mode->refresh_rate;
    }

    public void GetSize(out int widthPoints, out int heightPoints, out int widthPixels, out int heightPixels)
    {
        int w, h, pw, ph;
        SDL3.SDL_GetWindowSize(Window, &w, &h);
        SDL3.SDL_GetWindowSizeInPixels(Window, &pw, &ph);
        widthPoints = w;
        heightPoints = h;
        widthPixels = pw;
        heightPixels = ph;
    }

    public void ToggleFullscreen()
    {
        var fullscreen = (SDL3.SDL_GetWindowFlags(Window) & SDL_WindowFlags.SDL_WINDOW_FULLSCREEN) != 0;
        if (!SDL3.SDL_SetWindowFullscreen(Window, !fullscreen))
        {
            Log.Warning("Could not switch fullscreen: {0}", SDL3.SDL_GetError());
        }
    }

    public void Present() => SDL3.SDL_RenderPresent(Renderer);

    public void Dispose()
    {
        if (Renderer != null)
        {
            SDL3.SDL_DestroyRenderer(Renderer);
            Renderer = null;
        }
        if (Window != null)
        {
            SDL3.SDL_DestroyWindow(Window);
            Window = null;
        }
    }
}
