using System.Numerics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Input;
using Pelloria.Engine.Scene;
using Pelloria.Engine.Tests.Text;
using Pelloria.Engine.UI;

namespace Pelloria.Engine.Tests.UI;

/// <summary>
/// A 1000 × 500 screen with one canvas at scale 1, so canvas units are pixels and a rectangle placed
/// with <see cref="Place"/> at (x, y) has its lower-left corner at that screen pixel (y up).
/// </summary>
internal sealed class UiHost : IDisposable
{
    public const int Width = SceneHost.Width;
    public const int Height = SceneHost.Height;
    private const float Frame = 0.02f;

    private UiHost(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    /// <summary>The canvas built and its first frame run.</summary>
    public static UiHost Build(Action<RectTransform> build) =>
        new(SceneHost.Build(build, setUp: w => TestFonts.WithDefaultFont(w)));

    /// <summary>A rectangle with its lower-left corner at (x, y) in its parent, y up.</summary>
    public static RectTransform Place(Transform parent, string name, float x, float y, float width, float height) =>
        SceneHost.Place(parent, name, x, y, width, height);

    public static T Add<T>(RectTransform rt, T component)
        where T : Component => rt.sceneObject.AddComponent(component);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step(Frame);
        }
    }

    /// <summary>Screen pixels with y up, as the tests think; the host takes y from the top.</summary>
    public void Down(int pointer, float x, float y)
    {
        Host.Input.PointerDown(pointer, new Vector2(x, Height - y));
        Step();
    }

    public void Move(int pointer, float x, float y)
    {
        Host.Input.PointerMove(pointer, new Vector2(x, Height - y));
        Step();
    }

    public void Up(int pointer, float x, float y)
    {
        Host.Input.PointerUp(pointer, new Vector2(x, Height - y));
        Step();
    }

    public void Click(float x, float y)
    {
        Down(0, x, y);
        Up(0, x, y);
    }

    public void Key(Key key)
    {
        Host.Input.KeyDown(key);
        Host.Input.KeyUp(key);
        Step();
    }

    public void Type(string text)
    {
        Host.Input.TypeText(text);
        Step();
    }

    public void Dispose() => Host.Dispose();
}
