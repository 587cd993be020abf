using System.Diagnostics;
using Pelloria.Desktop.Audio;
using Pelloria.Desktop.Input;
using Pelloria.Desktop.Rendering;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Hosting;
using SDL;

namespace Pelloria.Desktop;

/// <summary>One frame after another: events in, the game's frame, drawing, presenting.</summary>
internal sealed unsafe class FrameLoop
{
    private const float TimerPacedFrameSeconds = 1f / 60f;
    private const float MinimizedFrameSeconds = 1f / 20f;

    private readonly DesktopWindow _window;
    private readonly IGameLoop _game;
    private readonly InputTranslator _translator;
    private readonly ScreenMapping _mapping;
    private readonly DrawListRenderer _renderer;
    private readonly PhoneFrame? _phone;
    private readonly AudioOutput? _audio;
    private readonly FramePacedAudio? _pacedAudio;
    private bool _quit;

    public FrameLoop(DesktopWindow window, IGameLoop game, InputTranslator translator, ScreenMapping mapping, DrawListRenderer renderer, PhoneFrame? phone, AudioOutput? audio, FramePacedAudio? pacedAudio)
    {
        _window = window;
        _game = game;
        _translator = translator;
        _mapping = mapping;
        _renderer = renderer;
        _phone = phone;
        _audio = audio;
        _pacedAudio = pacedAudio;
    }

    /// <summary>Runs until the window closes or the game quits; returns the exit code.</summary>
    public int RunInteractive()
    {
        var last = Stopwatch.GetTimestamp();
        var deltaSeconds = DesktopApp.FixedFrameSeconds;
        while (true)
        {
            PumpEvents();
            if (_quit)
            {
                return ExitCodes.Success;
            }
            if (!Step(deltaSeconds))
            {
                return ExitCodes.Failure;
            }
            _window.Present();
            _audio?.ReportFailure();
            if (_game.QuitRequested)
            {
                return ExitCodes.Success;
            }
            Pace(last);
            var now = Stopwatch.GetTimestamp();
            deltaSeconds = Math.Clamp((float)Stopwatch.GetElapsedTime(last, now).TotalSeconds, 0f, DesktopApp.MaxFrameSeconds);
            last = now;
        }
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

    private void PumpEvents()
    {
        SDL_Event e;
        while (SDL3.SDL_PollEvent(&e))
        {
            switch (_translator.Translate(e))
            {
                case WindowAction.Quit:
                    _quit = true;
                    break;
                case WindowAction.ToggleFullscreen:
                    _window.ToggleFullscreen();
                    break;
                case WindowAction.SizeChanged:
                    _window.GetSize(out var w, out var h, out var pw, out var ph);
                    _translator.ApplyWindowSize(w, h, pw, ph);
                    _phone?.Layout(_mapping.Phone);
                    break;
            }
        }
    }

    /// <summary>Runs the game's frame and draws it; false when the game failed.</summary>
    private bool Step(float deltaSeconds)
    {
        try
        {
            _game.RunFrame(deltaSeconds);
        }
        catch (Exception e)
        {
            Log.Error("The game failed in a frame and the program stops: {0}", e);
            return false;
        }
        _pacedAudio?.Render(deltaSeconds);
        _phone?.BeginScreen();
        _renderer.Draw(_game.DrawList);
        _phone?.Compose();
        return true;
    }

    /// <summary>Vertical sync paces a visible window; without it, or when minimised, a timer does.</summary>
    private void Pace(long frameStart)
    {
        var target = _window.IsMinimized ? MinimizedFrameSeconds : _window.HasVsync ? 0f : TimerPacedFrameSeconds;
        var remaining = target - (float)Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
        if (remaining > 0.001f)
        {
            SDL3.SDL_DelayNS((ulong)(remaining * 1e9f));
        }
    }
}
