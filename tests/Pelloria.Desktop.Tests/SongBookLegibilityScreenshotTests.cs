using System.Numerics;
using Pelloria.Engine.Input;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;
using Pelloria.Midi;
using Xunit.Abstractions;

namespace Pelloria.Desktop.Tests;

/// <summary>
/// What a beginning reader must read in the song book, measured in screenshots of the real program
/// reached from the menu: every key's letter and the count-in stand out at least 3:1 from what they are
/// drawn on, at rest and while the keys are lit by fingers or by a playing song.
/// </summary>
[Collection(SdlCollection.Name)]
public sealed class SongBookLegibilityScreenshotTests(ITestOutputHelper output) : IDisposable
{

    private static readonly (int, int, int)[] NoteColours = [(255, 97, 97), (255, 135, 84), (255, 193, 69), (141, 212, 123), (123, 209, 212), (123, 126, 212), (200, 123, 212)];
    private static readonly (int, int, int) BlackKey = (58, 56, 88);

    private readonly string _folder = Directory.CreateTempSubdirectory("pelloria-legibility-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    public static TheoryData<string> Screens => ["desktop", "phone"];

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_key_letter_and_the_count_in_stand_out_three_to_one_from_their_faces(string screen)
    {
        var (shot, found) = SongBookFromMenu.Capture(screen, _folder, "legible", run =>
        {
            // The count-in is held at its first number: only its look is measured here.
            run.Do(() => Behaviour.FindObjectOfType<CountdownManager>(includeInactive: true)!.fadeDuration = 1000f);
            run.Tap(Scenes.SongBookPaths.RecordButton);
            run.Frames(2);
            return (Keys: run.In(() => Keys(run)), CountIn: run.In(() => run.InWindow(SongBookFromMenu.Box(SongBookFromMenu.Rect(Scenes.SongBookPaths.CountIn)))));
        });

        var weakest = double.MaxValue;
        foreach (var key in found.Keys)
        {
            var face = key.Face.Text(shot);
            Assert.True(Close(face.Face, key.Colour, 12), $"{Describe(key)}: the face was measured at {face.Face}, not on the key's colour {key.Colour}");
            var letter = key.Letter.Text(shot);
            Assert.True(letter.Reads(MinimumInk(key.Letter)), $"{Describe(key)} is hard to read: {letter}");
            weakest = Math.Min(weakest, letter.StrongestRatio);
        }
        var count = found.CountIn.Part(0.18f, 0.82f, 0.18f, 0.82f).Text(shot);
        Assert.True(Close(count.Face, NoteColours[0], 12), $"the count-in's \"3\" stands on the red disc, but the face was {count.Face}");
        Assert.True(count.Reads(MinimumInk(found.CountIn)), $"the count-in is hard to read: {count}");
        output.WriteLine($"{screen}: weakest key letter {weakest:0.00}:1, count-in {count.StrongestRatio:0.00}:1");
    }

    [Theory]
    [InlineData("desktop", false)]
    [InlineData("phone", false)]
    [InlineData("desktop", true)]
    [InlineData("phone", true)]
    public void Keys_held_by_fingers_or_sounded_by_the_song_turn_brighter_and_keep_their_letters_readable(string screen, bool bySong)
    {
        if (bySong)
        {
            // A chord of all 25 keys, long enough to be still sounding when the picture is taken.
            var writer = new SequenceWriter(240, 1, 120);
            for (var note = 60; note <= 84; note++)
            {
                writer.AddNoteOn(1, 0, 1, note, 100, 240 * 20);
            }
            Assert.True(writer.WriteToFile(Path.Combine(_folder, "Everything.mid")));
        }
        ScreenBox again = default;
        var (shot, keys) = SongBookFromMenu.Capture(screen, _folder, bySong ? "lit-by-song" : "lit-by-fingers", run =>
        {
            if (bySong)
            {
                run.Tap(Scenes.SongBookPaths.OpenButton);
                run.Tap(Scenes.SongBookPaths.SongRowTitle("Everything.mid"));
                run.Tap(Scenes.SongBookPaths.LoadButton);
                run.Tap(Scenes.SongBookPaths.PlayButton);
                again = run.In(() => run.InWindow(SongBookFromMenu.Box(SongBookFromMenu.Rect(Scenes.SongBookPaths.NewSongIcon))));
            }
            else
            {
                var points = run.In(() => Keys(run).Select(k => (k.Note, At: k.Press)).ToList());
                foreach (var (note, at) in points)
                {
                    run.Game.Enqueue(InputEvent.PointerDown(note, at));
                }
            }
            run.Frames(3);
            var held = run.In(() => Enumerable.Range(60, 25).Count(n => Behaviour.FindObjectOfType<global::SongBook>()!.IsKeyLit(n)));
            Assert.Equal(25, held);
            return run.In(() => Keys(run));
        });

        var weakest = double.MaxValue;
        foreach (var key in keys)
        {
            var face = key.Face.Text(shot).Face;
            var gain = Contrast.Luminance(face) - Contrast.Luminance(key.Colour);
            Assert.True(gain > 0.08, $"{Describe(key)} lit shows {face}, hardly brighter than its colour {key.Colour} at rest");
            var letter = key.Letter.Text(shot);
            Assert.True(letter.Reads(MinimumInk(key.Letter)), $"{Describe(key)} lit is hard to read: {letter}");
            weakest = Math.Min(weakest, letter.StrongestRatio);
        }
        output.WriteLine($"{screen}, lit by {(bySong ? "the song" : "fingers")}: weakest key letter {weakest:0.00}:1");
        if (bySong)
        {
            AssertRecordAgain(shot, again);
        }
    }

    // With a song loaded, the record button's place shows the record dot inside a ring, not a plus: white
    // at the middle and on the ring, the red face between them, where a plus's arm would be white.
    private static void AssertRecordAgain(Screenshot shot, ScreenBox icon)
    {
        var half = icon.Width / 2f;
        var centre = icon.Centre;
        (int, int, int) At(float dx) => shot.At((int)(centre.X + (dx * half)), (int)centre.Y);
        Assert.True(Close(At(0f), (255, 255, 255), 40), $"the record dot is white, but was {At(0f)}");
        Assert.True(Close(At(-0.55f), NoteColours[0], 40), $"between the dot and the ring the red face shows, but was {At(-0.55f)}");
        Assert.True(Close(At(-0.78f), (255, 255, 255), 60), $"the ring is white, but was {At(-0.78f)}");
    }

    private sealed record KeyPlace(int Note, bool Black, (int, int, int) Colour, ScreenBox Face, ScreenBox Letter, Vector2 Press);

    // Read inside the game: where each key's face and letter lie in the screenshot, and where a finger presses it.
    private static List<KeyPlace> Keys(SongBookFromMenu run)
    {
        var keyboard = Behaviour.FindObjectOfType<KeyboardLayout>()!;
        var places = new List<KeyPlace>();
        for (var p = 0; p < keyboard.whiteKeys.Count; p++)
        {
            var key = keyboard.whiteKeys[p];
            var box = SongBookFromMenu.Box((RectTransform)key.transform);
            var text = SongBookFromMenu.Box((RectTransform)key.transform.Find(Scenes.SongBookPaths.Name.Text)!);
            places.Add(new KeyPlace(
                key.GetComponent<PianoKeyScript>()!.keyID,
                false,
                NoteColours[p % 7],
                run.InWindow(box.Part(0.3f, 0.7f, 0.72f, 0.78f)),
                run.InWindow(text.Part(0.2f, 0.8f, 0.05f, 0.95f)),
                box.Part(0.5f, 0.5f, 0.72f, 0.72f).Centre));
        }
        foreach (var key in keyboard.blackKeys)
        {
            var box = SongBookFromMenu.Box((RectTransform)key.transform);
            var text = SongBookFromMenu.Box((RectTransform)key.transform.Find(Scenes.SongBookPaths.Name.Text)!);
            places.Add(new KeyPlace(
                key.GetComponent<PianoKeyScript>()!.keyID,
                true,
                BlackKey,
                run.InWindow(box.Part(0.3f, 0.7f, 0.3f, 0.45f)),
                run.InWindow(text.Part(0.1f, 0.9f, 0.05f, 0.95f)),
                box.Centre));
        }
        return places;
    }

    // Text of the key's size leaves at least this many pixels of ink: a box with no letter fails.
    private static int MinimumInk(ScreenBox box) => Math.Max(20, (int)(box.Width * box.Height * 0.04f));

    private static bool Close((int R, int G, int B) a, (int R, int G, int B) b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    private static string Describe(KeyPlace key) => $"the letter of {(key.Black ? "black" : "white")} key {key.Note}";
}
