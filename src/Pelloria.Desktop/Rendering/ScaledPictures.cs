using Pelloria.Engine.Diagnostics;
using SDL;

namespace Pelloria.Desktop.Rendering;

/// <summary>
/// Large pictures already scaled to the size they are drawn at, for SDL's software renderer: its scaled
/// copy scales the whole picture again for every draw however little of it a clip lets through, some 5 ms
/// a frame for each of the story's layers under its swaying grass, where a copy at one texel a pixel costs
/// what its clipped part costs. A picture is scaled once per size (again after its texture changes) and
/// dropped when it has not been drawn for a while or room is needed; a picture that keeps changing size
/// is left to the caller rather than scaled anew every frame.
/// </summary>
internal sealed unsafe class ScaledPictures : IDisposable
{
    /// <summary>Smaller copies cost little to scale each time.</summary>
    public const int LeastPixels = 256 * 256;

    private const int MostPictures = 16;

    /// <summary>All kept pictures together: 64 MB, four 1920×1080 windows' worth, so a window dragged through sizes keeps no more.</summary>
    private const long MostPixels = 16L * 1024 * 1024;
    private const int DropAfterFrames = 300;
    private const int MostMadePerWindow = 8;
    private const int WindowFrames = 60;

    private readonly Entry[] _entries = new Entry[MostPictures];
    private long _frame;
    private long _windowStart;
    private int _madeInWindow;

    public ScaledPictures()
    {
        for (var i = 0; i < _entries.Length; i++)
        {
            _entries[i] = new Entry();
        }
    }

    /// <summary>
    /// The part of the picture scaled to width × height pixels, or null when it is not worth keeping (small,
    /// or sizes change too often) or could not be made: the caller then copies it scaled itself.
    /// </summary>
    public SDL_Texture* Get(SDL_Renderer* renderer, SDL_Texture* picture, int id, int version, in SDL_FRect part, int width, int height)
    {
        if ((long)width * height < LeastPixels || width > 16384 || height > 16384)
        {
            return null;
        }
        Entry? free = null;
        foreach (var entry in _entries)
        {
            if (entry.Handle != null && entry.Id == id && entry.Version == version && entry.Width == width && entry.Height == height && Same(entry.Part, part))
            {
                entry.LastUsedFrame = _frame;
                return entry.Handle;
            }
            // An empty place first, else the one drawn longest ago.
            if (free is null || (free.Handle != null && (entry.Handle == null || entry.LastUsedFrame < free.LastUsedFrame)))
            {
                free = entry;
            }
        }
        if (_madeInWindow >= MostMadePerWindow || free is null || (long)width * height > MostPixels)
        {
            return null;
        }
        _madeInWindow++;
        free.Release();
        while (KeptPixels() + ((long)width * height) > MostPixels)
        {
            Oldest()!.Release();
        }
        var made = Make(renderer, picture, part, width, height);
        if (made == null)
        {
            return null;
        }
        free.Handle = made;
        (free.Id, free.Version, free.Part, free.Width, free.Height, free.LastUsedFrame) = (id, version, part, width, height, _frame);
        return made;
    }

    /// <summary>Ends a frame: pictures not drawn for a while are dropped.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame - _windowStart >= WindowFrames)
        {
            _windowStart = _frame;
            _madeInWindow = 0;
        }
        foreach (var entry in _entries)
        {
            if (entry.Handle != null && _frame - entry.LastUsedFrame > DropAfterFrames)
            {
                entry.Release();
            }
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries)
        {
            entry.Release();
        }
    }

    private long KeptPixels()
    {
        var pixels = 0L;
        foreach (var entry in _entries)
        {
            pixels += entry.Handle != null ? (long)entry.Width * entry.Height : 0;
        }
        return pixels;
    }

    private Entry? Oldest()
    {
        Entry? oldest = null;
        foreach (var entry in _entries)
        {
            if (entry.Handle != null && (oldest is null || entry.LastUsedFrame < oldest.LastUsedFrame))
            {
                oldest = entry;
            }
        }
        return oldest;
    }

    private static bool Same(in SDL_FRect a, in SDL_FRect b) => a.x == b.x && a.y == b.y && a.w == b.w && a.h == b.h;

    /// <summary>Scales the part into a texture of its own, alpha and all, leaving the renderer's target and clip as they were.</summary>
    private static SDL_Texture* Make(SDL_Renderer* renderer, SDL_Texture* picture, in SDL_FRect part, int width, int height)
    {
        // The window's own layout with alpha, which the software renderer blends onto it fastest.
        var scaled = SDL3.SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, width, height);
        if (scaled == null)
        {
            Log.Warning("No texture for a picture scaled to {0}x{1} ({2}); it is scaled as it is drawn.", width, height, SDL3.SDL_GetError());
            return null;
        }
        var target = SDL3.SDL_GetRenderTarget(renderer);
        SDL_Rect clip;
        var clipped = SDL3.SDL_RenderClipEnabled(renderer) && SDL3.SDL_GetRenderClipRect(renderer, &clip);
        SDL_BlendMode blend;
        SDL3.SDL_GetTextureBlendMode(picture, &blend);
        SDL3.SDL_SetRenderTarget(renderer, scaled);
        SDL3.SDL_SetRenderClipRect(renderer, null);
        SDL3.SDL_SetRenderDrawColor(renderer, 0, 0, 0, 0);
        SDL3.SDL_RenderClear(renderer);
        SDL3.SDL_SetTextureBlendMode(picture, SDL_BlendMode.SDL_BLENDMODE_NONE);
        fixed (SDL_FRect* from = &part)
        {
            SDL3.SDL_RenderTexture(renderer, picture, from, null);
        }
        SDL3.SDL_SetTextureBlendMode(picture, blend);
        SDL3.SDL_SetRenderTarget(renderer, target);
        SDL3.SDL_SetRenderClipRect(renderer, clipped ? &clip : null);
        SDL3.SDL_SetTextureBlendMode(scaled, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        SDL3.SDL_SetTextureScaleMode(scaled, SDL_ScaleMode.SDL_SCALEMODE_NEAREST);
        return scaled;
    }

    private sealed class Entry
    {
        public SDL_Texture* Handle;
        public int Id;
        public int Version;
        public SDL_FRect Part;
        public int Width;
        public int Height;
        public long LastUsedFrame;

        public void Release()
        {
            if (Handle != null)
            {
                SDL3.SDL_DestroyTexture(Handle);
                Handle = null;
            }
        }
    }
}
