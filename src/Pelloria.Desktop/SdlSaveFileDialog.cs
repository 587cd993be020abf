using System.Runtime.InteropServices;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Platform;
using SDL;

namespace Pelloria.Desktop;

/// <summary>
/// The system's own save dialog, through the window library. It is asked from the main thread; the
/// library answers on whatever thread the system uses, and the answer is handed on as it comes.
/// </summary>
internal sealed unsafe class SdlSaveFileDialog : ISaveFileDialog
{
    private readonly SDL_Window* window;

    public SdlSaveFileDialog(SDL_Window* window) => this.window = window;

    public void Ask(string suggestedName, string kindName, string extension, Action<string?> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        var music = Environment.GetFolderPath(Environment.SpecialFolder.MyMusic);
        var folder = music.Length > 0 && Directory.Exists(music) ? music : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // Some systems read the filter and the starting place from their own thread: they live until the answer.
        var question = new Question(answer, kindName, extension, Path.Combine(folder, suggestedName));
        var handle = GCHandle.Alloc(question);
        SDL3.SDL_ShowSaveFileDialog(&Answered, GCHandle.ToIntPtr(handle), window, question.Filter, 1, question.Location.Pointer);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Answered(IntPtr userdata, byte** files, int filter)
    {
        var handle = GCHandle.FromIntPtr(userdata);
        var question = (Question)handle.Target!;
        handle.Free();
        string? path = null;
        if (files is null)
        {
            Log.Warning("The save dialog could not be shown: {0}", SDL3.SDL_GetError() ?? "no reason given");
        }
        else if (files[0] is not null)
        {
            path = Marshal.PtrToStringUTF8((IntPtr)files[0]);
        }
        question.Dispose();
        question.Answer(path);
    }

    /// <summary>What the answer goes to, with the filter's strings, kept alive until the dialog answers.</summary>
    private sealed class Question : IDisposable
    {
        private readonly Utf8 name;
        private readonly Utf8 pattern;

        public Question(Action<string?> answer, string kindName, string extension, string location)
        {
            Answer = answer;
            Location = new Utf8(location);
            name = new Utf8(kindName);
            pattern = new Utf8(extension);
            Filter = (SDL_DialogFileFilter*)NativeMemory.Alloc((nuint)sizeof(SDL_DialogFileFilter));
            Filter->name = name.Pointer;
            Filter->pattern = pattern.Pointer;
        }

        public Action<string?> Answer { get; }

        public Utf8 Location { get; }

        public SDL_DialogFileFilter* Filter { get; private set; }

        public void Dispose()
        {
            if (Filter is not null)
            {
                NativeMemory.Free(Filter);
                Filter = null;
            }
            name.Dispose();
            pattern.Dispose();
            Location.Dispose();
        }
    }

    /// <summary>A string as the library reads it: UTF-8, ending in a zero, in memory that does not move.</summary>
    private sealed class Utf8 : IDisposable
    {
        public Utf8(string text) => Pointer = (byte*)Marshal.StringToCoTaskMemUTF8(text);

        public byte* Pointer { get; private set; }

        public void Dispose()
        {
            if (Pointer is not null)
            {
                Marshal.FreeCoTaskMem((IntPtr)Pointer);
                Pointer = null;
            }
        }
    }
}
