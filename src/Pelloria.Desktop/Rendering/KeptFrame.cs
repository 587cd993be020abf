using Pelloria.Engine.Diagnostics;
using SDL;

namespace Pelloria.Desktop.Rendering;

/// <summary>
/// The window's last frame, kept in a target texture of the window's size, so a frame that changes a key
/// redraws that key and copies the rest: a window's back buffer holds nothing certain after a present.
/// Without a graphics card drawing is most of a frame's cost and the copy a small part.
/// </summary>
internal sealed unsafe class KeptFrame : IDisposable
{
    private readonly SDL_Renderer* _renderer;
    private SDL_Texture* _texture;
    private int _width;
    private int _height;
    private bool _failed;

    public KeptFrame(SDL_Renderer* renderer) => _renderer = renderer;

    /// <summary>
    /// Draws onto the kept frame from now until <see cref="End"/>. False when there is none to draw on (the
    /// caller draws the window directly). fresh is true when the kept frame holds nothing yet, so the whole
    /// frame must be drawn.
    /// </summary>
    public bool Begin(out bool fresh)
    {
        fresh = false;
        if (_failed)
        {
            return false;
        }
        int width, height;
        if (!SDL3.SDL_GetCurrentRenderOutputSize(_renderer, &width, &height) || width <= 0 || height <= 0)
        {
            return false;
        }
        if (_texture == null || width != _width || height != _height)
        {
            Release();
            _texture = SDL3.SDL_CreateTexture(_renderer, SDL3.SDL_PIXELFORMAT_RGBA32, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, width, height);
            if (_texture == null)
            {
                Log.Warning("No texture to keep the last frame in ({0}); every frame is drawn whole.", SDL3.SDL_GetError());
                _failed = true;
                return false;
            }
            SDL3.SDL_SetTextureBlendMode(_texture, SDL_BlendMode.SDL_BLENDMODE_NONE);
            SDL3.SDL_SetTextureScaleMode(_texture, SDL_ScaleMode.SDL_SCALEMODE_NEAREST);
            _width = width;
            _height = height;
            fresh = true;
        }
        if (!SDL3.SDL_SetRenderTarget(_renderer, _texture))
        {
            Log.Warning("Could not draw onto the kept frame ({0}); every frame is drawn whole.", SDL3.SDL_GetError());
            Release();
            _failed = true;
            return false;
        }
        return true;
    }

    /// <summary>Back to the window, with the kept frame copied onto it whole.</summary>
    public void End()
    {
        SDL3.SDL_SetRenderTarget(_renderer, null);
        SDL3.SDL_RenderTexture(_renderer, _texture, null, null);
    }

    public int Width => _width;

    public int Height => _height;

    public void Dispose() => Release();

    private void Release()
    {
        if (_texture != null)
        {
            SDL3.SDL_DestroyTexture(_texture);
            _texture = null;
        }
    }
}
