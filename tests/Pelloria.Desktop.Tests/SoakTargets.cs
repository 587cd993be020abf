using System.Numerics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;
using Pelloria.Midi;

namespace Pelloria.Desktop.Tests;

/// <summary>
/// Where the soak's controls lie in the window of the program it runs in another process: each scene laid
/// out once headless at the window's size, from the layouts the program builds, and each control's middle
/// taken in window pixels from the top left. A control moved in a layout moves here with it.
/// </summary>
internal sealed record SoakTargets
{
    public required Vector2 PianoEntry { get; init; }

    public required Vector2 StoryEntry { get; init; }

    /// <summary>The settings' close button, where the menu shows the settings.</summary>
    public required Vector2 MenuSettingsClose { get; init; }

    public required Vector2 SongBookGear { get; init; }

    /// <summary>The settings' button back to the menu, where the song book shows the settings.</summary>
    public required Vector2 SongBookMenuButton { get; init; }

    public required Vector2 StoryGear { get; init; }

    public required Vector2 StoryMenuButton { get; init; }

    public required Vector2 Record { get; init; }

    /// <summary>The song book's sound button, which steps through the sounds a child can choose.</summary>
    public required Vector2 Sound { get; init; }

    public required Vector2 Play { get; init; }

    public required Vector2 Open { get; init; }

    /// <summary>The OK of the notice card (a song that could not be brought in), which lies over every other dialogue.</summary>
    public required Vector2 NoticeOk { get; init; }

    public required Vector2 SongListClose { get; init; }

    public required Vector2 SongListLoad { get; init; }

    /// <summary>The first rows of the song list, top first.</summary>
    public required IReadOnlyList<Vector2> SongRows { get; init; }

    public required Vector2 SavePanelClose { get; init; }

    public required Vector2 TitleField { get; init; }

    public required Vector2 Save { get; init; }

    /// <summary>The save panel's question: throw the take away.</summary>
    public required Vector2 ThrowAway { get; init; }

    /// <summary>
    /// The song book's ways out to the menu (its home button and the gear), in window pixels: a stretch that
    /// must stay in the song book taps beside them.
    /// </summary>
    public required IReadOnlyList<(Vector2 Min, Vector2 Max)> SongBookExits { get; init; }

    /// <summary>True when a point in window pixels lies on one of the song book's ways out.</summary>
    public bool LeavesSongBook(Vector2 at) => SongBookExits.Any(e => at.X >= e.Min.X && at.X <= e.Max.X && at.Y >= e.Min.Y && at.Y <= e.Max.Y);

    public static SoakTargets LayOut(int width, int height, int rows)
    {
        using var menu = new LaidOut(width, height, PelloriaApp.StartScene);
        var menuSettings = menu.Settings();
        using var story = new LaidOut(width, height, PelloriaApp.StoryScene);
        var storySettings = story.Settings();
        using var song = new LaidOut(width, height, PelloriaApp.SongBookScene, rows);
        var songSettings = song.Settings();
        var open = song.Centre(w => Book(w).btnOpen);
        var targets = new SoakTargets
        {
            PianoEntry = menu.Centre(Scenes.StartPaths.PianoEntry),
            StoryEntry = menu.Centre(Scenes.StartPaths.StoryEntry),
            MenuSettingsClose = menuSettings.Close,
            SongBookGear = songSettings.Gear,
            SongBookMenuButton = songSettings.MenuButton,
            StoryGear = storySettings.Gear,
            StoryMenuButton = storySettings.MenuButton,
            Record = song.Centre(w => Book(w).recordBtn),
            Sound = song.Centre(Scenes.SongBookPaths.SoundButton),
            Play = song.Centre(w => Book(w).playBtn),
            Open = open,
            NoticeOk = song.Centre(Scenes.SongBookPaths.NoticeOk),
            SongListClose = song.Centre(Scenes.SongBookPaths.ListClose),
            SongListLoad = song.Centre(Scenes.SongBookPaths.LoadButton),
            SavePanelClose = song.Centre(Scenes.SongBookPaths.SaveClose),
            TitleField = song.Centre(Scenes.SongBookPaths.TitleInput),
            Save = song.Centre(Scenes.SongBookPaths.SaveButton),
            ThrowAway = song.Centre(Scenes.SongBookPaths.SaveConfirmYes),
            SongBookExits = [song.Bounds(Scenes.SongBookPaths.HomeButton), song.Bounds(_ => SettingsManager.Instance!.settingsButton)],
            SongRows = [],
        };
        // The list makes its rows when it opens.
        song.Tap(open);
        var shown = song.Host.Do(() => Book(song.Host.World).openContent!.GetComponentsInChildren<SongListRow>().Count(row => !row.shelf));
        Assert.True(shown == rows, $"The song list laid out headless shows {shown} rows, not the {rows} songs in its folder.");
        var rowPoints = Enumerable.Range(0, rows).Select(i => song.Centre($"{Scenes.SongBookPaths.SongRows}/Song{i}.mid/BtnTitle")).OrderBy(p => p.Y).ToList();
        return targets with { SongRows = rowPoints };
    }

    /// <summary>Every place, rounded to whole pixels, for the run's output.</summary>
    public override string ToString()
    {
        static string P(Vector2 p) => $"({p.X:0},{p.Y:0})";
        return $"menu: piano {P(PianoEntry)}, story {P(StoryEntry)}, settings close {P(MenuSettingsClose)}; "
            + $"song book: gear {P(SongBookGear)}, settings' menu button {P(SongBookMenuButton)}, record {P(Record)}, sound {P(Sound)}, play {P(Play)}, open {P(Open)}, "
            + $"notice OK {P(NoticeOk)}, list close {P(SongListClose)}, list Open {P(SongListLoad)}, rows {string.Join(" ", SongRows.Select(P))}, "
            + $"save panel close {P(SavePanelClose)}, title {P(TitleField)}, Save {P(Save)}, throw away {P(ThrowAway)}, "
            + $"ways out {string.Join(" ", SongBookExits.Select(e => P(e.Min) + "-" + P(e.Max)))}; "
            + $"story: gear {P(StoryGear)}, settings' menu button {P(StoryMenuButton)}";
    }

    private static global::SongBook Book(World world) => world.FindObjectOfType<global::SongBook>() ?? throw new InvalidOperationException("No song book in the scene.");

    /// <summary>One scene laid out headless at the window's size, in a data folder of its own.</summary>
    private sealed class LaidOut : IDisposable
    {
        private readonly string _folder = Directory.CreateTempSubdirectory("pelloria-soak-layout-").FullName;
        private readonly string _scene;
        private readonly int _height;

        public LaidOut(int width, int height, string scene, int songs = 0)
        {
            _scene = scene;
            _height = height;
            for (var i = 0; i < songs; i++)
            {
                var writer = new SequenceWriter(240, 1, 120);
                writer.AddNoteOn(1, 0, 1, 60 + i, 100, 240);
                File.WriteAllBytes(Path.Combine(_folder, $"Song{i}.mid"), writer.Encode());
            }
            Host = PelloriaApp.CreateHeadless(new HostOptions { StartScene = scene, DataDirectory = _folder, ScreenWidth = width, ScreenHeight = height });
            Host.RunFor(0.2f);
        }

        public HeadlessHost Host { get; }

        /// <summary>
        /// The middle of the node at this path, shown or not: a control hidden until its dialogue opens is laid
        /// out all the same, so its place is read where it waits.
        /// </summary>
        public Vector2 Centre(string path)
        {
            var (min, max) = Bounds(path);
            return (min + max) * 0.5f;
        }

        public Vector2 Centre(Func<World, Component?> find)
        {
            var (min, max) = Bounds(find);
            return (min + max) * 0.5f;
        }

        public (Vector2 Min, Vector2 Max) Bounds(string path)
        {
            var slash = path.IndexOf('/', StringComparison.Ordinal);
            return Bounds(w => w.FindObject(path[..slash])?.transform.Find(path[(slash + 1)..]));
        }

        /// <summary>The node's rectangle in window pixels, top left to bottom right.</summary>
        public (Vector2 Min, Vector2 Max) Bounds(Func<World, Component?> find) => Host.Do(() =>
        {
            var node = find(Host.World) ?? throw new InvalidOperationException($"A control the soak taps is not in {_scene} laid out headless.");
            var corners = new Vector3[4];
            ((RectTransform)node.transform).GetWorldCorners(corners);
            var a = new Vector2(corners[0].X, _height - corners[0].Y);
            var b = new Vector2(corners[2].X, _height - corners[2].Y);
            return (Vector2.Min(a, b), Vector2.Max(a, b));
        });

        /// <summary>The gear, and once it is tapped the settings' menu button and close button.</summary>
        public (Vector2 Gear, Vector2 MenuButton, Vector2 Close) Settings()
        {
            var gear = Centre(_ => SettingsManager.Instance!.settingsButton);
            Tap(gear);
            Assert.True(Host.Do(() => SettingsManager.Instance!.window!.activeInHierarchy), $"The gear did not open the settings in {_scene} laid out headless.");
            var menu = Centre(_ => SettingsManager.Instance!.specialButton);
            var close = Centre(_ => SettingsManager.Instance!.window!.transform.Find("SafeWindow/Card/CloseButton"));
            Tap(close);
            Assert.False(Host.Do(() => SettingsManager.Instance!.window!.activeInHierarchy), $"The settings' close button did not close them in {_scene} laid out headless.");
            return (gear, menu, close);
        }

        public void Tap(Vector2 at)
        {
            Host.Input.PointerDown(1, at);
            Host.Step(0.02f);
            Host.Input.PointerUp(1, at);
            Host.RunFor(0.2f);
        }

        public void Dispose()
        {
            Host.Dispose();
            Directory.Delete(_folder, recursive: true);
        }
    }
}
