/*
 * Checks partial redrawing by rendering each DrawList twice on an offscreen SDL renderer and
 * comparing the bytes read back. Compare owns the SDL session: it asks a callback for the next
 * list, draws it whole into one texture, and updates a second texture only as FrameChangeTracker
 * directs. One test feeds it hand-built quads and another a running game, while a third checks the
 * tracker's region alone, without SDL. Because SDL is started and quit inside Compare and is
 * global to the process, the class sits in an xUnit collection, whose tests do not run in parallel
 * with each other.
 */
using System.Numerics;
using Pelloria.Desktop.Rendering;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Rendering;
using SDL;

namespace Pelloria.Desktop.Tests;

/// <summary>
/// A frame redrawn only where it changed, onto the frame before it, must come out pixel for pixel as the
/// frame drawn whole: frame after frame of moving, clipped, turned, recoloured, added and removed batches,
/// and the real scenes as they animate.
/// </summary>
[Collection(SdlCollection.Name)]
public sealed unsafe class RegionRedrawTests : IDisposable
{
    private const int Width = 640;
    private const int Height = 400;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder and Dispose
    /// removes it with whatever the game stored there.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("pelloria-region-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(null)]
    [InlineData("software")]
    public void MovingClippedTurnedAndVanishingBatchesMatchAWholeRedraw(string? renderDriver)
    {
        var list = new DrawList { ScreenWidth = Width, ScreenHeight = Height, ClearColor = new Color(0.1f, 0.2f, 0.6f, 1f) };
        var checker = new Texture(2, 2, [0, 0, 0, 255, 255, 255, 255, 255, 255, 255, 255, 255, 0, 0, 0, 255], "checker") { Smooth = false };
        // This quad moves on every frame, even where it wraps (495 at frame 55, 4 at frame 56), so
        // no frame is without a change. The count of 59 below rests on that.
        var regions = Compare(60, frame =>
        {
            list.Clear();
            Quad(list, new Rect(20, 20, 200, 120), new Color32(200, 200, 200, 255), null);
            // Moves, and crosses the still one.
            Quad(list, new Rect(10 + (frame * 9 % 500), 60, 40.5f, 33.25f), new Color32(255, 0, 0, 255), null);
            // A clip that moves over a quad that stands still.
            Quad(list, new Rect(300, 40, 200, 200), new Color32(255, 255, 0, 255), null, new Rect(300 + (frame * 3 % 150), 40, 50, 50));
            // Turned about its centre, half transparent, over the rest.
            var turn = Matrix4x4.CreateTranslation(-60, -60, 0) * Matrix4x4.CreateRotationZ(frame * 0.1f) * Matrix4x4.CreateTranslation(420, 280, 0);
            Quad(list, new Rect(20, 20, 80, 80), new Color32(0, 255, 0, 128), null, transform: turn);
            // Comes and goes: the batch count changes, and every batch after it moves in the list.
            if (frame % 7 < 3)
            {
                Quad(list, new Rect(60, 250, 90, 90), new Color32(255, 0, 255, 255), checker);
            }
            Quad(list, new Rect(200, 300, 60, 60), new Color32(255, 255, 255, (byte)(frame % 2 == 0 ? 255 : 100)), checker);
            // Recoloured in place: same vertices, a new texture version.
            if (frame == 30)
            {
                // Turns the first texel from opaque black to opaque red. Frame 30 also draws the
                // magenta quad (30 % 7 = 2), so two batches show the changed texture.
                checker.Pixels[0] = 255;
                checker.MarkChanged();
            }
            return list;
        }, renderDriver);
        // The point of it: the frames after the first are redrawn in part, not whole.
        Assert.Equal(59, regions.Partial);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void TheRegionIsWhereTheOneChangedBatchWasAndIs(bool clipped, bool turned)
    {
        var list = new DrawList { ScreenWidth = 1920, ScreenHeight = 1080 };
        var tracker = new FrameChangeTracker();
        // Despite the name, the turned case only shifts by 500 pixels. It shows that the region is
        // measured after the transform, not from the raw vertices.
        var shift = turned ? Matrix4x4.CreateTranslation(500, 0, 0) : (Matrix4x4?)null;
        Rect? clip = clipped ? new Rect(0, 0, 1920, 460) : null;
        void Frame(float x)
        {
            // The first and third quads are rebuilt identically in the same list object, so they
            // must not widen the region; counting the third would stretch it to 1550 by 950.
            list.Clear();
            Quad(list, new Rect(0, 0, 1920, 1080), new Color32(9, 9, 9, 255), null);
            Quad(list, new Rect(x, 400, 100, 100), new Color32(255, 0, 0, 255), null, clip, shift);
            Quad(list, new Rect(1500, 900, 50, 50), new Color32(0, 255, 0, 255), null);
        }
        Frame(100);
        Assert.True(tracker.Changed(list, out _, out var full) && full, "the first frame is drawn whole");
        Frame(130.5f);

        Assert.True(tracker.Changed(list, out var region, out full));
        Assert.False(full);
        var left = turned ? 600 : 100;
        // The region joins the old and new places, rounds outwards and adds one pixel on each
        // side. Unshifted, 100 to 200 and 130.5 to 230.5 join to 100 to 230.5, round to 100 to 231
        // and become 99 to 232. A clip ending at 460 lowers the bottom from 501 to 461.
        Assert.Equal(new PixelBounds(left - 1, 399, left + 132, clipped ? 461 : 501), region);
        Assert.False(tracker.Changed(list, out _, out _), "the same list again changes nothing");
    }

    [Theory]
    [InlineData("SongBook", null)]
    [InlineData("Start", null)]
    [InlineData("Story", null)]
    // SDL's own software renderer, which draws the window where OpenGL would run on the processor.
    [InlineData("SongBook", "software")]
    [InlineData("Start", "software")]
    [InlineData("Story", "software")]
    public void AnAnimatingSceneMatchesAWholeRedraw(string scene, string? renderDriver)
    {
        var game = GameFactory.Create(new HostOptions
        {
            ScreenWidth = Width,
            ScreenHeight = Height,
            SampleRate = 48000,
            DataDirectory = _folder,
            StartScene = scene,
        });
        try
        {
            Compare(90, _ =>
            {
                // A fixed step keeps the animation independent of the machine's speed; 90 frames
                // cover 1.5 seconds of game time.
                game.RunFrame(1f / 60f);
                return game.DrawList;
            }, renderDriver);
        }
        finally
        {
            (game as IDisposable)?.Dispose();
        }
    }

    /// <summary>Draws each frame whole and by regions, side by side, and asserts the two are the same.</summary>
    private static (int Partial, double MeanShare) Compare(int frames, Func<int, DrawList> next, string? renderDriver = null)
    {
        // The hint must come before SDL_Init, which picks the video driver; offscreen needs no
        // display.
        SDL3.SDL_SetHint(SDL3.SDL_HINT_VIDEO_DRIVER, "offscreen");
        Assert.True(SDL3.SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO), SDL3.SDL_GetError());
        var window = SDL3.SDL_CreateWindow("region", Width, Height, SDL_WindowFlags.SDL_WINDOW_HIDDEN);
        var sdl = SDL3.SDL_CreateRenderer(window, renderDriver);
        Assert.True(sdl != null, SDL3.SDL_GetError());
        if (renderDriver is not null)
        {
            Assert.Equal(renderDriver, SDL3.SDL_GetRendererName(sdl));
        }
        SDL3.SDL_SetRenderDrawBlendMode(sdl, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        var whole = SDL3.SDL_CreateTexture(sdl, SDL3.SDL_PIXELFORMAT_RGBA32, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, Width, Height);
        // Carries its pixels from frame to frame and is never cleared here, so anything a region
        // fails to cover stays stale and shows up in the comparison.
        var kept = SDL3.SDL_CreateTexture(sdl, SDL3.SDL_PIXELFORMAT_RGBA32, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, Width, Height);
        var partial = 0;
        var share = 0.0;
        try
        {
            using var renderer = new DrawListRenderer(sdl);
            // Holds the state of the last list it was given, so it must see each frame once and in
            // order, alongside the kept texture.
            var tracker = new FrameChangeTracker();
            for (var frame = 0; frame < frames; frame++)
            {
                var list = next(frame);
                SDL3.SDL_SetRenderTarget(sdl, whole);
                renderer.Draw(list);
                var expected = Read(sdl);
                SDL3.SDL_SetRenderTarget(sdl, kept);
                // When nothing is reported, the kept texture is left alone but still compared, so
                // a missed change fails too.
                if (tracker.Changed(list, out var region, out var full))
                {
                    if (full)
                    {
                        renderer.Draw(list);
                    }
                    else
                    {
                        var within = region.Within(Width, Height);
                        renderer.Draw(list, within, tracker.BatchBounds);
                        partial++;
                        // The cast avoids integer division, which would give 0 for any region
                        // smaller than the frame. A 320 by 200 region adds 0.25.
                        share += (double)within.Width * within.Height / (Width * Height);
                    }
                }
                var actual = Read(sdl);
                for (var i = 0; i < expected.Length; i++)
                {
                    if (expected[i] != actual[i])
                    {
                        // Four bytes make a pixel: byte 2565 belongs to pixel 641, which is (1, 1)
                        // at a width of 640.
                        var pixel = i / 4;
                        Assert.Fail($"frame {frame}: pixel ({pixel % Width}, {pixel / Width}) is {Rgba(actual, pixel)} redrawn by regions, {Rgba(expected, pixel)} drawn whole (region {region}, full {full})");
                    }
                }
            }
        }
        finally
        {
            // The target is released before its texture is destroyed, and the textures go before
            // the SDL renderer that owns them. The DrawListRenderer has already been disposed on
            // leaving the try block.
            SDL3.SDL_SetRenderTarget(sdl, null);
            SDL3.SDL_DestroyTexture(whole);
            SDL3.SDL_DestroyTexture(kept);
            SDL3.SDL_DestroyRenderer(sdl);
            SDL3.SDL_DestroyWindow(window);
            SDL3.SDL_Quit();
        }
        // With no partial frame the division would be 0.0 / 0, which is NaN, so the share is given
        // as 1.
        return (partial, partial == 0 ? 1 : share / partial);
    }

    private static string Rgba(byte[] pixels, int pixel) => $"({pixels[pixel * 4]}, {pixels[(pixel * 4) + 1]}, {pixels[(pixel * 4) + 2]}, {pixels[(pixel * 4) + 3]})";

    private static byte[] Read(SDL_Renderer* sdl)
    {
        // Reads whichever target is currently set, so it must be called before switching textures.
        // The surface may come in another pixel format, hence the conversion to RGBA bytes.
        var surface = SDL3.SDL_RenderReadPixels(sdl, null);
        Assert.True(surface != null, SDL3.SDL_GetError());
        var rgba = SDL3.SDL_ConvertSurface(surface, SDL3.SDL_PIXELFORMAT_RGBA32);
        SDL3.SDL_DestroySurface(surface);
        try
        {
            var pixels = new byte[Width * Height * 4];
            for (var y = 0; y < Height; y++)
            {
                // Copies row by row because a surface's pitch may be larger than the 2560 bytes of
                // pixels in a row.
                new ReadOnlySpan<byte>((byte*)rgba->pixels + (y * rgba->pitch), Width * 4).CopyTo(pixels.AsSpan(y * Width * 4));
            }
            return pixels;
        }
        finally
        {
            SDL3.SDL_DestroySurface(rgba);
        }
    }

    private static void Quad(DrawList list, Rect r, Color32 color, Texture? texture, Rect? clip = null, Matrix4x4? transform = null)
    {
        // Corners run from the top left through top right and bottom right to bottom left, so the
        // two triangles share the diagonal 0 to 2. The texture spans the whole quad once.
        ReadOnlySpan<UIVertex> quad =
        [
            new(new Vector3(r.xMin, r.yMin, 0), color, new Vector2(0, 0)),
            new(new Vector3(r.xMax, r.yMin, 0), color, new Vector2(1, 0)),
            new(new Vector3(r.xMax, r.yMax, 0), color, new Vector2(1, 1)),
            new(new Vector3(r.xMin, r.yMax, 0), color, new Vector2(0, 1)),
        ];
        list.Add(quad, [0, 1, 2, 0, 2, 3], texture, clip, transform);
    }
}
