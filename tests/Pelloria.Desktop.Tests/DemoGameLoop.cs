using System.Numerics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Input;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Rendering;

namespace Pelloria.Desktop.Tests;

/// <summary>
/// A small game for testing the backend: fixed shapes at known places, every input event recorded, and a
/// sine tone for a while after each key press.
/// </summary>
internal sealed class DemoGameLoop : IGameLoop
{
    public static readonly Color Background = new(0.1f, 0.2f, 0.6f, 1f);
    public static readonly Color32 Red = new(255, 0, 0, 255);
    public static readonly Color32 Green = new(0, 255, 0, 255);
    public static readonly Color32 Yellow = new(255, 255, 0, 255);
    public static readonly Color32 Magenta = new(255, 0, 255, 255);
    public static readonly Color32 White = new(255, 255, 255, 255);

    /// <summary>Drawn at (100,100)–(300,300).</summary>
    public static readonly Rect RedQuad = new(100, 100, 200, 200);

    /// <summary>Half-transparent green over the red quad's right half: (200,150)–(400,250).</summary>
    public static readonly Rect GreenQuad = new(200, 150, 200, 100);

    /// <summary>A 2×2 checker (black, white / white, black) drawn nearest at (500,100)–(700,300).</summary>
    public static readonly Rect CheckerQuad = new(500, 100, 200, 200);

    /// <summary>A yellow quad (800,100)–(1200,500) clipped to (800,100)–(1000,300).</summary>
    public static readonly Rect YellowQuad = new(800, 100, 400, 400);
    public static readonly Rect YellowClip = new(800, 100, 200, 200);

    /// <summary>A magenta unit quad of 100 px moved by a transform to (1300,100).</summary>
    public static readonly Vector2 MagentaOffset = new(1300, 100);

    /// <summary>Red on the left edge, blue on the right: (100,400)–(500,500).</summary>
    public static readonly Rect GradientQuad = new(100, 400, 400, 100);

    /// <summary>Notes sound at least this long after a key press, so a short tap is audible.</summary>
    public const float NoteSeconds = 0.1f;

    private readonly Lock _gate = new();
    private readonly List<InputEvent> _events = [];
    private readonly Texture _checker = new(2, 2, [0, 0, 0, 255, 255, 255, 255, 255, 255, 255, 255, 255, 0, 0, 0, 255], "checker") { Smooth = false };
    private readonly UIVertex[] _quad = new UIVertex[4];
    private readonly int[] _quadIndices = [0, 1, 2, 0, 2, 3];
    private int _heldKeys;
    private float _noteSecondsLeft;
    private volatile bool _sounding;
    private double _phase;
    private long _nonSilentSamples;
    private int _framesRun;
    private int _framesAtFirstPull = -1;

    public DemoGameLoop(int sampleRate = 48000, int screenWidth = 1920, int screenHeight = 1080)
    {
        SampleRate = sampleRate;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
    }

    public DrawList DrawList { get; } = new();

    public int SampleRate { get; }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    public HostOptions? Context { get; private set; }

    public bool QuitRequested { get; set; }

    /// <summary>When set, the checker's top-left cell turns red in that frame (1-based), testing re-upload.</summary>
    public int? RecolourCheckerAtFrame { get; init; }

    public int FramesRun => Volatile.Read(ref _framesRun);

    /// <summary>Frames the game had run when the sound device first pulled audio; -1 before that.</summary>
    public int FramesAtFirstPull => Volatile.Read(ref _framesAtFirstPull);

    /// <summary>Samples the tone has put out so far (audio thread).</summary>
    public long NonSilentSamples => Interlocked.Read(ref _nonSilentSamples);

    public IReadOnlyList<InputEvent> Events
    {
        get
        {
            lock (_gate)
            {
                return _events.ToArray();
            }
        }
    }

    /// <summary>Screen size the last frame was laid out for.</summary>
    public (int Width, int Height) DrawnSize { get; private set; }

    public DemoGameLoop Start(HostOptions context)
    {
        Context = context;
        ScreenWidth = context.ScreenWidth;
        ScreenHeight = context.ScreenHeight;
        return this;
    }

    public void Enqueue(in InputEvent inputEvent)
    {
        lock (_gate)
        {
            _events.Add(inputEvent);
        }
        switch (inputEvent.Kind)
        {
            case InputEventKind.KeyDown:
                _heldKeys++;
                _noteSecondsLeft = NoteSeconds;
                break;
            case InputEventKind.KeyUp:
                _heldKeys = Math.Max(0, _heldKeys - 1);
                break;
            case InputEventKind.Resize:
                ScreenWidth = (int)inputEvent.Position.X;
                ScreenHeight = (int)inputEvent.Position.Y;
                break;
        }
    }

    public void RunFrame(float deltaSeconds)
    {
        _noteSecondsLeft = MathF.Max(0, _noteSecondsLeft - deltaSeconds);
        _sounding = _heldKeys > 0 || _noteSecondsLeft > 0;
        DrawList.Clear();
        DrawList.ClearColor = Background;
        DrawList.ScreenWidth = ScreenWidth;
        DrawList.ScreenHeight = ScreenHeight;
        Quad(RedQuad, Red, null);
        Quad(GreenQuad, new Color32(0, 255, 0, 128), null);
        if (RecolourCheckerAtFrame == _framesRun + 1)
        {
            _checker.Pixels[0] = 255;
            _checker.MarkChanged();
        }
        Quad(CheckerQuad, White, _checker);
        Quad(GradientQuad, Red, null, right: new Color32(0, 0, 255, 255));
        Quad(YellowQuad, Yellow, null, YellowClip);
        Quad(new Rect(0, 0, 100, 100), Magenta, null, null, Matrix4x4.CreateTranslation(MagentaOffset.X, MagentaOffset.Y, 0));
        // A marker in the bottom-right corner shows the frame was laid out for the current size.
        Quad(new Rect(ScreenWidth - 40, ScreenHeight - 40, 40, 40), White, null);
        DrawnSize = (ScreenWidth, ScreenHeight);
        Interlocked.Increment(ref _framesRun);
    }

    public void RenderAudio(Span<float> interleavedStereo)
    {
        Interlocked.CompareExchange(ref _framesAtFirstPull, Volatile.Read(ref _framesRun), -1);
        if (!_sounding)
        {
            interleavedStereo.Clear();
            return;
        }
        var step = 2 * Math.PI * 440 / SampleRate;
        for (var i = 0; i < interleavedStereo.Length; i += 2)
        {
            var s = (float)(0.2 * Math.Sin(_phase));
            interleavedStereo[i] = s;
            interleavedStereo[i + 1] = s;
            _phase += step;
        }
        Interlocked.Add(ref _nonSilentSamples, interleavedStereo.Length / 2);
    }

    private void Quad(Rect r, Color32 color, Texture? texture, Rect? clip = null, Matrix4x4? transform = null, Color32? right = null)
    {
        var rightColor = right ?? color;
        _quad[0] = new UIVertex(new Vector3(r.xMin, r.yMin, 0), color, new Vector2(0, 0));
        _quad[1] = new UIVertex(new Vector3(r.xMax, r.yMin, 0), rightColor, new Vector2(1, 0));
        _quad[2] = new UIVertex(new Vector3(r.xMax, r.yMax, 0), rightColor, new Vector2(1, 1));
        _quad[3] = new UIVertex(new Vector3(r.xMin, r.yMax, 0), color, new Vector2(0, 1));
        DrawList.Add(_quad, _quadIndices, texture, clip, transform);
    }
}
