using System.Numerics;
using Pelloria.Desktop.Rendering;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Rendering;
using SDL;

namespace Pelloria.Desktop.Tests;

/// <summary>
/// What SDL's software renderer draws of a draw list, where it once left pixels out: a picture as large as
/// the story's (a 1600×640 layer stretched over its 1808×723 card, its top above the window and clipped),
/// which came out as nothing, and a rounded shape's strip, whose thin band lost a triangle.
/// </summary>
[Collection(SdlCollection.Name)]
public sealed unsafe class SoftwareRendererTests
{
    private const int Width = 1920;
    private const int Height = 1080;

    private static readonly Color32 Clear = new(0, 0, 255, 255);
    private static readonly Color32[] Quarters = [new(255, 0, 0, 255), new(0, 255, 0, 255), new(255, 255, 0, 255), new(255, 0, 255, 255)];

    [Theory]
    // The story's layer at 1920×1080, at 1024×600 (positions off whole pixels), and a 4096-texel picture over the window.
    [InlineData(1600, 640, 56f, -21.6f, 1864f, 701.6f, true)]
    [InlineData(1600, 640, 29.87f, -12.2f, 994.13f, 373.8f, false)]
    [InlineData(4096, 1024, 0f, 0f, 1920f, 1080f, false)]
    public void ALargePictureIsDrawnWhole(int textureWidth, int textureHeight, float x0, float y0, float x1, float y1, bool clipped)
    {
        var clip = clipped ? new Rect(42, 42, 1836, 600) : (Rect?)null;
        var surface = Draw(Picture(textureWidth, textureHeight, new Rect(x0, y0, x1 - x0, y1 - y0), clip));
        try
        {
            var inside = clip is { } c
                ? new Rect(MathF.Max(x0, c.xMin), MathF.Max(y0, c.yMin), MathF.Min(x1, c.xMax) - MathF.Max(x0, c.xMin), MathF.Min(y1, c.yMax) - MathF.Max(y0, c.yMin))
                : new Rect(MathF.Max(x0, 0), MathF.Max(y0, 0), MathF.Min(x1, Width) - MathF.Max(x0, 0), MathF.Min(y1, Height) - MathF.Max(y0, 0));
            // A pixel's margin at the edges, where the renderer rounds positions to whole pixels.
            for (var y = (int)inside.yMin + 2; y < (int)inside.yMax - 2; y++)
            {
                for (var x = (int)inside.xMin + 2; x < (int)inside.xMax - 2; x++)
                {
                    var pixel = Pixel(surface, x, y);
                    Assert.True(Array.Exists(Quarters, q => Same(q, pixel)), $"pixel ({x}, {y}) is {pixel}, none of the picture's colours (the clear colour is {Clear})");
                }
            }
            for (var q = 0; q < 4; q++)
            {
                var u = q % 2 == 0 ? 0.25f : 0.75f;
                var v = q < 2 ? 0.25f : 0.75f;
                var (x, y) = ((int)(x0 + (u * (x1 - x0))), (int)(y0 + (v * (y1 - y0))));
                if (inside.Contains(new Vector2(x, y)))
                {
                    Assert.True(Same(Quarters[q], Pixel(surface, x, y)), $"the picture's quarter {q} at ({x}, {y}) is {Pixel(surface, x, y)}, not {Quarters[q]}");
                }
            }
        }
        finally
        {
            SDL3.SDL_DestroySurface(surface);
        }
    }

    [Fact]
    public void AStripOfBandsIsFilledWhole()
    {
        // The menu's book icon's fill as its rounded shape gave it: a band 3 pixels high, then one 170 high
        // above it, each triangle sharing two corners with the one before, their corners in the shape's order.
        var list = new DrawList { ScreenWidth = Width, ScreenHeight = Height, ClearColor = new Color(1f, 1f, 1f, 1f) };
        var purple = new Color32(122, 125, 212, 255);
        ReadOnlySpan<UIVertex> corners =
        [
            new(new Vector3(260, 500, 0), purple, Vector2.Zero),
            new(new Vector3(860, 500, 0), purple, Vector2.Zero),
            new(new Vector3(260, 670, 0), purple, Vector2.Zero),
            new(new Vector3(860, 670, 0), purple, Vector2.Zero),
            new(new Vector3(260, 673, 0), purple, Vector2.Zero),
            new(new Vector3(860, 673, 0), purple, Vector2.Zero),
        ];
        list.Add(corners, [5, 3, 4, 3, 2, 4, 3, 0, 2, 3, 1, 0], null);
        var surface = Draw(list);
        try
        {
            for (var y = 500; y < 673; y++)
            {
                for (var x = 260; x < 860; x++)
                {
                    Assert.True(Same(purple, Pixel(surface, x, y)), $"pixel ({x}, {y}) of the strip is {Pixel(surface, x, y)}, not its {purple}");
                }
            }
        }
        finally
        {
            SDL3.SDL_DestroySurface(surface);
        }
    }

    /// <summary>The list drawn by the software renderer onto a surface of its own, which the caller destroys.</summary>
    private static SDL_Surface* Draw(DrawList list)
    {
        var surface = SDL3.SDL_CreateSurface(Width, Height, SDL_PixelFormat.SDL_PIXELFORMAT_XRGB8888);
        Assert.True(surface != null, SDL3.SDL_GetError());
        var sdl = SDL3.SDL_CreateSoftwareRenderer(surface);
        Assert.True(sdl != null, SDL3.SDL_GetError());
        try
        {
            SDL3.SDL_SetRenderDrawBlendMode(sdl, SDL_BlendMode.SDL_BLENDMODE_BLEND);
            using var renderer = new DrawListRenderer(sdl);
            renderer.Draw(list);
            SDL3.SDL_FlushRenderer(sdl);
        }
        finally
        {
            SDL3.SDL_DestroyRenderer(sdl);
        }
        return surface;
    }

    /// <summary>A picture of four coloured quarters, as one quad of two triangles over rect, on the clear colour.</summary>
    private static DrawList Picture(int width, int height, Rect rect, Rect? clip)
    {
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var quarter = Quarters[(x < width / 2 ? 0 : 1) + (y < height / 2 ? 0 : 2)];
                var i = ((y * width) + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (quarter.r, quarter.g, quarter.b, quarter.a);
            }
        }
        var texture = new Texture(width, height, pixels, "quarters") { Smooth = false };
        var list = new DrawList { ScreenWidth = Width, ScreenHeight = Height, ClearColor = new Color(0f, 0f, 1f, 1f) };
        var white = new Color32(255, 255, 255, 255);
        // Corners in the order the story's picture layers give them.
        ReadOnlySpan<UIVertex> quad =
        [
            new(new Vector3(rect.xMin, rect.yMax, 0), white, new Vector2(0, 1)),
            new(new Vector3(rect.xMin, rect.yMin, 0), white, new Vector2(0, 0)),
            new(new Vector3(rect.xMax, rect.yMin, 0), white, new Vector2(1, 0)),
            new(new Vector3(rect.xMax, rect.yMax, 0), white, new Vector2(1, 1)),
        ];
        list.Add(quad, [0, 1, 2, 2, 3, 0], texture, clip);
        return list;
    }

    private static Color32 Pixel(SDL_Surface* surface, int x, int y)
    {
        var value = ((uint*)((byte*)surface->pixels + (y * surface->pitch)))[x];
        return new Color32((byte)(value >> 16), (byte)(value >> 8), (byte)value, 255);
    }

    private static bool Same(Color32 a, Color32 b) => a.r == b.r && a.g == b.g && a.b == b.b;
}
