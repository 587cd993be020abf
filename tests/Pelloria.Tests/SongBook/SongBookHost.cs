using System.Numerics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Platform;
using Pelloria.Engine.UI;
using Pelloria.Midi.Tests.Robustness;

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

    public string Folder => _folder;

    /// <summary>Runs one frame: what was just pressed, typed or set is handled in it.</summary>
    public void OneFrame() => Host.Step(0.02f);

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

    /// <summary>
    /// A finger taps the middle of an object and lifts; the tap is handled in the second frame. A song
    /// the tap began to load is read on a worker: the frames run on until it is on the roll.
    /// </summary>
    public void Tap(string path)
    {
        Press(path);
        UntilSongLoaded();
    }

    /// <summary>A tap without waiting for a song it began to load.</summary>
    public void Press(string path)
    {
        var at = ScreenCentre(Rect(path));
        Host.Input.PointerDown(1, at);
        OneFrame();
        Host.Input.PointerUp(1, at);
        OneFrame();
    }

    /// <summary>Runs frames until no song is being read (at most 20 s of real time).</summary>
    public void UntilSongLoaded()
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (Host.Find<global::SongBook>() is { IsLoadingSong: true })
        {
            Assert.True(DateTime.UtcNow < deadline, "a song is still being read after 20 s");
            Thread.Sleep(1);
            OneFrame();
        }
    }

    /// <summary>Taps a title input and types into it.</summary>
    public void Type(string path, string text)
    {
        Tap(path);
        Host.Input.TypeText(text);
        OneFrame();
    }

    /// <summary>Writes a song into the songs folder as another program might: notes as (note, start ms, length ms).</summary>
    public void WriteSong(string fileName, params (int Note, int StartMs, int LengthMs)[] notes)
    {
        var writer = new Pelloria.Midi.SequenceWriter(240, 1, 120);
        foreach (var (note, start, length) in notes)
        {
            var tick = writer.ConvertMillisecondsToTick(start);
            writer.AddNoteOn(1, tick, 1, note, 100, writer.ConvertMillisecondsToTick(start + length) - tick);
        }
        File.WriteAllBytes(Path.Combine(_folder, fileName), writer.Encode());
    }

    /// <summary>
    /// Writes the notes as a file from elsewhere may hold them, notes of one key lying over each other (the
    /// song book's own writer ends a note where its key is struck again): 240 ticks a beat at 120 bpm.
    /// </summary>
    public void WriteOverlappingSong(string fileName, params (int Note, int StartMs, int LengthMs)[] notes)
    {
        var ticks = new Pelloria.Midi.SequenceWriter(240, 1, 120);
        var events = notes
            .SelectMany(n =>
            {
                var on = ticks.ConvertMillisecondsToTick(n.StartMs);
                // At least a tick long, so that a note's own note-off never comes before it.
                var off = Math.Max(on + 1, ticks.ConvertMillisecondsToTick(n.StartMs + n.LengthMs));
                return new[] { (Tick: on, On: true, n.Note), (Tick: off, On: false, n.Note) };
            })
            .OrderBy(e => e.Tick).ThenBy(e => e.On)
            .ToList();
        var track = new List<byte>();
        long previous = 0;
        foreach (var (tick, on, note) in events)
        {
            track.AddRange(Smf.Vlq((int)(tick - previous)));
            track.AddRange(on ? [0x90, (byte)note, 100] : [0x80, (byte)note, 0]);
            previous = tick;
        }
        track.AddRange(Smf.EndOfTrack);
        File.WriteAllBytes(Path.Combine(_folder, fileName), Smf.Concat(
            Smf.Header(1, 2, 240), Smf.Track([.. Smf.Tempo(0, 500_000), .. Smf.EndOfTrack]), Smf.Track([.. track])));
    }

    public bool Active(string path) => Host.FindObject(path)?.activeInHierarchy ?? false;

    public bool Logged(string text) => Host.Log.Lines.Any(l => l.Text == text);

    /// <summary>Starts the scene after files were put into its folder.</summary>
    public void Start()
    {
        OneFrame();
        OneFrame();
    }

    /// <summary>True when the rendered sound since the last call is not silence.</summary>
    public bool Audible() => Host.Audio.TakeAudible();

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
