namespace Pelloria.Desktop.Tests;

/// <summary>
/// A long title typed into the save panel in the real window: the text stays inside its field (nothing of
/// it on the card beside the field), its end and the caret in view, and at the longest a title may be the
/// panel says so in words.
/// </summary>
[Collection(SdlCollection.Name)]
public sealed class LongTitleWindowTests : IClassFixture<XvfbFixture>
{
    private const string LongTitle = "The very long song about the little grey cat who sat on the piano";

    private readonly XvfbFixture _x;

    public LongTitleWindowTests(XvfbFixture x) => _x = x;

    [XvfbTheory]
    [MemberData(nameof(WindowJourney.AllScreens), MemberType = typeof(WindowJourney))]
    public void A_long_title_stays_inside_its_field_and_the_longest_says_so(string screen)
    {
        using var j = new WindowJourney(_x, screen, mute: true);
        j.WaitForScene("Start");
        j.Tap("the piano entry", w => w.FindObject(Scenes.StartPaths.PianoEntry)?.transform);
        j.WaitForScene("SongBook");
        j.Frames(5);

        j.Step("record a note", () =>
        {
            j.Tap("the record button", w => w.FindObject(Scenes.SongBookPaths.RecordButton)?.transform);
            j.XDoTool("keydown a sleep 0.3 keyup a sleep 0.1");
            j.Tap("the stop button", w => w.FindObject(Scenes.SongBookPaths.RecordButton)?.transform);
            j.WaitFor(() => j.Centre(w => w.FindObject(Scenes.SongBookPaths.TitleInput)?.transform) is not null, "the save panel");
        });

        j.Step("type a title longer than the field", () =>
        {
            j.XDoTool($"type --delay 15 \"{LongTitle}\"");
            j.WaitFor(() => Field(j) == LongTitle, "the typed title");
            var shot = j.Shoot("long-title").Shot;
            var topLeft = j.At(w => w.FindObject(Scenes.SongBookPaths.TitleInput)?.transform, 0f, 1f)!.Value;
            var bottomRight = j.At(w => w.FindObject(Scenes.SongBookPaths.TitleInput)?.transform, 1f, 0f)!.Value;
            var cardRight = j.At(w => w.FindObject(Scenes.SongBookPaths.SavePanel + "/Card")?.transform, 1f, 0.5f)!.Value.X;
            var (fieldLeft, fieldTop, fieldRight, fieldBottom) = (topLeft.X, topLeft.Y, bottomRight.X, bottomRight.Y);
            // Beside the field, on the white card, no ink of the title.
            var inkBeside = Count(shot, (int)fieldRight + 3, (int)cardRight - 3, (int)fieldTop, (int)fieldBottom, IsInk);
            Assert.True(inkBeside == 0, $"{inkBeside} pixels of the title's ink run out of the field on the {screen} screen");
            // Inside the field, near its right end, the title's last letters and the caret.
            var third = (fieldRight - fieldLeft) / 3f;
            var inkEnd = Count(shot, (int)(fieldRight - third), (int)fieldRight, (int)fieldTop, (int)fieldBottom, IsInk);
            Assert.True(inkEnd > 200, $"the end of the title is not shown in the field ({inkEnd} ink pixels)");
        });

        j.Step("at the longest a title may be the panel says so", () =>
        {
            var rest = new string('s', SongTitleRules.MaxLength - LongTitle.Length);
            j.XDoTool($"type --delay 2 \"{rest}xyz\"");
            j.WaitFor(() => Field(j).Length == SongTitleRules.MaxLength, "the longest title");
            j.Frames(5);
            j.Shoot("longest-title");
            Assert.Equal(SavePanel.LongestWords, j.Ask(g => g.World.FindObject(Scenes.SongBookPaths.SaveNotice)?.GetComponent<Engine.UI.TextLabel>()?.text));
        });
    }

    private static string Field(WindowJourney j) =>
        j.Ask(g => g.World.FindObject(Scenes.SongBookPaths.TitleInput)?.GetComponent<Engine.UI.InputField>()?.text) ?? string.Empty;

    // The title's ink (4A3F63) and its anti-aliased edges on white: dark and bluish, unlike the white card.
    private static bool IsInk((int R, int G, int B) c) => c.R < 160 && c.G < 150 && c.B < 190;

    private static int Count(Screenshot shot, int x0, int x1, int y0, int y1, Func<(int R, int G, int B), bool> test)
    {
        var n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(shot.Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(shot.Width, x1); x++)
            {
                n += test(shot.At(x, y)) ? 1 : 0;
            }
        }
        return n;
    }
}
