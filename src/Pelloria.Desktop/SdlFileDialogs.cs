using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Input;
using Pelloria.Engine.Platform;
using SDL;

namespace Pelloria.Desktop;

/// <summary>
/// The system's file dialog through SDL. The dialog answers on a thread of its own choosing, so the chosen
/// path waits here until the frame loop hands it to the game as a dropped file.
/// </summary>
internal sealed unsafe class SdlFileDialogs : IFileDialogs, IDisposable
{
    private static readonly ConcurrentDictionary<nint, SdlFileDialogs> Open = new();
    private static long _nextId;

    private readonly SDL_Window* _window;
    // A path chosen, or null when the dialog could not be shown.
    private readonly ConcurrentQueue<string?> _chosen = new();
    private readonly nint _id;
    private readonly byte* _filterName;
    private readonly byte* _filterPattern;
    private readonly SDL_DialogFileFilter* _filter;
    private int _showing;

    public SdlFileDialogs(SDL_Window* window)
    {
        _window = window;
        _id = (nint)Interlocked.Increment(ref _nextId);
        Open[_id] = this;
        // SDL may read the filter after the call returns, so it lives as long as this object.
        _filterName = (byte*)Marshal.StringToCoTaskMemUTF8("Songs (MIDI)");
        _filterPattern = (byte*)Marshal.StringToCoTaskMemUTF8("mid;midi");
        _filter = (SDL_DialogFileFilter*)NativeMemory.Alloc((nuint)sizeof(SDL_DialogFileFilter));
        _filter->name = _filterName;
        _filter->pattern = _filterPattern;
    }

    public bool ChooseSongFile()
    {
        // One dialog at a time: a second tap while it is open would stack another over it.
        if (Interlocked.Exchange(ref _showing, 1) == 1)
        {
            return true;
        }
        SDL3.SDL_ShowOpenFileDialog(&Chosen, _id, _window, _filter, 1, (byte*)null, false);
        return true;
    }

    /// <summary>Hands every path chosen since the last frame to the game. Main thread.</summary>
    public void DeliverTo(IGameLoop game)
    {
        while (_chosen.TryDequeue(out var path))
        {
            game.Enqueue(path is null ? InputEvent.FileDialogFailed() : InputEvent.FileDropped(path));
        }
    }

    public void Dispose()
    {
        Open.TryRemove(_id, out _);
        Marshal.FreeCoTaskMem((nint)_filterName);
        Marshal.FreeCoTaskMem((nint)_filterPattern);
        NativeMemory.Free(_filter);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Chosen(nint userdata, byte** files, int filter)
    {
        if (!Open.TryGetValue(userdata, out var dialogs))
        {
            return;
        }
        Volatile.Write(ref dialogs._showing, 0);
        if (files is null)
        {
            Log.Warning("The file dialog could not be shown: {0}", SDL3.SDL_GetError() ?? "no reason given");
            dialogs._chosen.Enqueue(null);
            return;
        }
        if (files[0] is not null)
        {
            var path = Marshal.PtrToStringUTF8((nint)files[0]);
            if (!string.IsNullOrEmpty(path))
            {
                dialogs._chosen.Enqueue(path);
            }
        }
    }
}
