using System.Numerics;
using Pelloria.Engine.Rendering;
using SDL;

namespace Pelloria.Desktop.Rendering;

/// <summary>
/// Draws a frame's <see cref="DrawList"/> with SDL_RenderGeometry onto the current render target.
/// The vertex array is kept and grown, so a steady frame allocates nothing.
/// </summary>
internal sealed unsafe class DrawListRenderer : IDisposable
{
    private const float ByteToUnit = 1f / 255f;

    private readonly SDL_Renderer* _renderer;
    private readonly TextureCache _textures;
    private SDL_Vertex[] _vertices = new SDL_Vertex[4096];

    // Only SDL's software renderer loses triangles and cuts fractions of pixels; the others draw the list as it is.
    private readonly SoftwareBatch? _software;

    public DrawListRenderer(SDL_Renderer* renderer)
    {
        _renderer = renderer;
        _textures = new TextureCache(renderer);
        _software = SDL3.SDL_GetRendererName(renderer) == "software" ? new SoftwareBatch() : null;
    }

    public TextureCache Textures => _textures;

    /// <summary>Clears to the list's colour and draws its batches in order.</summary>
    public void Draw(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var clear = list.ClearColor;
        SDL3.SDL_SetRenderClipRect(_renderer, null);
        SDL3.SDL_SetRenderDrawColorFloat(_renderer, clear.r, clear.g, clear.b, clear.a);
        SDL3.SDL_RenderClear(_renderer);
        DrawBatches(list, null);
    }

    /// <summary>
    /// Draws the list inside region only, onto a target that holds the list's last frame: the region is
    /// cleared to the list's colour and every batch drawn clipped to it. The scissor leaves rasterization
    /// as it is, so the pixels come out as a whole redraw would give them.
    /// </summary>
    public void Draw(DrawList list, PixelBounds region, ReadOnlySpan<PixelBounds> batchBounds = default)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (region.IsEmpty)
        {
            return;
        }
        var rect = new SDL_Rect { x = region.X0, y = region.Y0, w = region.Width, h = region.Height };
        var clear = list.ClearColor;
        SDL3.SDL_SetRenderClipRect(_renderer, &rect);
        // A clear ignores the clip, a fill keeps to it; without blending it is a clear of the region.
        SDL3.SDL_SetRenderDrawBlendMode(_renderer, SDL_BlendMode.SDL_BLENDMODE_NONE);
        SDL3.SDL_SetRenderDrawColorFloat(_renderer, clear.r, clear.g, clear.b, clear.a);
        var area = new SDL_FRect { x = region.X0, y = region.Y0, w = region.Width, h = region.Height };
        SDL3.SDL_RenderFillRect(_renderer, &area);
        SDL3.SDL_SetRenderDrawBlendMode(_renderer, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        DrawBatches(list, &rect, region, batchBounds);
    }

    /// <summary>
    /// Draws the batches, clipped to region when there is one; a batch whose bounds (when given, one per
    /// batch) miss the region is left out, which spares the rasterizer its triangles.
    /// </summary>
    private void DrawBatches(DrawList list, SDL_Rect* region, PixelBounds within = default, ReadOnlySpan<PixelBounds> batchBounds = default)
    {

        var source = list.Vertices;
        if (_vertices.Length < source.Length)
        {
            _vertices = new SDL_Vertex[Math.Max(source.Length, _vertices.Length * 2)];
        }
        for (var i = 0; i < source.Length; i++)
        {
            ref readonly var v = ref source[i];
            ref var target = ref _vertices[i];
            target.position.x = Place(v.position.X);
            target.position.y = Place(v.position.Y);
            target.color.r = v.color.r * ByteToUnit;
            target.color.g = v.color.g * ByteToUnit;
            target.color.b = v.color.b * ByteToUnit;
            target.color.a = v.color.a * ByteToUnit;
            target.tex_coord.x = v.uv0.X;
            target.tex_coord.y = v.uv0.Y;
        }

        var indices = list.Indices;
        var clipOn = false;
        fixed (SDL_Vertex* vertices = _vertices)
        fixed (int* allIndices = indices)
        {
            var batches = list.Batches;
            var bounded = region != null && batchBounds.Length == batches.Length;
            for (var i = 0; i < batches.Length; i++)
            {
                ref readonly var batch = ref batches[i];
                if (batch.IndexCount <= 0 || batch.IndexStart < 0 || batch.IndexStart + batch.IndexCount > indices.Length)
                {
                    continue;
                }
                if (bounded && !Overlaps(batchBounds[i], within))
                {
                    continue;
                }
                if (batch.HasClip)
                {
                    if (!SetClip(batch, region))
                    {
                        continue;
                    }
                    clipOn = true;
                }
                else if (clipOn)
                {
                    SDL3.SDL_SetRenderClipRect(_renderer, region);
                    clipOn = false;
                }
                if (batch.HasTransform)
                {
                    Project(source, indices.Slice(batch.IndexStart, batch.IndexCount), batch.Transform);
                }
                // The white texture only multiplies by one: drawing untextured is the same and cheaper.
                var texture = batch.Texture is null || ReferenceEquals(batch.Texture, Texture.White) ? null : _textures.Get(batch.Texture);
                if (_software is not null)
                {
                    _software.Draw(_renderer, texture, texture == null ? null : batch.Texture, _vertices.AsSpan(0, source.Length), indices.Slice(batch.IndexStart, batch.IndexCount));
                    continue;
                }
                SDL3.SDL_RenderGeometry(_renderer, texture, vertices, source.Length, allIndices + batch.IndexStart, batch.IndexCount);
            }
        }
        SDL3.SDL_SetRenderClipRect(_renderer, null);
        _textures.EndFrame();
        _software?.EndFrame();
    }

    public void Dispose()
    {
        _software?.Dispose();
        _textures.Dispose();
    }

    /// <summary>
    /// A vertex coordinate as the renderer is given it. SDL's software renderer cuts coordinates down to
    /// whole pixels, which moves an edge at 249.7 over the row at 249 that a graphics card leaves alone;
    /// placed on the whole pixel whose centre the edge passes first, every upright edge covers the rows and
    /// columns a graphics card covers.
    /// </summary>
    private float Place(float coordinate) => _software is null ? coordinate : MathF.Ceiling(coordinate - 0.5f);

    private static bool Overlaps(PixelBounds a, PixelBounds b) => !a.IsEmpty && a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1;

    /// <summary>Sets the batch's clip, within region if there is one; false when it clips everything away.</summary>
    private bool SetClip(in DrawBatch batch, SDL_Rect* region)
    {
        var clip = batch.Clip;
        var x0 = (int)MathF.Floor(clip.xMin);
        var y0 = (int)MathF.Floor(clip.yMin);
        var x1 = (int)MathF.Ceiling(clip.xMax);
        var y1 = (int)MathF.Ceiling(clip.yMax);
        if (region != null)
        {
            x0 = Math.Max(x0, region->x);
            y0 = Math.Max(y0, region->y);
            x1 = Math.Min(x1, region->x + region->w);
            y1 = Math.Min(y1, region->y + region->h);
        }
        if (x1 <= x0 || y1 <= y0)
        {
            return false;
        }
        var rect = new SDL_Rect { x = x0, y = y0, w = x1 - x0, h = y1 - y0 };
        SDL3.SDL_SetRenderClipRect(_renderer, &rect);
        return true;
    }

    /// <summary>
    /// Writes the projected positions of the batch's vertices. Always computed from the source vertex,
    /// so a vertex shared by two batches is never projected twice.
    /// </summary>
    private void Project(ReadOnlySpan<UIVertex> source, ReadOnlySpan<int> batchIndices, in Matrix4x4 transform)
    {
        foreach (var index in batchIndices)
        {
            if ((uint)index >= (uint)source.Length)
            {
                continue;
            }
            var q = Vector4.Transform(new Vector4(source[index].position, 1f), transform);
            var w = MathF.Abs(q.W) < 1e-6f ? 1e-6f : q.W;
            _vertices[index].position.x = Place(q.X / w);
            _vertices[index].position.y = Place(q.Y / w);
        }
    }
}
