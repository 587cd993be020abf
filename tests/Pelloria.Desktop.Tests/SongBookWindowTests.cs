using System.Diagnostics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Input;
using Pelloria.Engine.Rendering;
using Pelloria.Engine.Scene;
using Pelloria.Midi;

namespace Pelloria.Desktop.Tests;

/// <summary>
/// The song book in a real window on a private X server, played with xdotool: record four notes with the
/// computer keys, save them under a typed title, open the list, load the song and play it. That the notes
/// sound is checked headless (the playback tests), where the mixed output can be read.
/// </summary>
[Collection(SdlCollection.Name)]
public sealed class SongBookWindowTests : IClassFixture<XvfbFixture>, IDisposable
{
    private const int Width = 1600;
    private const int Height = 900;
    private const float Scale = Width / 1920f;

    // Canvas units of the layout at 1920 x 1080: the bar's buttons, the save panel and the song list.
    private const float BarY = 65f;
    private const float RecordX = 1900f - 526f;
    private const float PlayX = 1900f - 310f;
    private const float OpenX = 1900f - 634f;

    private readonly XvfbFixture _x;
    private readonly string _folder = Directory.CreateTempSubdirectory("pelloria-songbook-x-").FullName;

    public SongBookWindowTests(XvfbFixture x) => _x = x;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [XvfbFact]
    public void Record_A_S_D_F_save_as_Twinkle_load_it_from_the_list_and_play_it()
    {
        var game = new ObservedSongBook();
        var thread = new Thread(() => DesktopApp.Run(new DesktopOptions { StartScene = "SongBook", DataDirectory = _folder, Width = Width, Height = Height, Mute = true }, game.Create))
        {
            IsBackground = true,
            Name = "desktop app",
        };
        thread.Start();
        try
        {
            WaitFor(() => game.Frames > 3, "the first frames");
            var window = _x.XDoTool("search --sync --onlyvisible --name ^Pelloria$").Split('\n')[0];
            _x.XDoTool($"windowfocus --sync {window}");

            Click(window, RecordX, BarY);
            WaitFor(() => game.Recording, "recording after a click on the record button");
            foreach (var key in (string[])["a", "s", "d", "f"])
            {
                _x.XDoTool($"keydown {key} sleep 0.25 keyup {key} sleep 0.1");
            }
            WaitFor(() => game.CompletedNotes == 4, "four completed notes");
            Click(window, RecordX, BarY);
            WaitFor(() => game.SavePanelOpen, "the save panel after the recording");

            Click(window, 960, 530);
            _x.XDoTool("type --delay 40 Twinkle");
            WaitFor(() => game.TypedTitle == "Twinkle", "the typed title");
            Assert.Equal(4, game.CompletedNotes);
            Click(window, 960, 716);
            var file = Path.Combine(_folder, "Twinkle.mid");
            WaitFor(() => File.Exists(file) && !game.SavePanelOpen, "Twinkle.mid in the data folder");
            var saved = MidiFileReader.TryLoad(file);
            Assert.NotNull(saved);
            Assert.Equal([60, 62, 64, 65], saved.GetEvents(0, long.MaxValue).Where(e => e.IsNoteOn).Select(e => e.Note));

            Click(window, OpenX, BarY);
            WaitFor(() => game.ListRows == 1, "the song list with one row");
            Click(window, 700, 362);
            WaitFor(() => game.Selected == "Twinkle.mid", "the chosen row");
            Click(window, 960 + 290, 846); // the open button, right of "Open a song…"
            WaitFor(() => game.DisplayedNotes == 4 && game.ListRows == 0, "the loaded song's four bars on the roll");

            Click(window, PlayX, BarY);
            WaitFor(() => game.Playing, "the song playing");
            WaitFor(() => !game.Playing && game.PlayedToTheEnd, "the end of the song", 20_000);
        }
        finally
        {
            game.Quit = true;
            Assert.True(thread.Join(15_000), "The program did not stop after the game asked to quit.");
        }
    }

    private void Click(string window, float x, float y) =>
        _x.XDoTool($"mousemove --window {window} --sync {(int)(x * Scale)} {(int)(y * Scale)} click 1");

    private static void WaitFor(Func<bool> condition, string what, int timeoutMs = 15_000)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.ElapsedMilliseconds > timeoutMs)
            {
                throw new TimeoutException($"Waited {timeoutMs} ms for {what}.");
            }
            Thread.Sleep(10);
        }
    }

    /// <summary>The real game, reporting after each frame (on the program's thread) what the song book shows.</summary>
    private sealed class ObservedSongBook : IGameLoop
    {
        private GameRuntime? _game;
        private int _frames;

        public volatile bool Quit;
        public volatile bool Recording;
        public volatile bool SavePanelOpen;
        public volatile bool Playing;
        public volatile bool PlayedToTheEnd;
        public volatile int CompletedNotes;
        public volatile int ListRows;
        public volatile int DisplayedNotes;
        public volatile string TypedTitle = string.Empty;
        public volatile string Selected = string.Empty;

        public int Frames => Volatile.Read(ref _frames);

        public DrawList DrawList => _game!.DrawList;

        public int SampleRate => _game!.SampleRate;

        public bool QuitRequested => Quit || _game!.QuitRequested;

        public IGameLoop Create(HostOptions context)
        {
            _game = (GameRuntime)GameFactory.Create(context);
            return this;
        }

        public void Enqueue(in InputEvent inputEvent) => _game!.Enqueue(inputEvent);

        public void RunFrame(float deltaSeconds)
        {
            _game!.RunFrame(deltaSeconds);
            using (_game.Enter())
            {
                var song = Behaviour.FindObjectOfType<global::SongBook>();
                if (song is not null)
                {
                    Recording = song.isRecording;
                    CompletedNotes = global::SongBook.SequenceNotes.Count;
                    var panel = song.scrapDialogue?.transform.Find(Scenes.SongBookPaths.InDialogue.SavePanel);
                    SavePanelOpen = panel?.sceneObject.activeInHierarchy ?? false;
                    TypedTitle = panel?.Find(Scenes.SongBookPaths.InCard.TitleInput)?.sceneObject.GetComponent<Pelloria.Engine.UI.InputField>()?.text ?? string.Empty;
                    ListRows = song.openDialogue is { activeSelf: true } ? song.openContent?.transform.childCount ?? 0 : 0;
                    var firstRow = song.openContent is { transform.childCount: > 0 } rows ? rows.transform.GetChild(0) : null;
                    Selected = firstRow?.Find(Scenes.SongBookPaths.Name.Highlight)?.sceneObject.activeSelf == true ? firstRow.sceneObject.name : string.Empty;
                    DisplayedNotes = Behaviour.FindObjectOfType<Scroll>()?.DisplayedNotes.Count ?? 0;
                    var playing = Behaviour.FindObjectOfType<SongFilePlayer>()?.IsPlaying ?? false;
                    if (Playing && !playing && song.playBtn is { isOn: false })
                    {
                        PlayedToTheEnd = true;
                    }
                    Playing = playing;
                }
            }
            Interlocked.Increment(ref _frames);
        }

        public void RenderAudio(Span<float> interleavedStereo) => _game!.RenderAudio(interleavedStereo);
    }
}
