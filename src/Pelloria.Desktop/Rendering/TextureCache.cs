using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Rendering;
using SDL;

namespace Pelloria.Desktop.Rendering;

/// <summary>
/// GPU copies of the game's textures, keyed by <see cref="Texture.Id"/>: uploaded on first use, again when
/// the version changes, and destroyed when a texture has not been drawn for a while.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    /// <summary>About ten seconds at 60 fps.</summary>
    public const int EvictAfterFrames = 600;

    private const int SweepEveryFrames = 60;

    private readonly SDL_Renderer* _renderer;
    private readonly Dictionary<int, Entry> _entries = [];
    private readonly List<int> _stale = [];
    private long _frame;

    public TextureCache(SDL_Renderer* renderer) => _renderer = renderer;

    public int Count => _entries.Count;

    /// <summary>The SDL texture for a game texture, uploading it when needed; null when SDL refused it.</summary>
    public SDL_Texture* Get(Texture texture)
    {
        if (!_entries.TryGetValue(texture.Id, out var entry))
        {
            entry = new Entry { Version = int.MinValue };
            _entries.Add(texture.Id, entry);
        }
        entry.LastUsedFrame = _frame;
        if (entry.Version != texture.Version || entry.Handle == 0)
        {
            Upload(entry, texture);
        }
        var handle = (SDL_Texture*)entry.Handle;
        if (handle != null && entry.Smooth != texture.Smooth)
        {
            entry.Smooth = texture.Smooth;
            SDL3.SDL_SetTextureScaleMode(handle, texture.Smooth ? SDL_ScaleMode.SDL_SCALEMODE_LINEAR : SDL_ScaleMode.SDL_SCALEMODE_NEAREST);
        }
        return handle;
    }

    /// <summary>Ends a frame: every so often, drops textures not drawn recently.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % SweepEveryFrames != 0)
        {
            return;
        }
        _stale.Clear();
        foreach (var pair in _entries)
        {
            if (_frame - pair.Value.LastUsedFrame > EvictAfterFrames)
            {
                _stale.Add(pair.Key);
            }
        }
        foreach (var id in _stale)
        {
            Destroy(_entries[id]);
            _entries.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Destroy(entry);
        }
        _entries.Clear();
    }

    private void Upload(Entry entry, Texture texture)
    {
        // Marked as tried even when SDL fails, so that a bad texture logs once, not every frame.
        entry.Version = texture.Version;
        if (entry.Handle == 0 || entry.Width != texture.Width || entry.Height != texture.Height)
        {
            Destroy(entry);
            // RGBA32 names the byte order R, G, B, A in memory on every platform, as Texture stores it.
            var created = SDL3.SDL_CreateTexture(_renderer, SDL3.SDL_PIXELFORMAT_RGBA32, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, texture.Width, texture.Height);
            if (created == null)
            {
                Log.Error("Could not create a {0}x{1} texture '{2}': {3}", texture.Width, texture.Height, texture.Name, SDL3.SDL_GetError());
                return;
            }
            SDL3.SDL_SetTextureBlendMode(created, SDL_BlendMode.SDL_BLENDMODE_BLEND);
            SDL3.SDL_SetTextureScaleMode(created, texture.Smooth ? SDL_ScaleMode.SDL_SCALEMODE_LINEAR : SDL_ScaleMode.SDL_SCALEMODE_NEAREST);
            entry.Handle = (nint)created;
            entry.Width = texture.Width;
            entry.Height = texture.Height;
            entry.Smooth = texture.Smooth;
        }
        fixed (byte* pixels = texture.Pixels)
        {
            if (!SDL3.SDL_UpdateTexture((SDL_Texture*)entry.Handle, null, (nint)pixels, texture.Width * 4))
            {
                Log.Error("Could not upload texture '{0}': {1}", texture.Name, SDL3.SDL_GetError());
            }
        }
    }

    private static void Destroy(Entry entry)
    {
        if (entry.Handle != 0)
        {
            SDL3.SDL_DestroyTexture((SDL_Texture*)entry.Handle);
            entry.Handle = 0;
        }
    }

    private sealed class Entry
    {
        public nint Handle;
        public int Version;
        public int Width;
        public int Height;
        public bool Smooth;
        public long LastUsedFrame;
    }
}
