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
/// The system's file dialogs through SDL. They answer on a thread of the system's choosing: a song chosen
/// to open waits here until the frame loop hands it to the game as a dropped file; a place to save is
/// handed on as it comes.
/// </summary>
internal sealed unsafe class SdlFileDialogs : IFileDialogs, IDisposable
{
    private static readonly ConcurrentDictionary<nint, SdlFileDialogs> Open = new();
    private static long _nextId;

    private readonly SDL_Window* _window;
    // A path chosen, or null when the dialog could not be shown.
    private readonly ConcurrentQueue<string?> _chosen = new();
    private readonly nint _id;
    // SDL may read the filter after the call returns, so it lives as long as this object.
    private readonly Filter _songFilter;
    private int _showing;
    // Where the open dialog starts; SDL may read it after the call returns, so it lives until the next one.
    private Utf8? _openLocation;

    public SdlFileDialogs(SDL_Window* window)
    {
        _window = window;
        _id = (nint)Interlocked.Increment(ref _nextId);
        Open[_id] = this;
        _songFilter = new Filter("Songs (MIDI)", "mid;midi");
    }

    public bool ChooseSongFile()
    {
        // One dialog at a time: a second tap while it is open would stack another over it.
        if (Interlocked.Exchange(ref _showing, 1) == 1)
        {
            return true;
        }
        _openLocation?.Dispose();
        _openLocation = DialogStartFolder.Find() is { } folder ? new Utf8(folder) : null;
        SDL3.SDL_ShowOpenFileDialog(&Chosen, _id, _window, _songFilter.Pointer, 1, _openLocation is null ? null : _openLocation.Pointer, false);
        return true;
    }

    public void ChooseSaveFile(string suggestedName, string kindName, string extension, Action<string?> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        var folder = DialogStartFolder.Find() ?? string.Empty;
        // Some systems read the filter and the starting place from their own thread: they live until the answer.
        var question = new SaveQuestion(answer, kindName, extension, Path.Combine(folder, suggestedName));
        var handle = GCHandle.Alloc(question);
        SDL3.SDL_ShowSaveFileDialog(&Answered, GCHandle.ToIntPtr(handle), _window, question.Filter.Pointer, 1, question.Location.Pointer);
    }

    /// <summary>Hands every song chosen since the last frame to the game. Main thread.</summary>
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
        _songFilter.Dispose();
        _openLocation?.Dispose();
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

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Answered(nint userdata, byte** files, int filter)
    {
        var handle = GCHandle.FromIntPtr(userdata);
        var question = (SaveQuestion)handle.Target!;
        handle.Free();
        string? path = null;
        if (files is null)
        {
            Log.Warning("The save dialog could not be shown: {0}", SDL3.SDL_GetError() ?? "no reason given");
        }
        else if (files[0] is not null)
        {
            path = Marshal.PtrToStringUTF8((nint)files[0]);
        }
        question.Dispose();
        question.Answer(path);
    }

    /// <summary>What a save answer goes to, with the strings SDL reads, kept alive until the dialog answers.</summary>
    private sealed class SaveQuestion(Action<string?> answer, string kindName, string extension, string location) : IDisposable
    {
        public Action<string?> Answer { get; } = answer;

        public Utf8 Location { get; } = new(location);

        public Filter Filter { get; } = new(kindName, extension);

        public void Dispose()
        {
            Filter.Dispose();
            Location.Dispose();
        }
    }

    /// <summary>One entry of a dialog's file-type list, in memory that does not move.</summary>
    private sealed class Filter : IDisposable
    {
        private readonly Utf8 _name;
        private readonly Utf8 _pattern;

        public Filter(string name, string pattern)
        {
            _name = new Utf8(name);
            _pattern = new Utf8(pattern);
            Pointer = (SDL_DialogFileFilter*)NativeMemory.Alloc((nuint)sizeof(SDL_DialogFileFilter));
            Pointer->name = _name.Pointer;
            Pointer->pattern = _pattern.Pointer;
        }

        public SDL_DialogFileFilter* Pointer { get; private set; }

        public void Dispose()
        {
            if (Pointer is not null)
            {
                NativeMemory.Free(Pointer);
                Pointer = null;
            }
            _name.Dispose();
            _pattern.Dispose();
        }
    }

    /// <summary>A string as SDL reads it: UTF-8, ending in a zero, in memory that does not move.</summary>
    private sealed class Utf8(string text) : IDisposable
    {
        public byte* Pointer { get; private set; } = (byte*)Marshal.StringToCoTaskMemUTF8(text);

        public void Dispose()
        {
            if (Pointer is not null)
            {
                Marshal.FreeCoTaskMem((nint)Pointer);
                Pointer = null;
            }
        }
    }
}
