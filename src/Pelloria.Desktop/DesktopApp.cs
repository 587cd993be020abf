using Pelloria.Desktop.Audio;
using Pelloria.Desktop.Input;
using Pelloria.Desktop.Midi;
using Pelloria.Desktop.Rendering;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Hosting;
using SDL;

namespace Pelloria.Desktop;

/// <summary>
/// The desktop program: opens the window, the renderer and the sound device, and drives a game through
/// <see cref="IGameLoop"/> until the window closes or the game quits.
/// </summary>
public static unsafe class DesktopApp
{
    /// <summary>Frame time used for screenshots, and for the first frame of a window.</summary>
    public const float FixedFrameSeconds = 1f / 60f;

    /// <summary>Longest frame the game is told about, so that a stall does not make it jump.</summary>
    public const float MaxFrameSeconds = 0.1f;

    private static int _running;

    /// <summary>
    /// Runs the program and returns the process exit code (see <see cref="ExitCodes"/>). SDL is started
    /// and stopped inside; one run at a time per process.
    /// </summary>
    public static int Run(DesktopOptions options, Func<HostOptions, IGameLoop> createGame)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(createGame);
        if (Interlocked.Exchange(ref _running, 1) != 0)
        {
            throw new InvalidOperationException("The desktop program is already running in this process.");
        }
        try
        {
            return RunOnce(options, createGame);
        }
        finally
        {
            Volatile.Write(ref _running, 0);
        }
    }

    private static int RunOnce(DesktopOptions options, Func<HostOptions, IGameLoop> createGame)
    {
        var dataDirectory = PrepareDataDirectory(options);
        if (dataDirectory is null)
        {
            return ExitCodes.Failure;
        }
        using var log = DesktopLog.Open(dataDirectory, options.Verbose);
        TerminalNoise.Quiet(options.Verbose);
        var offscreen = options.ScreenshotPath is not null;
        // Hints are read at SDL_Init, so these go first. The offscreen driver renders without any display.
        if (offscreen)
        {
            SDL3.SDL_SetHint(SDL3.SDL_HINT_VIDEO_DRIVER, "offscreen");
        }
        else
        {
            SDL3.SDL_ResetHint(SDL3.SDL_HINT_VIDEO_DRIVER);
            TerminalNoise.PreferX11WithoutWayland();
        }
        // Touches are handled as fingers; SDL's mouse emulation of them would double every press.
        SDL3.SDL_SetHint(SDL3.SDL_HINT_TOUCH_MOUSE_EVENTS, "0");
        SDL3.SDL_SetAppMetadata("Pelloria", null, "org.pelloria.Pelloria");
        if (!SDL3.SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO))
        {
            // Said to the person at the terminal as plain advice, like a wrong option in Main, not as a log line.
#pragma warning disable RS0030
            Console.Error.WriteLine(
                $"Pelloria needs a display, but none is available ({SDL3.SDL_GetError()}). " +
                "Run it on a desktop session (set DISPLAY or WAYLAND_DISPLAY), or use --screenshot FILE to render without one.");
#pragma warning restore RS0030
            SDL3.SDL_Quit();
            return ExitCodes.Usage;
        }
        try
        {
            using var window = DesktopWindow.Open(options, offscreen, dataDirectory);
            return window is null ? ExitCodes.Failure : RunWindow(options, createGame, window, dataDirectory, offscreen, log);
        }
        finally
        {
            SDL3.SDL_Quit();
        }
    }

    private static int RunWindow(DesktopOptions options, Func<HostOptions, IGameLoop> createGame, DesktopWindow window, string dataDirectory, bool offscreen, DesktopLog log)
    {
        window.GetSize(out var widthPoints, out var heightPoints, out var widthPixels, out var heightPixels);
        var mapping = new ScreenMapping(options.Device, widthPoints, heightPoints, widthPixels, heightPixels);
        var phone = mapping.IsPhone;
        using var dialogs = offscreen ? null : window.CreateFileDialogs();
        HostOptions gameOptions = options with
        {
            DataDirectory = dataDirectory,
            ScreenWidth = mapping.ScreenWidth,
            ScreenHeight = mapping.ScreenHeight,
            LogSinks = log.Sinks,
            FileDialogs = dialogs,
        };
        // The game and the MIDI inputs need no window system: they are made while the graphics driver
        // starts, which is what a family otherwise waits through twice before the first frame.
        var building = BackgroundStart<IGameLoop>.Run("Game start", () => createGame(gameOptions));
        var midiWake = offscreen ? null : MidiWake.Create();
        var midiOpening = midiWake is null ? null : BackgroundStart<MidiInputs>.Run("MIDI start", () => MidiInputs.Open(midiWake.Signal));
        var drawable = window.CreateRenderer();
        IGameLoop game;
        try
        {
            game = building.Finish();
        }
        catch (Exception e)
        {
            midiOpening?.Finish().Dispose();
            Log.Error("The game could not start: {0}", e);
            return ExitCodes.Failure;
        }
        // Disposed last, after the sound device stops pulling from it: the game writes what it still
        // holds (preferences changed in the last half second) when it is disposed.
        using var ownedGame = game as IDisposable;
        using var midi = midiOpening?.Finish();
        if (!drawable)
        {
            return ExitCodes.Failure;
        }

        using var renderer = new DrawListRenderer(window.Renderer);
        using var frame = phone ? new PhoneFrame(window.Renderer) : null;
        var translator = new InputTranslator(game, mapping);
        // Making the renderer may have made the window again at another size: the game, built for the size
        // it was placed at, hears of it before its first frame.
        window.GetSize(out widthPoints, out heightPoints, out widthPixels, out heightPixels);
        translator.ApplyWindowSize(widthPoints, heightPoints, widthPixels, heightPixels);
        frame?.Layout(mapping.Phone);
        // The sound device opens once the first frame is on screen (the loop owns it from then on): opening
        // it first kept a family looking at an empty window while the sound server answered.
        Func<AudioOutput?>? openAudio = offscreen ? null : () => AudioOutput.Open(game, options.Mute);
        var loop = new FrameLoop(window, game, translator, mapping, renderer, frame, openAudio, dialogs, midi, midiWake);
        return offscreen ? loop.RunScreenshot(options.Frames, options.ScreenshotPath!) : loop.RunInteractive();
    }

    private static string? PrepareDataDirectory(DesktopOptions options)
    {
        var directory = Path.GetFullPath(options.DataDirectory ?? Pelloria.Engine.Storage.DataPaths.DefaultDataFolder(PelloriaApp.DataFolderName));
        try
        {
            Directory.CreateDirectory(directory);
            return directory;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Could not use the data folder '{0}': {1}", directory, e.Message);
            return null;
        }
    }
}
