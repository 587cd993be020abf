using System.Collections.Concurrent;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Input;
using Pelloria.Engine.Rendering;

namespace Pelloria.Desktop.Tests;

/// <summary>
/// The real game inside the desktop program, made by <see cref="GameFactory"/> as the program makes it,
/// with three windows onto it for a test: the scene and frame count after every frame, questions about
/// the world answered on the program's own thread between frames (so a test reads the layout the frame
/// drew), and the loudest sample the sound device was handed since the test last asked.
/// </summary>
internal sealed class ObservedGame : IGameLoop, IDisposable
{
    private readonly ConcurrentQueue<Action> _questions = new();
    private readonly Action<GameRuntime>? _everyFrame;
    private GameRuntime? _game;
    private volatile string _scene = string.Empty;
    private long _frames;
    private int _peakBits;

    /// <param name="everyFrame">
    /// Run on the program's thread after every frame, the world current: for what a test must not miss
    /// between two questions, such as each key a glide passes or the frame a song ends.
    /// </param>
    public ObservedGame(Action<GameRuntime>? everyFrame = null) => _everyFrame = everyFrame;

    public volatile bool Quit;

    public string Scene => _scene;

    public long Frames => Interlocked.Read(ref _frames);

    public DrawList DrawList => Game.DrawList;

    public int SampleRate => Game.SampleRate;

    public bool QuitRequested => Quit || Game.QuitRequested;

    private GameRuntime Game => _game ?? throw new InvalidOperationException("The program has not started the game yet.");

    public IGameLoop Create(HostOptions context)
    {
        _game = GameFactory.Create(context) as GameRuntime
            ?? throw new InvalidOperationException($"The game came wrapped; unset {StatusReportingGame.IntervalVariable} for window tests.");
        return this;
    }

    public void Enqueue(in InputEvent inputEvent) => Game.Enqueue(inputEvent);

    public void RunFrame(float deltaSeconds)
    {
        Game.RunFrame(deltaSeconds);
        _scene = Game.World.ActiveSceneName;
        if (_everyFrame is { } watch)
        {
            using (Game.Enter())
            {
                watch(Game);
            }
        }
        Interlocked.Increment(ref _frames);
        while (_questions.TryDequeue(out var question))
        {
            question();
        }
    }

    /// <summary>Sound device thread: passes the game's sound on and remembers its loudest sample.</summary>
    public void RenderAudio(Span<float> interleavedStereo)
    {
        Game.RenderAudio(interleavedStereo);
        var peak = 0f;
        foreach (var sample in interleavedStereo)
        {
            peak = MathF.Max(peak, MathF.Abs(sample));
        }
        int seen;
        do
        {
            seen = Volatile.Read(ref _peakBits);
            if (BitConverter.Int32BitsToSingle(seen) >= peak)
            {
                return;
            }
        }
        while (Interlocked.CompareExchange(ref _peakBits, BitConverter.SingleToInt32Bits(peak), seen) != seen);
    }

    /// <summary>The loudest sample handed to the sound device since the last call, and a fresh start.</summary>
    public float TakePeak() => BitConverter.Int32BitsToSingle(Interlocked.Exchange(ref _peakBits, 0));

    /// <summary>Asks the world a question on the program's thread after the next frame, with the game's world current.</summary>
    public T Ask<T>(Func<GameRuntime, T> question, int timeoutMs = 10_000)
    {
        using var answered = new ManualResetEventSlim();
        T? answer = default;
        Exception? failure = null;
        _questions.Enqueue(() =>
        {
            try
            {
                using (Game.Enter())
                {
                    answer = question(Game);
                }
            }
            catch (Exception e)
            {
                failure = e;
            }
            answered.Set();
        });
        if (!answered.Wait(timeoutMs))
        {
            throw new TimeoutException($"The program ran no frame within {timeoutMs} ms to answer a question.");
        }
        if (failure is not null)
        {
            throw new InvalidOperationException("A question about the world failed: " + failure.Message, failure);
        }
        return answer!;
    }

    public void Dispose() => _game?.Dispose();
}
