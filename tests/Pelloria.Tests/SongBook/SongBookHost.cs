using System.Numerics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Platform;
using Pelloria.Engine.UI;

namespace Pelloria.Tests.SongBook;

/// <summary>The song-book scene in a headless host with its own songs folder, started and drawn once.</summary>
internal sealed class SongBookHost : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pelloria-songbook-").FullName;

    public SongBookHost(int width = 1920, int height = 1080, DeviceProfile? device = null, bool start = true)
    {
        Host = PelloriaApp.CreateHeadless(new HostOptions
        {
            StartScene = "SongBook",
            DataDirectory = _folder,
            ScreenWidth = width,
            ScreenHeight = height,
            Device = device ?? DeviceProfile.Desktop,
        });
        if (start)
        {
            Host.Step(0.02f);
            Host.Step(0.02f);
        }
    }

    public HeadlessHost Host { get; }

    public global::SongBook Song => Host.Find<global::SongBook>()!;

    public Scroll Roll => Host.Find<Scroll>()!;

    public KeyboardLayout Keyboard => Host.Find<KeyboardLayout>()!;

    public GridLines Grid => Host.Find<GridLines>()!;

    public bool Sounding(int note) => Song.KeysState[note].Note is not null;

    public RectTransform Rect(string path) => (RectTransform)Host.FindObject(path)!.transform;

    /// <summary>The centre of a rectangle in screen pixels, measured from the top as the host's pointer wants.</summary>
    public Vector2 ScreenCentre(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) * 0.5f;
        return new Vector2(centre.X, Host.Options.ScreenHeight - centre.Y);
    }

    /// <summary>True when the rendered sound since the last call is not silence.</summary>
    public bool Audible()
    {
        var samples = Host.Audio.Take();
        for (var i = 0; i < samples.Length; i++)
        {
            if (MathF.Abs(samples[i]) > 1e-4f)
            {
                return true;
            }
        }
        return false;
    }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
