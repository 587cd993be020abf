using Pelloria.Desktop.Rendering;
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

    private readonly string? _placeFolder;

    // The simulated phone draws its whole screen every frame and scales it, which the processor's GL
    // does on every core and SDL's software renderer on one, several times slower: it keeps GL.
    private readonly bool _softwareWithoutCard;

    private DesktopWindow(SDL_Window* window, string? placeFolder, bool softwareWithoutCard)
    {
        Window = window;
        _placeFolder = placeFolder;
        _softwareWithoutCard = softwareWithoutCard;
    }

    public SDL_Window* Window { get; private set; }

    /// <summary>The system's file dialogs, each shown over this window.</summary>
    public SdlFileDialogs CreateFileDialogs() => new(Window);

    /// <summary>Null until <see cref="CreateRenderer"/> made it.</summary>
    public SDL_Renderer* Renderer { get; private set; }

    /// <summary>
    /// False when presenting does not wait for the display, so the loop must pace itself. No vertical sync:
    /// a present that waits for it would hold a key's note back by up to a frame. The frame loop paces
    /// frames by a timer and answers presses at once while it waits.
    /// </summary>
    public bool HasVsync { get; }

    /// <summary>
    /// True when the window's pixels stay as drawn after a present: SDL's software renderer draws into the
    /// window's own memory and hands it to the window system, so a frame need only draw where it changed.
    /// A graphics card's back buffer holds nothing certain after a present.
    /// </summary>
    public bool KeepsItsPixels => SDL3.SDL_GetRendererName(Renderer) == "software";

    public bool IsMinimized => (SDL3.SDL_GetWindowFlags(Window) & (SDL_WindowFlags.SDL_WINDOW_MINIMIZED | SDL_WindowFlags.SDL_WINDOW_HIDDEN)) != 0;

    /// <summary>
    /// Opens the window, at its size and place but without its renderer yet (see <see cref="CreateRenderer"/>);
    /// null (with the reason logged) when SDL refuses. On screen it opens where it was last closed (kept in
    /// <paramref name="dataDirectory"/>), or centred, always inside a display's usable area.
    /// </summary>
    public static DesktopWindow? Open(DesktopOptions options, bool offscreen, string? dataDirectory = null)
    {
        var flags = SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
        if (options.Fullscreen && !offscreen)
        {
            flags |= SDL_WindowFlags.SDL_WINDOW_FULLSCREEN;
        }
        if (!offscreen)
        {
            // Shown once it stands at its place, so it never flashes up where the system put it first.
            flags |= SDL_WindowFlags.SDL_WINDOW_HIDDEN;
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
            // Sizes are asked in the layout's units; on a display scaled to 2x or 1.5x the window takes as many
            // more pixels, so it looks as large as on a plain display and every pixel of it is drawn.
            var scale = PointsPerUnit(window);
            var minimumWidth = Scaled(phone ? PhoneMinimumWidth : MinimumWidth, scale);
            var minimumHeight = Scaled(phone ? PhoneMinimumHeight : MinimumHeight, scale);
            SDL3.SDL_SetWindowMinimumSize(window, minimumWidth, minimumHeight);
            WindowIcon.Apply(window, ResourceRegistry.DefaultAssetsRoot());
            if (!options.Fullscreen)
            {
                // A size asked on the command line is that run's own; otherwise the last run's place comes back.
                var remembered = options.SizeGiven || dataDirectory is null ? null : WindowPlaceFile.Read(dataDirectory);
                var place = WindowPlace.Fit(UsableAreas(), remembered, Scaled(options.Width, scale), Scaled(options.Height, scale), minimumWidth, minimumHeight);
                SDL3.SDL_SetWindowSize(window, place.Width, place.Height);
                SDL3.SDL_SetWindowPosition(window, place.X, place.Y);
                Log.Info("Window: placed at {0},{1}, {2}x{3} ({4:0.##} points a unit, display scale {5:0.##}).",
                    place.X, place.Y, place.Width, place.Height, scale, SDL3.SDL_GetWindowDisplayScale(window));
            }
            SDL3.SDL_ShowWindow(window);
        }
        return new DesktopWindow(window, offscreen ? null : dataDirectory, !offscreen && options.Device != DeviceProfile.Phone);
    }

    /// <summary>
    /// Makes the window's renderer; false (with the reason logged) when SDL refuses. The slowest step of a
    /// start (the graphics driver loads and compiles its shaders), so it runs while the game is built.
    /// </summary>
    public bool CreateRenderer()
    {
        var renderer = SDL3.SDL_CreateRenderer(Window, (byte*)null);
        if (renderer == null)
        {
            Log.Error("Could not create a renderer: {0}", SDL3.SDL_GetError());
            return false;
        }
        if (_softwareWithoutCard)
        {
            renderer = WithoutSoftwareGl(Window, renderer);
            if (renderer == null)
            {
                Log.Error("Could not create a renderer: {0}", SDL3.SDL_GetError());
                return false;
            }
        }
        Renderer = renderer;
        SDL3.SDL_SetRenderDrawBlendMode(renderer, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        // Typed text arrives as text events (with the keyboard layout and dead keys applied).
        SDL3.SDL_StartTextInput(Window);
        Log.Info("Window: video driver {0}, renderer {1}.", SDL3.SDL_GetCurrentVideoDriver() ?? "?", SDL3.SDL_GetRendererName(renderer) ?? "?");
        return true;
    }

    /// <summary>
    /// The renderer SDL chose, unless it is OpenGL drawing on the processor: then SDL's own software
    /// renderer, measured several times cheaper there for the same frames (the window's memory is drawn
    /// where it changed and handed to the window system as it is, with no shader run over every pixel). A
    /// renderer asked for by name (SDL_RENDER_DRIVER) is kept as it is.
    /// </summary>
    private static SDL_Renderer* WithoutSoftwareGl(SDL_Window* window, SDL_Renderer* renderer)
    {
        var chosen = SDL3.SDL_GetRendererName(renderer) ?? "";
        if (!chosen.StartsWith("opengl", StringComparison.Ordinal) || !string.IsNullOrEmpty(SDL3.SDL_GetHint(SDL3.SDL_HINT_RENDER_DRIVER)))
        {
            return renderer;
        }
        var glName = SoftwareGl.CurrentRendererName();
        if (!SoftwareGl.IsSoftware(glName))
        {
            return renderer;
        }
        SDL3.SDL_DestroyRenderer(renderer);
        // The window's memory handed to the window system directly, not through a GL texture of its own.
        SDL3.SDL_SetHint(SDL3.SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");
        var software = SDL3.SDL_CreateRenderer(window, "software");
        if (software != null)
        {
            Log.Info("Window: OpenGL draws without a graphics card here ({0}); SDL's software renderer draws instead.", glName);
            return software;
        }
        Log.Warning("Window: no software renderer ({0}); OpenGL without a graphics card draws instead.", SDL3.SDL_GetError());
        SDL3.SDL_ResetHint(SDL3.SDL_HINT_FRAMEBUFFER_ACCELERATION);
        return SDL3.SDL_CreateRenderer(window, (byte*)null);
    }

    /// <summary>
    /// The window system's points per layout unit: the display's scale (2 on a display set to 200 %) less
    /// what the system already scales by itself (the pixel density, where points are not pixels).
    /// </summary>
    private static float PointsPerUnit(SDL_Window* window)
    {
        var displayScale = SDL3.SDL_GetWindowDisplayScale(window);
        var density = SDL3.SDL_GetWindowPixelDensity(window);
        var scale = density > 0 ? displayScale / density : displayScale;
        return float.IsFinite(scale) && scale is >= 0.5f and <= 8f ? scale : 1f;
    }

    private static int Scaled(int units, float scale) => (int)MathF.Round(units * scale);

    /// <summary>Each display's area less the task bars and panels, the primary display first.</summary>
    private static List<WindowPlace> UsableAreas()
    {
        var areas = new List<WindowPlace>();
        var primary = SDL3.SDL_GetPrimaryDisplay();
        Add(primary);
        int count;
        var displays = SDL3.SDL_GetDisplays(&count);
        if (displays != null)
        {
            for (var i = 0; i < count; i++)
            {
                if (displays[i] != primary)
                {
                    Add(displays[i]);
                }
            }
            SDL3.SDL_free(displays);
        }
        return areas;

        void Add(SDL_DisplayID display)
        {
            SDL_Rect r;
            if (display != 0 && SDL3.SDL_GetDisplayUsableBounds(display, &r) && r.w > 0 && r.h > 0)
            {
                areas.Add(new WindowPlace(r.x, r.y, r.w, r.h));
            }
        }
    }

    /// <summary>Keeps where the window stands for the next start, unless it fills the screen or is hidden.</summary>
    private void KeepPlace()
    {
        const SDL_WindowFlags notItsOwnPlace = SDL_WindowFlags.SDL_WINDOW_FULLSCREEN | SDL_WindowFlags.SDL_WINDOW_MAXIMIZED
            | SDL_WindowFlags.SDL_WINDOW_MINIMIZED | SDL_WindowFlags.SDL_WINDOW_HIDDEN;
        if (_placeFolder is null || (SDL3.SDL_GetWindowFlags(Window) & notItsOwnPlace) != 0)
        {
            return;
        }
        // A move or resize made just before closing may still wait in the queue: SDL learns the window's
        // place from those events.
        SDL3.SDL_PumpEvents();
        int x, y, w, h;
        if (SDL3.SDL_GetWindowPosition(Window, &x, &y) && SDL3.SDL_GetWindowSize(Window, &w, &h) && w > 0 && h > 0)
        {
            WindowPlaceFile.Write(_placeFolder, new WindowPlace(x, y, w, h));
        }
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
            KeepPlace();
            SDL3.SDL_DestroyWindow(Window);
            Window = null;
        }
    }
}
