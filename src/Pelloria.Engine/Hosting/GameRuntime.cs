/*
 * Builds one game world from host options and drives it for a host: input is queued, RunFrame
 * advances the world and refills DrawList, and RenderAudio fills sound buffers from AudioOutput.
 * The constructor loads and renders the start scene, so a host can draw before the first RunFrame.
 * Setup, frames and disposal run inside Enter, which passes on the sinks chosen at construction;
 * Enqueue and RenderAudio do not.
 */
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Input;
using Pelloria.Engine.Platform;
using Pelloria.Engine.Rendering;
using Pelloria.Engine.Scene;
using Pelloria.Engine.Storage;

namespace Pelloria.Engine.Hosting;

/// <summary>
/// A running game behind the <see cref="IGameLoop"/> contract: the world, its draw list and its sound.
/// Every call into the game makes the world current on the calling thread for its duration.
/// </summary>
public sealed class GameRuntime : IGameLoop, IDisposable
{
    private readonly ILogSink[] _sinks;
    private bool _disposed;

    public GameRuntime(HostOptions options, Action<World> setUp)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(setUp);
        var dataDirectory = options.DataDirectory
            ?? throw new ArgumentException("A game runtime needs the folder for songs and preferences, but none was given.", nameof(options));
        // An empty array becomes a console sink, because Log.Write falls back to the process-wide
        // sinks only on null and would drop lines sent to an empty context array.
        _sinks = options.LogSinks.Length == 0 ? [new ConsoleLogSink()] : options.LogSinks;
        Options = options;
        SampleRate = options.SampleRate;
        // No world exists yet, so this scope carries only the sinks while the paths and the world
        // are built.
        using (new World.Scope(null!, _sinks))
        {
            var paths = new DataPaths(dataDirectory, options.ApplicationDataDirectory);
            World = new World(paths, new ScreenState(options.ScreenWidth, options.ScreenHeight, options.Device), options.AssetsDirectory);
        }
        World.FileDialogs = options.FileDialogs;
        Audio = new Audio.AudioSystem(options.SampleRate);
        AudioOutput = Audio;
        World.AddSystem(Audio);
        UI = new UI.UISystem();
        World.AddSystem(UI);
        using (Enter())
        {
            // Runs before the start scene loads, so that the scene can use what setUp registers.
            setUp(World);
            World.LoadSceneNow(options.StartScene);
            World.Render(DrawList);
        }
    }

    public HostOptions Options { get; }

    public World World { get; }

    public DrawList DrawList { get; } = new();

    public int SampleRate { get; }

    public Audio.AudioSystem Audio { get; }

    public UI.UISystem UI { get; }

    /// <summary>The game's sound (the mixer unless replaced).</summary>
    public IAudioOutput? AudioOutput { get; set; }

    public bool QuitRequested => World.QuitRequested;

    public World.Scope Enter() => World.Enter(_sinks);

    public void Enqueue(in InputEvent inputEvent) => World.Input.Enqueue(inputEvent);

    public void RunFrame(float deltaSeconds)
    {
        using (Enter())
        {
            World.RunFrame(deltaSeconds);
            World.Render(DrawList);
        }
    }

    public void RenderAudio(Span<float> interleavedStereo)
    {
        // Read once, so that replacing AudioOutput after the null check cannot affect this call.
        var output = AudioOutput;
        if (output is null)
        {
            interleavedStereo.Clear();
            return;
        }
        output.Render(interleavedStereo);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        // Set before the work, so that a second call returns even if closing threw.
        _disposed = true;
        using (Enter())
        {
            World.Close();
            World.Preferences.Save();
            (AudioOutput as IDisposable)?.Dispose();
        }
    }
}
