using System.Numerics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Input;
using Pelloria.Engine.UI;

namespace Pelloria.Benchmarks.Quality;

/// <summary>
/// 100 quick taps, each press and its release within one frame, on the song book: by computer key and by
/// touch on an on-screen key. Every tap must become a listed note.
/// </summary>
public static class QuickTaps
{
    private const int Taps = 100;
    private const float Frame = 1f / 60f;

    public static void Run(string[] args)
    {
        _ = args;
        var folder = Directory.CreateTempSubdirectory("pelloria-bench-").FullName;
        try
        {
            using var host = PelloriaApp.CreateHeadless(new HostOptions { StartScene = "SongBook", DataDirectory = folder });
            host.Step(Frame);
            host.Step(Frame);

            global::SongBook.SequenceNotes.Clear();
            for (var i = 0; i < Taps; i++)
            {
                host.Input.KeyDown(Key.A);
                host.Input.KeyUp(Key.A);
                host.Step(Frame);
            }
            var byKey = global::SongBook.SequenceNotes.Count;
            Figure.Print($"{Taps} key taps in single frames: lost taps", Taps - byKey, "taps", 0);

            var keyCentre = KeyCentre(host);
            global::SongBook.SequenceNotes.Clear();
            for (var i = 0; i < Taps; i++)
            {
                host.Input.PointerDown(1 + (i % 5), keyCentre);
                host.Input.PointerUp(1 + (i % 5), keyCentre);
                host.Step(Frame);
            }
            var byTouch = global::SongBook.SequenceNotes.Count;
            Figure.Print($"{Taps} touch taps on an on-screen key in single frames: lost taps", Taps - byTouch, "taps", 0);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Low on a white key, below the black keys, in screen pixels from the top.</summary>
    private static Vector2 KeyCentre(HeadlessHost host)
    {
        var keys = host.Do(() => host.World.FindObjectsOfType<PianoKeyScript>());
        var key = keys.First(k => !k.sharp);
        var corners = new Vector3[4];
        ((RectTransform)key.transform).GetWorldCorners(corners);
        var x = (corners[0].X + corners[2].X) * 0.5f;
        var y = corners[0].Y + ((corners[2].Y - corners[0].Y) * 0.15f);
        return new Vector2(x, host.Options.ScreenHeight - y);
    }
}
