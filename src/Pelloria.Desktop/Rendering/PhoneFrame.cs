using Pelloria.Engine.Diagnostics;
using SDL;

namespace Pelloria.Desktop.Rendering;

/// <summary>
/// The simulated phone: the game draws into a 2400×1080 target, which is then shown scaled inside a
/// phone body with rounded screen corners and a notch, so that a layout's unsafe areas are visible.
/// </summary>
internal sealed unsafe class PhoneFrame : IDisposable
{
    private const int Segments = 16;

    private static readonly SDL_FColor Desk = new() { r = 0.20f, g = 0.21f, b = 0.24f, a = 1f };
    private static readonly SDL_FColor Body = new() { r = 0.07f, g = 0.07f, b = 0.09f, a = 1f };

    private readonly SDL_Renderer* _renderer;
    private readonly SDL_Texture* _screen;
    private readonly VertexBuffer _under = new(256, 768);
    private readonly VertexBuffer _over = new(512, 1536);
    private PhoneLayout _layout;

    public PhoneFrame(SDL_Renderer* renderer)
    {
        _renderer = renderer;
        _screen = SDL3.SDL_CreateTexture(renderer, SDL3.SDL_PIXELFORMAT_RGBA32, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, PhoneLayout.ScreenWidth, PhoneLayout.ScreenHeight);
        if (_screen == null)
        {
            throw new InvalidOperationException("Could not create the phone's screen: " + SDL3.SDL_GetError());
        }
        SDL3.SDL_SetTextureBlendMode(_screen, SDL_BlendMode.SDL_BLENDMODE_NONE);
        SDL3.SDL_SetTextureScaleMode(_screen, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
    }

    /// <summary>Rebuilds the frame for the window's size. Not per frame: only on a resize.</summary>
    public void Layout(PhoneLayout layout)
    {
        _layout = layout;
        var s = layout.Scale;
        var x0 = layout.ScreenX;
        var y0 = layout.ScreenY;
        var x1 = x0 + (PhoneLayout.ScreenWidth * s);
        var y1 = y0 + (PhoneLayout.ScreenHeight * s);
        var bezel = PhoneLayout.Bezel * s;

        _under.Clear();
        _under.RoundedRect(x0 - bezel, y0 - bezel, x1 - x0 + (2 * bezel), y1 - y0 + (2 * bezel), PhoneLayout.BodyCornerRadius * s, Body, Segments);

        _over.Clear();
        var r = PhoneLayout.ScreenCornerRadius * s;
        _over.CornerMask(x0, y0, 1, 1, r, Body, Segments);
        _over.CornerMask(x1, y0, -1, 1, r, Body, Segments);
        _over.CornerMask(x0, y1, 1, -1, r, Body, Segments);
        _over.CornerMask(x1, y1, -1, -1, r, Body, Segments);
        var notch = PhoneLayout.Notch;
        // Starts inside the bezel so that only its rounded inner end shows on the screen.
        _over.RoundedRect(x0 - bezel, y0 + (notch.y * s), (notch.width * s) + bezel, notch.height * s, notch.width * 0.5f * s, Body, Segments);
    }

    /// <summary>Directs drawing to the phone's screen.</summary>
    public void BeginScreen()
    {
        if (!SDL3.SDL_SetRenderTarget(_renderer, _screen))
        {
            Log.Error("Could not draw to the phone's screen: {0}", SDL3.SDL_GetError());
        }
    }

    /// <summary>Draws the phone with its screen onto the window.</summary>
    public void Compose()
    {
        SDL3.SDL_SetRenderTarget(_renderer, null);
        SDL3.SDL_SetRenderClipRect(_renderer, null);
        SDL3.SDL_SetRenderDrawColorFloat(_renderer, Desk.r, Desk.g, Desk.b, Desk.a);
        SDL3.SDL_RenderClear(_renderer);
        Draw(_under);
        var destination = new SDL_FRect
        {
            x = _layout.ScreenX,
            y = _layout.ScreenY,
            w = PhoneLayout.ScreenWidth * _layout.Scale,
            h = PhoneLayout.ScreenHeight * _layout.Scale,
        };
        SDL3.SDL_RenderTexture(_renderer, _screen, null, &destination);
        Draw(_over);
    }

    public void Dispose() => SDL3.SDL_DestroyTexture(_screen);

    private void Draw(VertexBuffer buffer)
    {
        fixed (SDL_Vertex* vertices = buffer.Vertices)
        fixed (int* indices = buffer.Indices)
        {
            SDL3.SDL_RenderGeometry(_renderer, null, vertices, buffer.VertexCount, indices, buffer.IndexCount);
        }
    }
}
