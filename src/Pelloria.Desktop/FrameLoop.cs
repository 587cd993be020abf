using System.Diagnostics;
using System.Runtime.InteropServices;
using Pelloria.Desktop.Audio;
using Pelloria.Desktop.Input;
using Pelloria.Desktop.Midi;
using Pelloria.Desktop.Rendering;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Hosting;
using SDL;

namespace Pelloria.Desktop;

/// <summary>One frame after another: events in, the game's frame, drawing, presenting.</summary>
internal sealed unsafe class FrameLoop
{
    private readonly DesktopWindow _window;
    private readonly IGameLoop _game;
    private readonly InputTranslator _translator;
    private readonly ScreenMapping _mapping;
    private readonly DrawListRenderer _renderer;
    private readonly PhoneFrame? _phone;
    private readonly Func<ISoundOutput?>? _openAudio;
    private ISoundOutput? _audio;
    private FramePacedAudio? _pacedAudio;
    private readonly SdlFileDialogs? _dialogs;
    private readonly MidiInputs? _midi;
    private readonly MidiWake? _midiWake;
    private bool _quit;
    private bool _failed;
    private long _lastFrame;
    private readonly FrameChangeTracker _changes = new();
    private readonly PresentTimes _presents = new();
    private readonly KeptFrame? _kept;
    private readonly bool _onWindow;
    private readonly FramePacer _pacer = new();
    private readonly LongFrameLog _longFrames = new();
    private double _redrawn;

    /// <param name="openAudio">
    /// Opens the sound device, called once the first frame is presented; null (offscreen) or a device that
    /// cannot be opened renders the game's sound with the frames instead.
    /// </param>
    public FrameLoop(DesktopWindow window, IGameLoop game, InputTranslator translator, ScreenMapping mapping, DrawListRenderer renderer, PhoneFrame? phone, Func<ISoundOutput?>? openAudio, SdlFileDialogs? dialogs = null, MidiInputs? midi = null, MidiWake? midiWake = null)
    {
        _dialogs = dialogs;
        _midi = midi;
        _midiWake = midiWake;
        _window = window;
        _game = game;
        _translator = translator;
        _mapping = mapping;
        _renderer = renderer;
        _phone = phone;
        _openAudio = openAudio;
        _pacedAudio = openAudio is null ? new FramePacedAudio(game, DesktopApp.MaxFrameSeconds) : null;
        // A window that keeps its pixels is its own kept frame; copying one onto it would only cost time.
        _onWindow = phone is null && window.KeepsItsPixels;
        _kept = phone is null && !_onWindow ? new KeptFrame(window.Renderer) : null;
    }

    /// <summary>Runs until the window closes or the game quits; returns the exit code.</summary>
    public int RunInteractive()
    {
        // Asked to stop by the system (a logout, `kill`), the program closes as its window would: the game
        // keeps what it still holds and the sound device reports how it kept time.
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, PushQuit);
        try
        {
            return Interact();
        }
        finally
        {
            Log.Info("Frames: {0}", _presents.Summary());
            // Before the game is disposed: the device must stop pulling from it first.
            _audio?.Dispose();
            _kept?.Dispose();
        }
    }

    private int Interact()
    {
        _lastFrame = Stopwatch.GetTimestamp();
        _pacer.SetRefreshRate(_window.RefreshRateHz());
        var deltaSeconds = DesktopApp.FixedFrameSeconds;
        while (true)
        {
            var frameStart = Stopwatch.GetTimestamp();
            PumpEvents();
            if (_quit)
            {
                return ExitCodes.Success;
            }
            if (!RunGameFrame(deltaSeconds))
            {
                return ExitCodes.Failure;
            }
            // A screen that stands still is not drawn again, so the loop spends its time waiting for presses.
            var drawStart = Stopwatch.GetTimestamp();
            var changed = DrawChanges();
            var drawn = Stopwatch.GetTimestamp();
            if (changed)
            {
                _window.Present();
                _presents.Record(drawStart, drawn, Stopwatch.GetTimestamp(), _redrawn);
            }
            _longFrames.Check(frameStart, drawStart, drawn, Stopwatch.GetTimestamp());
            _pacer.FrameRan(deltaSeconds, changed);
            OpenAudioOnce();
            _audio?.ReportFailure();
            if (_game.QuitRequested)
            {
                return ExitCodes.Success;
            }
            if (!Pace(frameStart))
            {
                return ExitCodes.Failure;
            }
            deltaSeconds = SinceLastFrame();
        }
    }

    private void OpenAudioOnce()
    {
        if (_openAudio is null || _audio is not null || _pacedAudio is not null)
        {
            return;
        }
        _audio = _openAudio();
        _pacedAudio = _audio is null ? new FramePacedAudio(_game, DesktopApp.MaxFrameSeconds) : null;
    }

    /// <summary>Runs frames of fixed length offscreen and writes the last one as a PNG.</summary>
    public int RunScreenshot(int frames, string path)
    {
        for (var i = 0; i < frames; i++)
        {
            PumpEvents();
            if (!Step(DesktopApp.FixedFrameSeconds))
            {
                return ExitCodes.Failure;
            }
            if (i == frames - 1)
            {
                return ScreenshotWriter.Write(_window.Renderer, path) ? ExitCodes.Success : ExitCodes.Failure;
            }
            _window.Present();
        }
        return ExitCodes.Failure;
    }

    private static void PushQuit(PosixSignalContext context)
    {
        context.Cancel = true;
        var quit = new SDL_Event { type = (uint)SDL_EventType.SDL_EVENT_QUIT };
        SDL3.SDL_PushEvent(&quit);
    }

    private void PumpEvents()
    {
        SDL_Event e;
        while (SDL3.SDL_PollEvent(&e))
        {
            Handle(e);
        }
        _dialogs?.DeliverTo(_game);
        DrainMidi();
    }

    private void DrainMidi()
    {
        _midiWake?.Taken();
        _midi?.DrainInto(_game);
    }

    private void Handle(in SDL_Event e)
    {
        if (IsUserAction(e))
        {
            _pacer.UserActed();
        }
        if (e.Type is SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_CHANGED or SDL_EventType.SDL_EVENT_DISPLAY_CURRENT_MODE_CHANGED)
        {
            _pacer.SetRefreshRate(_window.RefreshRateHz());
        }
        if (e.Type is SDL_EventType.SDL_EVENT_WINDOW_EXPOSED or SDL_EventType.SDL_EVENT_WINDOW_SHOWN or SDL_EventType.SDL_EVENT_WINDOW_RESTORED
            or SDL_EventType.SDL_EVENT_WINDOW_MAXIMIZED or SDL_EventType.SDL_EVENT_WINDOW_ENTER_FULLSCREEN or SDL_EventType.SDL_EVENT_WINDOW_LEAVE_FULLSCREEN
            or SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_CHANGED or SDL_EventType.SDL_EVENT_RENDER_TARGETS_RESET or SDL_EventType.SDL_EVENT_RENDER_DEVICE_RESET)
        {
            _changes.Invalidate();
        }
        switch (_translator.Translate(e))
        {
            case WindowAction.Quit:
                _quit = true;
                break;
            case WindowAction.ToggleFullscreen:
                _window.ToggleFullscreen();
                _changes.Invalidate();
                break;
            case WindowAction.SizeChanged:
                _changes.Invalidate();
                _window.GetSize(out var w, out var h, out var pw, out var ph);
                _translator.ApplyWindowSize(w, h, pw, ph);
                _phone?.Layout(_mapping.Phone);
                break;
        }
    }

    /// <summary>Seconds since the game's last frame, drawn or not, and that frame's time moved to now.</summary>
    private float SinceLastFrame()
    {
        var now = Stopwatch.GetTimestamp();
        var seconds = Math.Clamp((float)Stopwatch.GetElapsedTime(_lastFrame, now).TotalSeconds, 0f, DesktopApp.MaxFrameSeconds);
        _lastFrame = now;
        return seconds;
    }

    /// <summary>Runs the game's frame; false when the game failed.</summary>
    private bool RunGameFrame(float deltaSeconds)
    {
        try
        {
            _game.RunFrame(deltaSeconds);
            _pacedAudio?.Render(deltaSeconds);
            return true;
        }
        catch (Exception e)
        {
            Log.Error("The game failed in a frame and the program stops: {0}", e);
            _failed = true;
            return false;
        }
    }

    /// <summary>Runs the game's frame and draws it; false when the game failed.</summary>
    private bool Step(float deltaSeconds)
    {
        if (!RunGameFrame(deltaSeconds))
        {
            return false;
        }
        Draw();
        return true;
    }

    /// <summary>
    /// Draws what changed since the frame last drawn, into the kept frame where there is one; false when
    /// nothing did and there is nothing to present.
    /// </summary>
    private bool DrawChanges()
    {
        var list = _game.DrawList;
        _redrawn = 1;
        if (_onWindow)
        {
            if (!_changes.Changed(list, out var changed, out var whole))
            {
                return false;
            }
            int width, height;
            var sized = SDL3.SDL_GetCurrentRenderOutputSize(_window.Renderer, &width, &height) && width > 0 && height > 0;
            DrawRegion(list, changed, whole || !sized, width, height);
            return true;
        }
        if (_kept is null)
        {
            if (!_changes.Changed(list))
            {
                return false;
            }
            Draw();
            return true;
        }
        // A window resized or uncovered, or textures lost, invalidates the tracker: all is drawn again.
        if (!_changes.Changed(list, out var region, out var full))
        {
            return false;
        }
        if (!_kept.Begin(out var fresh))
        {
            Draw();
            return true;
        }
        DrawRegion(list, region, full || fresh, _kept.Width, _kept.Height);
        _kept.End();
        return true;
    }

    /// <summary>Draws the list whole, or only inside region on a target that holds the frame last drawn.</summary>
    private void DrawRegion(Pelloria.Engine.Rendering.DrawList list, PixelBounds region, bool whole, int width, int height)
    {
        if (whole)
        {
            _renderer.Draw(list);
            return;
        }
        var within = region.Within(width, height);
        _renderer.Draw(list, within, _changes.BatchBounds);
        _redrawn = (double)within.Width * within.Height / ((double)width * height);
    }

    private void Draw()
    {
        _phone?.BeginScreen();
        _renderer.Draw(_game.DrawList);
        _phone?.Compose();
    }

    /// <summary>
    /// Waits for the game's next frame (see <see cref="FramePacer"/>), or for vertical sync where the window
    /// has it. While it waits, a press or release (key, mouse button, finger) runs the game's frame at once,
    /// undrawn, so a key's note starts when the hand moves instead of up to a frame later; any input also
    /// shortens the wait to one refresh, so the drawn frame that shows it follows. False when the game
    /// failed in such a frame.
    /// </summary>
    private bool Pace(long frameStart)
    {
        while (!_quit)
        {
            var target = _window.HasVsync && !_pacer.IsStill ? 0f : _pacer.FrameSeconds(_window.IsMinimized);
            var remaining = target - (float)Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
            if (remaining <= 0.0005f)
            {
                break;
            }
            SDL_Event e;
            if (!SDL3.SDL_WaitEventTimeout(&e, Math.Max(1, (int)(remaining * 1000f))))
            {
                continue;
            }
            var press = IsPressOrRelease(e);
            if (_midiWake is not null && _midiWake.IsWake(e))
            {
                // A keyboard's note runs the game's frame at once, as a computer key's does.
                DrainMidi();
                press = true;
            }
            Handle(e);
            if (press && !RunGameFrame(SinceLastFrame()))
            {
                return false;
            }
        }
        return !_failed;
    }

    /// <summary>What a person does to the window: typing, the pointer, fingers, the window itself, a drop.</summary>
    private static bool IsUserAction(in SDL_Event e) =>
        (e.type >= (uint)SDL_EventType.SDL_EVENT_WINDOW_FIRST && e.type <= (uint)SDL_EventType.SDL_EVENT_WINDOW_LAST)
        || (e.type >= (uint)SDL_EventType.SDL_EVENT_KEY_DOWN && e.type < (uint)SDL_EventType.SDL_EVENT_JOYSTICK_AXIS_MOTION)
        || (e.type >= (uint)SDL_EventType.SDL_EVENT_FINGER_DOWN && e.type < (uint)SDL_EventType.SDL_EVENT_CLIPBOARD_UPDATE)
        || (e.type >= (uint)SDL_EventType.SDL_EVENT_DROP_FILE && e.type < (uint)SDL_EventType.SDL_EVENT_AUDIO_DEVICE_ADDED);

    private static bool IsPressOrRelease(in SDL_Event e) => e.Type switch
    {
        SDL_EventType.SDL_EVENT_KEY_DOWN or SDL_EventType.SDL_EVENT_KEY_UP => !e.key.repeat,
        SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN or SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP => true,
        SDL_EventType.SDL_EVENT_FINGER_DOWN or SDL_EventType.SDL_EVENT_FINGER_UP or SDL_EventType.SDL_EVENT_FINGER_CANCELED => true,
        _ => false,
    };
}
