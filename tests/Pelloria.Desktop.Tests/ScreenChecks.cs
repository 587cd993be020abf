using System.Globalization;
using System.Numerics;
using System.Text;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

namespace Pelloria.Desktop.Tests;

/// <summary>
/// What must hold on every screen a journey passes, read from a screenshot of the real window at the
/// places the layout gives: keys drawn in their note colours, a pressed key plainly changed but still its
/// colour, switch knobs inside their tracks, and no label's letters outside its box.
/// </summary>
internal static class ScreenChecks
{
    /// <summary>The seven note colours, C to B, as the app's description gives them.</summary>
    public static readonly string[] NoteHex = ["FF6161", "FF8754", "FFC145", "8DD47B", "7BD1D4", "7B7ED4", "C87BD4"];

    /// <summary>One key of the keyboard: where a finger presses it and where its colour is read, in window pixels.</summary>
    public sealed record KeySpot(string Name, int Note, bool Black, int Position, Vector2 Press, Vector2 Sample);

    public static IReadOnlyList<KeySpot> Keys(WindowJourney journey)
    {
        var spots = journey.Ask(g =>
        {
            var keyboard = g.World.FindObjectsOfType<KeyboardLayout>().Single();
            var list = new List<(string, int, bool, int, Vector2, Vector2)>();
            for (var i = 0; i < keyboard.whiteKeys.Count; i++)
            {
                var key = keyboard.whiteKeys[i];
                var rt = (RectTransform)key.transform;
                // Low on a white key, below the black keys and above its letter.
                list.Add((key.name, key.GetComponent<PianoKeyScript>()!.keyID, false, i, WindowJourney.ScreenPoint(g, rt, 0.5f, 0.22f), WindowJourney.ScreenPoint(g, rt, 0.5f, 0.32f)));
            }
            foreach (var key in keyboard.blackKeys)
            {
                var rt = (RectTransform)key.transform;
                list.Add((key.name, key.GetComponent<PianoKeyScript>()!.keyID, true, -1, WindowJourney.ScreenPoint(g, rt, 0.5f, 0.55f), WindowJourney.ScreenPoint(g, rt, 0.5f, 0.7f)));
            }
            return list;
        });
        return spots.Select(s => new KeySpot(s.Item1, s.Item2, s.Item3, s.Item4, journey.ToWindow(s.Item5), journey.ToWindow(s.Item6))).ToList();
    }

    /// <summary>Every white key shows its note colour and every black key is dark.</summary>
    public static void KeysInTheirColours(Screenshot shot, IReadOnlyList<KeySpot> keys)
    {
        var faults = new StringBuilder();
        foreach (var key in keys)
        {
            var seen = Patch(shot, key.Sample);
            if (key.Black)
            {
                if (Luma(seen) > 110)
                {
                    faults.Append(CultureInfo.InvariantCulture, $"\n  black key {key.Name} at {Point(key.Sample)} is {seen}, not dark");
                }
                continue;
            }
            var expected = Rgb(NoteHex[key.Position % 7]);
            if (HueDistance(seen, expected) > 15 || Saturation(seen) < 0.25f || Distance(seen, expected) > 90)
            {
                faults.Append(CultureInfo.InvariantCulture, $"\n  white key {key.Name} at {Point(key.Sample)} is {seen}, not its colour {expected} (#{NoteHex[key.Position % 7]})");
            }
        }
        Assert.True(faults.Length == 0, "Keys not drawn in their colours:" + faults);
    }

    /// <summary>A held key looks plainly different from its idle self, and a white key keeps its hue.</summary>
    public static void KeyLooksPressed(Screenshot idle, Screenshot pressed, KeySpot key)
    {
        var before = Patch(idle, key.Sample);
        var after = Patch(pressed, key.Sample);
        Assert.True(Distance(before, after) >= 24, $"key {key.Name} held looks like it does idle at {Point(key.Sample)}: {before} then {after}");
        if (!key.Black)
        {
            Assert.True(HueDistance(before, after) <= 20, $"key {key.Name} held changed its colour at {Point(key.Sample)}: {before} then {after}");
        }
    }

    /// <summary>Each switch's knob lies inside its track, in the layout and where it is drawn.</summary>
    public static void SwitchKnobsInsideTracks(WindowJourney journey, Screenshot shot)
    {
        var switches = journey.Ask(g => g.World.FindObjectsOfType<ToggleSwitchLook>()
            .Where(s => s.sceneObject.activeInHierarchy && s.toggle is not null && s.knob is not null)
            .Select(s =>
            {
                var track = (RectTransform)s.toggle!.transform;
                var on = s.toggle.isOn;
                return (Name: PathOf(s.sceneObject), On: on,
                    Inside: Inside(s.knob!, track),
                    Knob: WindowJourney.ScreenPoint(g, s.knob!, 0.5f, 0.5f),
                    FarEnd: WindowJourney.ScreenPoint(g, track, on ? 0.12f : 0.88f, 0.5f));
            }).ToList());
        Assert.True(switches.Count > 0, "No switch is shown.");
        foreach (var s in switches)
        {
            Assert.True(s.Inside, $"The knob of {s.Name} ({(s.On ? "on" : "off")}) lies outside its track in the layout.");
            var knob = Patch(shot, journey.ToWindow(s.Knob), 2);
            var track = Patch(shot, journey.ToWindow(s.FarEnd), 2);
            Assert.True(
                Math.Min(knob.R, Math.Min(knob.G, knob.B)) >= 235 && Distance(knob, track) >= 25,
                $"The knob of {s.Name} ({(s.On ? "on" : "off")}) is not drawn where its track holds it: {knob} at {Point(journey.ToWindow(s.Knob))}, the track's other end {track}.");
        }
    }

    /// <summary>No shown label has a letter outside its own rectangle.</summary>
    public static void LabelsInsideTheirBoxes(WindowJourney journey)
    {
        var faults = journey.Ask(g => g.World.FindObjectsOfType<TextLabel>()
            .Where(l => l.sceneObject.activeInHierarchy && l.enabled && l.color.a > 0.01f && !string.IsNullOrWhiteSpace(l.text))
            .Select(LabelFault)
            .Where(f => f is not null)
            .ToList());
        Assert.True(faults.Count == 0, "Labels whose letters leave their box:\n  " + string.Join("\n  ", faults));
    }

    // A glyph's quad carries the atlas's padding and a line its leading, so neither is measured: a label
    // is at fault when its longest line is wider than its box, or it wraps onto more lines than the box holds.
    private static string? LabelFault(TextLabel label)
    {
        var r = ((RectTransform)label.transform).rect;
        var slack = label.fontSize * 0.2f;
        var width = label.preferredWidth;
        var lines = Math.Max(1, label.textInfo.lineCount);
        var lineHeight = label.preferredHeight / lines;
        var room = Math.Max(1, (int)((r.height + slack) / lineHeight));
        if (width <= r.width + slack && lines <= room)
        {
            return null;
        }
        return $"{PathOf(label.sceneObject)} \"{label.text}\": {lines} line(s), the longest {width:0} wide, in a box of {r.width:0} x {r.height:0} that holds {room}";
    }

    private static bool Inside(RectTransform inner, RectTransform outer)
    {
        var a = new Vector3[4];
        var b = new Vector3[4];
        inner.GetWorldCorners(a);
        outer.GetWorldCorners(b);
        const float slack = 0.5f;
        return a[0].X >= b[0].X - slack && a[0].Y >= b[0].Y - slack && a[2].X <= b[2].X + slack && a[2].Y <= b[2].Y + slack;
    }

    public static string PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (var t = o.transform; t is not null; t = t.parent)
        {
            names.Add(t.sceneObject.name);
        }
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>The median colour of a small square, so a letter's stroke or an edge does not decide.</summary>
    public static (int R, int G, int B) Patch(Screenshot shot, Vector2 at, int radius = 4)
    {
        var rs = new List<int>();
        var gs = new List<int>();
        var bs = new List<int>();
        for (var y = (int)at.Y - radius; y <= (int)at.Y + radius; y++)
        {
            for (var x = (int)at.X - radius; x <= (int)at.X + radius; x++)
            {
                if (x < 0 || y < 0 || x >= shot.Width || y >= shot.Height)
                {
                    continue;
                }
                var (r, g, b) = shot.At(x, y);
                rs.Add(r);
                gs.Add(g);
                bs.Add(b);
            }
        }
        Assert.True(rs.Count > 0, $"{Point(at)} is outside the {shot.Width}x{shot.Height} screenshot.");
        rs.Sort();
        gs.Sort();
        bs.Sort();
        return (rs[rs.Count / 2], gs[gs.Count / 2], bs[bs.Count / 2]);
    }

    /// <summary>Pixels of a colour (each channel summed within <paramref name="tolerance"/>) in an area that were not that colour before.</summary>
    public static int NewPixels(Screenshot before, Screenshot shot, (Vector2 Low, Vector2 High) area, string hex, int tolerance)
    {
        var want = Rgb(hex);
        var count = 0;
        for (var y = (int)area.Low.Y; y < (int)area.High.Y; y++)
        {
            for (var x = (int)area.Low.X; x < (int)area.High.X; x++)
            {
                if (Within(shot.At(x, y), want, tolerance) && !Within(before.At(x, y), want, tolerance))
                {
                    count++;
                }
            }
        }
        return count;
    }

    private static bool Within((int R, int G, int B) c, (int R, int G, int B) want, int tolerance) =>
        Math.Abs(c.R - want.R) + Math.Abs(c.G - want.G) + Math.Abs(c.B - want.B) <= tolerance;

    public static (int R, int G, int B) Rgb(string hex) =>
        (Convert.ToInt32(hex[..2], 16), Convert.ToInt32(hex[2..4], 16), Convert.ToInt32(hex[4..], 16));

    private static int Distance((int R, int G, int B) a, (int R, int G, int B) b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    private static float Luma((int R, int G, int B) c) => (0.299f * c.R) + (0.587f * c.G) + (0.114f * c.B);

    private static float Saturation((int R, int G, int B) c)
    {
        var max = Math.Max(c.R, Math.Max(c.G, c.B));
        var min = Math.Min(c.R, Math.Min(c.G, c.B));
        return max == 0 ? 0f : (max - min) / (float)max;
    }

    private static float Hue((int R, int G, int B) c)
    {
        float r = c.R / 255f, g = c.G / 255f, b = c.B / 255f;
        var max = MathF.Max(r, MathF.Max(g, b));
        var min = MathF.Min(r, MathF.Min(g, b));
        var d = max - min;
        if (d < 1e-4f)
        {
            return 0f;
        }
        var h = max == r ? (g - b) / d % 6f : max == g ? ((b - r) / d) + 2f : ((r - g) / d) + 4f;
        return ((h * 60f) + 360f) % 360f;
    }

    private static float HueDistance((int R, int G, int B) a, (int R, int G, int B) b)
    {
        var d = MathF.Abs(Hue(a) - Hue(b));
        return MathF.Min(d, 360f - d);
    }

    private static string Point(Vector2 p) => $"({(int)p.X}, {(int)p.Y})";
}
