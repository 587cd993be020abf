/*
 * Draws one pulsing rounded square in the middle of the screen and plays silence. Enqueue only
 * records a new screen size or a quit request; RunFrame advances the clock, clears the draw list
 * and refills it from those values, so a resize shows with the next frame drawn. The vertex and
 * index arrays are allocated once and overwritten by each frame.
 */
using System.Numerics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Input;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Rendering;

namespace Pelloria.Desktop;

/// <summary>
/// A stand-in game until the real one is wired into <see cref="GameFactory"/>: a warm background and a
/// softly breathing rounded shape in the middle, so the program runs end to end.
/// </summary>
public sealed class SplashGameLoop : IGameLoop
{
    private const int CornerSegments = 12;

    /// <summary>
    /// One centre plus 13 points for each of four corners makes 53 vertices; one triangle per
    /// outline point makes 52 triangles, or 156 indices.
    /// </summary>
    private readonly UIVertex[] _vertices = new UIVertex[1 + (4 * (CornerSegments + 1))];
    private readonly int[] _indices = new int[4 * (CornerSegments + 1) * 3];
    private int _screenWidth;
    private int _screenHeight;
    private float _timeSeconds;

    public SplashGameLoop(GameLoopContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        _screenWidth = context.ScreenWidth;
        _screenHeight = context.ScreenHeight;
        SampleRate = context.SampleRate;
        DrawList.ClearColor = new Color(1f, 0.93f, 0.82f, 1f);
    }

    public DrawList DrawList { get; } = new();

    public int SampleRate { get; }

    public bool QuitRequested { get; private set; }

    public void Enqueue(in InputEvent inputEvent)
    {
        if (inputEvent.Kind == InputEventKind.Resize)
        {
            _screenWidth = (int)inputEvent.Position.X;
            _screenHeight = (int)inputEvent.Position.Y;
        }
        else if (inputEvent.Kind == InputEventKind.KeyDown && inputEvent.Key == Key.Escape)
        {
            QuitRequested = true;
        }
    }

    public void RunFrame(float deltaSeconds)
    {
        _timeSeconds += deltaSeconds;
        DrawList.Clear();
        DrawList.ScreenWidth = _screenWidth;
        DrawList.ScreenHeight = _screenHeight;
        // The scale swings between 0.96 and 1.04 about every 3.14 seconds; on a 1000 by 600 screen
        // the side runs from 230.4 to 249.6.
        var breathe = 1f + (0.04f * MathF.Sin(_timeSeconds * 2f));
        var size = MathF.Min(_screenWidth, _screenHeight) * 0.4f * breathe;
        var centre = new Vector2(_screenWidth * 0.5f, _screenHeight * 0.5f);
        BuildRoundedSquare(centre, size, size * 0.25f, new Color32(255, 122, 89, 255));
        DrawList.Add(_vertices, _indices, null);
    }

    public void RenderAudio(Span<float> interleavedStereo) => interleavedStereo.Clear();

    private void BuildRoundedSquare(Vector2 centre, float size, float radius, Color32 color)
    {
        var half = (size * 0.5f) - radius;
        _vertices[0] = new UIVertex(new Vector3(centre, 0), color, Vector2.Zero);
        var v = 1;
        for (var corner = 0; corner < 4; corner++)
        {
            var cornerCentre = centre + new Vector2(corner is 0 or 3 ? half : -half, corner < 2 ? half : -half);
            for (var i = 0; i <= CornerSegments; i++)
            {
                // Each corner starts its quarter turn where the last one ended (corner 1 covers 90
                // to 180 degrees), so the signs of its centre must match this order.
                var angle = (corner + ((float)i / CornerSegments)) * MathF.PI * 0.5f;
                var p = cornerCentre + (radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
                _vertices[v++] = new UIVertex(new Vector3(p, 0), color, Vector2.Zero);
            }
        }
        var n = 0;
        for (var i = 1; i < v; i++)
        {
            _indices[n++] = 0;
            _indices[n++] = i;
            // The last outline point, 52, joins back to point 1; without this the fan would stay
            // open.
            _indices[n++] = i + 1 < v ? i + 1 : 1;
        }
    }
}
