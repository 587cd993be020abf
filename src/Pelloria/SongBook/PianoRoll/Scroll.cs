using System.Numerics;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;
using Pelloria.Midi;
using Pelloria.Scenes;

/// <summary>
/// The piano roll: a horizontally scrolling staff with one row per white key, the highest at the top,
/// notes drawn as bars (x = song time, width = length, 192 units per second), a time marker that runs
/// to the middle of the view and then holds while the staff scrolls under it.
/// </summary>
public sealed class Scroll : Behaviour
{
    private const int Horizontal = 0;

    // The four coloured parts of a white-key bar, in the order they are coloured.
    private static readonly string[] BarParts = [SongBookPaths.Name.Duration, SongBookPaths.InBar.NoteDuration, SongBookPaths.Name.Image, SongBookPaths.InBar.NoteImage];

    // Beat bars added at most in one frame while the view moves past the grid's end: 120 s of song a
    // second, more than a fling travels.
    private const int GridBarsPerFrame = 2;

    // A loaded song's notes off the keyboard that get their own warnings; the rest are counted in one line.
    internal const int WarnedNotesOutsideKeyboard = 10;

    public ScrollRect? scrollRect;
    public RectTransform? content;
    public RectTransform? timeline;
    public GridLines? beatLines;
    public SceneObject? notesParent;
    public SceneObject? sharpParent;
    public SceneObject? noteTemplate;
    public SceneObject? sharpTemplate;

    /// <summary>Roll units per second of song time.</summary>
    public float timeMarkerSpeed = 192f;

    private bool isPlaying;
    private float currentTime;

    // True while a loaded note past the warned ones is laid out: its lookups fall back without a line.
    [NotCopied]
    private bool _quietNoteWarnings;

    [NotCopied]
    private readonly RollBars displayedNotes;

    [NotCopied]
    private readonly BarThinning _thinning = new();

    [NotCopied]
    private readonly Dictionary<int, RectTransform> activeNotes = [];

    [NotCopied]
    private StaffContent? _staffContent;

    /// <summary>Written by the song book every frame; while false a key press draws nothing.</summary>
    public bool isRecording;

    private readonly int[] whiteKeyIds = KeySet.White.ToArray();

    [NotCopied]
    private List<Color> colorList = [];

    private readonly Dictionary<int, int> sharpNoteMapping = new()
    {
        [61] = 13, [63] = 12, [66] = 10, [68] = 9, [70] = 8, [73] = 6, [75] = 5, [78] = 3, [80] = 2, [82] = 1,
    };

    private readonly Dictionary<int, int> whiteNoteMapping = [];

    public Scroll()
    {
        displayedNotes = new RollBars(MakeBar, MoveBar);
        // White rows count from the top: the highest key is row 0.
        for (var i = 0; i < whiteKeyIds.Length; i++)
        {
            whiteNoteMapping[whiteKeyIds[i]] = whiteKeyIds.Length - 1 - i;
        }
    }

    /// <summary>True while the roll moves its own marker every frame.</summary>
    public bool IsPlaying => isPlaying;

    /// <summary>The song time, in milliseconds, that the marker shows.</summary>
    public float CurrentTime => currentTime;

    /// <summary>Every finished bar on the roll, in the order created; a loaded bar read here is made and kept.</summary>
    public IReadOnlyList<RectTransform> DisplayedNotes => displayedNotes.AsRectangles;

    /// <summary>The finished bars as the roll holds them, loaded ones as placements until the view needs them; reading changes nothing.</summary>
    public RollBars FinishedBars => displayedNotes;

    /// <summary>The bars of keys still held, by MIDI note number.</summary>
    public IReadOnlyDictionary<int, RectTransform> ActiveNotes => activeNotes;

    /// <summary>Six hexadecimal digits RRGGBB to an opaque colour; opaque white (with a warning) when unreadable.</summary>
    public static Color HexToColor(string hex) => Palette.HexToColor(hex);

    protected override void Awake()
    {
        colorList = [];
        foreach (var hex in Palette.NoteHex)
        {
            colorList.Add(HexToColor(hex));
        }
    }

    protected override void Update()
    {
        if (isPlaying)
        {
            MoveTimeline(currentTime);
        }
    }

    protected override void LateUpdate() => ShowBarsInView();

    /// <summary>The colour of a white key's note: every C the first palette colour, every B the last.</summary>
    public Color GetColorForMidiNote(int midiNote)
    {
        var i = Array.IndexOf(whiteKeyIds, midiNote);
        if (i >= 0)
        {
            return colorList[i % 7];
        }
        if (!_quietNoteWarnings)
        {
            Log.Warning("MIDI note {0} not found in whiteKeyIds.", midiNote);
        }
        return Color.White;
    }

    /// <summary>The row that receives a white-key bar; the rows' container when the note has none.</summary>
    public SceneObject? GetWhiteNoteParent(int midiNote)
    {
        if (notesParent is null)
        {
            return null;
        }
        if (!whiteNoteMapping.TryGetValue(midiNote, out var r))
        {
            if (!_quietNoteWarnings)
            {
                Log.Warning("MIDI note {0} not found in the mapping.", midiNote);
            }
            return notesParent;
        }
        if (r >= 0 && r < notesParent.transform.childCount)
        {
            return notesParent.transform.GetChild(r).sceneObject;
        }
        Log.Warning("Note index {0} for MIDI note {1} is out of range.", r, midiNote);
        return notesParent;
    }

    /// <summary>The row that receives a sharp bar; the sharp rows' container when the note has none.</summary>
    public SceneObject? GetSharpNoteParent(int midiNote)
    {
        if (sharpParent is null)
        {
            return null;
        }
        if (sharpNoteMapping.TryGetValue(midiNote, out var r) && r >= 0 && r < sharpParent.transform.childCount)
        {
            return sharpParent.transform.GetChild(r).sceneObject;
        }
        Log.Warning("Sharp MIDI note {0} not found or out of range.", midiNote);
        return sharpParent;
    }

    /// <summary>
    /// Clears the roll and lays every note of a song on it (note-offs are skipped). A bar's row, colour
    /// and place are settled here, with their warnings; the scene object is made when the bar nears the view.
    /// Only the first notes outside the keyboard are warned about one by one, the rest in one line: a
    /// song for a full piano would otherwise write five lines for each of its notes.
    /// </summary>
    public void DisplayLoadedNotes(List<NoteEvent> loadedNotes)
    {
        ArgumentNullException.ThrowIfNull(loadedNotes);
        ResetScroll();
        displayedNotes.Reserve(loadedNotes.Count);
        _thinning.Begin(ThinningWindowUnits());
        var outside = 0;
        var songEnd = 0f;
        for (var i = 0; i < loadedNotes.Count; i++)
        {
            var e = loadedNotes[i];
            if (e.Command == NoteEvent.NoteOffCommand)
            {
                continue;
            }
            var sharp = sharpNoteMapping.ContainsKey(e.Note);
            _quietNoteWarnings = !sharp && !whiteNoteMapping.ContainsKey(e.Note) && ++outside > WarnedNotesOutsideKeyboard;
            var x = (float)e.RealTimeMs * timeMarkerSpeed / 1000f;
            var width = timeMarkerSpeed * e.DurationMs / 1000f;
            if (Placement(sharp, e.Note, x, width) is { } placement)
            {
                displayedNotes.AddDeferred(placement);
                _thinning.Observe(e.Note, placement.X, placement.End);
                songEnd = MathF.Max(songEnd, x + MathF.Max(0f, width));
            }
        }
        _quietNoteWarnings = false;
        if (outside > WarnedNotesOutsideKeyboard)
        {
            Log.Warning("… and {0} more notes outside the keyboard", outside - WarnedNotesOutsideKeyboard);
        }
        if (_thinning.IsNeeded)
        {
            // Only a song with bars to join is laid out again, from the placements just made.
            var placements = new List<BarPlacement>(displayedNotes.Count);
            displayedNotes.CopyPlacements(placements);
            displayedNotes.Clear(DestroyBar);
            var bars = _thinning.Thin(placements, ThinningWindowUnits());
            ReportThinning(placements.Count, bars.Count);
            for (var i = 0; i < bars.Count; i++)
            {
                displayedNotes.Add(bars[i]);
            }
        }
        displayedNotes.MakeDeferred();
        // The staff reaches past the last note by half a view, so a drag or the wheel can bring every
        // note under the marker's place before the song is played; the beat grid follows the view there.
        SetStaffLength(songEnd + (scrollRect is null ? 0f : scrollRect.viewRect.rect.width * 0.5f));
        ShowBarsInView();
        displayedNotes.ParkSpares();
        MakeRoomInRows(notesParent);
        MakeRoomInRows(sharpParent);
    }

    /// <summary>The roll moves its own marker from this time on, every frame.</summary>
    public void StartPlayback(float startTimeMs)
    {
        currentTime = startTimeMs;
        isPlaying = true;
    }

    public void StopPlayback() => isPlaying = false;

    /// <summary>Takes the song time over and moves the marker (and the view) to it.</summary>
    public void UpdateCurrentTime(float currentTimeMs)
    {
        currentTime = currentTimeMs;
        MoveTimeline(currentTimeMs);
    }

    /// <summary>
    /// Places the marker for a song time: at the time (plus a small lead) until it reaches the middle of
    /// the view, then in the middle with the staff scrolled under it; grows the grid near its end.
    /// </summary>
    public void MoveTimeline(float currentTimeMs)
    {
        if (scrollRect is null || timeline is null)
        {
            return;
        }
        var half = scrollRect.viewRect.rect.width * 0.5f;
        var m = timeMarkerSpeed * currentTimeMs / 1000f;
        if (half > m)
        {
            SetX(timeline, m + 30f);
        }
        else
        {
            SetX(timeline, half);
            AutoScrollViewport(m - half);
        }
        // The grid's own width, which is the staff's unless a loaded song made the staff longer.
        if (beatLines is not null && m >= GridWidth() - half)
        {
            beatLines.AddBar();
        }
    }

    /// <summary>Scrolls so that this many roll units of content lie left of the view.</summary>
    public void AutoScrollViewport(float scrollOffset)
    {
        if (scrollRect is null || content is null)
        {
            return;
        }
        var range = content.rect.width - scrollRect.viewRect.rect.width;
        if (range > 0f)
        {
            scrollRect.horizontalNormalizedPosition = Math.Clamp(scrollOffset / range, 0f, 1f);
        }
    }

    /// <summary>Starts a bar at the marker for a key that went down, while recording.</summary>
    public void OnMidiKeyPressStart(bool sharp, int midiNote)
    {
        if (!isRecording)
        {
            return;
        }
        var bar = CreateBar(sharp, midiNote);
        if (bar is null)
        {
            return;
        }
        SetX(bar, currentTime * timeMarkerSpeed / 1000f);
        activeNotes[midiNote] = bar;
    }

    /// <summary>Sets a held key's bar to currentTimeMs / 1000 units; the start argument is not used.</summary>
    public void UpdateNoteSize(int midiNote, float startTimeMs, float currentTimeMs)
    {
        if (activeNotes.TryGetValue(midiNote, out var bar))
        {
            bar.SetSizeWithCurrentAnchors(Horizontal, currentTimeMs / 1000f);
        }
    }

    /// <summary>Gives a released key's bar its final width, duration / 1000 units, and files it; the start argument is not used.</summary>
    public void OnMidiKeyPressEnd(int midiNote, float startTime, float duration)
    {
        if (!activeNotes.Remove(midiNote, out var bar))
        {
            return;
        }
        bar.SetSizeWithCurrentAnchors(Horizontal, duration / 1000f);
        displayedNotes.Add(bar);
    }

    /// <summary>Takes a song's events; they do not change the roll.</summary>
    public void OnMidiEvents(List<NoteEvent> midiEvents)
    {
    }

    /// <summary>Clears the roll: time 0, view and marker at the start, extra beat bars and every finished bar removed.</summary>
    public void ResetScroll()
    {
        Log.Info("ResetScroll() : should reset the Notes and PianoScroll, stop the time, and reset the bars");
        currentTime = 0f;
        AutoScrollViewport(0f);
        ResetTimeline();
        beatLines?.ResetBars();
        SetStaffLength(0f);
        displayedNotes.Clear(DestroyBar);
    }

    /// <summary>Puts the view and the marker back at the start.</summary>
    public void ResetTimeline()
    {
        if (scrollRect is not null)
        {
            scrollRect.horizontalNormalizedPosition = 0f;
        }
        if (timeline is not null)
        {
            timeline.anchoredPosition = Vector2.Zero;
        }
    }

    public void ResetBeats() => beatLines?.ResetBars();

    public void AddBarToContent() => beatLines?.AddBar();

    // The template and row follow the caller's choice; a white bar takes its note's colour in all four parts.
    private RectTransform? CreateBar(bool sharp, int midiNote) =>
        Placement(sharp, midiNote, 0f, 0f) is { } placement ? MakeBar(placement) : null;

    // A note's row and colour, with their warnings (the colour is looked up once for each of the four
    // parts); null when there is no row or no template for it.
    private BarPlacement? Placement(bool sharp, int midiNote, float x, float width)
    {
        var template = sharp ? sharpTemplate : noteTemplate;
        var row = sharp ? GetSharpNoteParent(midiNote) : GetWhiteNoteParent(midiNote);
        if (template is null || row is null)
        {
            return null;
        }
        var color = Color.White;
        if (!sharp)
        {
            // One lookup per coloured part, on purpose: a note off the keyboard warns once for each of the four.
            for (var part = 0; part < BarParts.Length; part++)
            {
                color = GetColorForMidiNote(midiNote);
            }
        }
        return new BarPlacement(row, sharp, x, width, color);
    }

    private RectTransform? MakeBar(BarPlacement placement)
    {
        var template = placement.Sharp ? sharpTemplate : noteTemplate;
        if (template is null || placement.Row.IsDestroyed)
        {
            return null;
        }
        var copy = (RectTransform)Instantiate(template, placement.Row.transform).transform;
        Colour(copy, placement);
        return copy;
    }

    // A parked bar of the same kind taken into another row; its place in the row is the template's.
    private void MoveBar(RectTransform bar, BarPlacement placement)
    {
        if (!ReferenceEquals(bar.parent, placement.Row.transform))
        {
            bar.SetParent(placement.Row.transform, false);
        }
        Colour(bar, placement);
    }

    private static void Colour(RectTransform bar, in BarPlacement placement)
    {
        if (placement.Sharp)
        {
            return;
        }
        for (var i = 0; i < BarParts.Length; i++)
        {
            var image = bar.Find(BarParts[i])?.sceneObject.GetComponent<Image>();
            if (image is not null)
            {
                image.color = placement.Color;
            }
        }
    }

    // The roll as wide as bars are made for (the view and half a view either side), for a window up to
    // a large desktop's width whatever the window is now: it may be made wider later.
    private float ThinningWindowUnits()
    {
        var view = scrollRect is null ? 0f : scrollRect.viewRect.rect.width;
        return 2f * Math.Max(view, 1920f);
    }

    private void ReportThinning(int notes, int bars)
    {
        if (_thinning.GapUnits > 0f)
        {
            Log.Warning("The roll draws notes of one key less than {0} ms apart as one bar, {1} notes as {2} bars, so that the song shows at once.",
                Math.Round(_thinning.GapUnits * 1000f / timeMarkerSpeed), notes, bars);
        }
        else if (_thinning.Joined > 0)
        {
            Log.Info("The roll draws {0} notes that lie over others of their key within those: {1} bars for {2} notes.", _thinning.Joined, bars, notes);
        }
    }

    // Bars are made for the view and half a view either side, so a fling never shows a gap; the beat
    // grid is grown to the same reach, a few bars a frame, so a song browsed by hand shows its beats.
    private void ShowBarsInView()
    {
        if (scrollRect is null || content is null)
        {
            return;
        }
        var view = scrollRect.viewRect;
        Span<Vector3> corners = stackalloc Vector3[4];
        view.GetWorldCorners(corners);
        var left = content.InverseTransformPoint(corners[0]).X - content.rect.xMin;
        var right = content.InverseTransformPoint(corners[2]).X - content.rect.xMin;
        var margin = (right - left) * 0.5f;
        displayedNotes.ShowRange(left - margin, right + margin);
        // Only where a loaded song made the staff longer than the grid (elsewhere the marker grows it),
        // and while the grid's end is in the shown range: a view flung far past it is not chased.
        var reach = MathF.Min(right + margin, content.rect.width);
        var gridEnd = GridWidth();
        if (beatLines is not null && reach > gridEnd && left - margin <= gridEnd)
        {
            beatLines.GrowTowards(reach, GridBarsPerFrame);
        }
    }

    private float GridWidth() => beatLines?.transform is RectTransform grid ? grid.rect.width : 0f;

    private void SetStaffLength(float widthUnits)
    {
        _staffContent ??= content?.sceneObject.GetComponent<StaffContent>();
        if (_staffContent is not null)
        {
            _staffContent.minimumWidth = widthUnits;
        }
    }

    private void DestroyBar(SceneObject bar) => Destroy(bar);

    // A parked bar moved into a row that never held so many would regrow the row's list in a frame.
    private void MakeRoomInRows(SceneObject? rows)
    {
        if (rows is null)
        {
            return;
        }
        // A row's own children are counted already; every bar made for the view may come to join them.
        var made = displayedNotes.ViewsMade;
        for (var r = 0; r < rows.transform.childCount; r++)
        {
            var row = rows.transform.GetChild(r);
            row.EnsureChildCapacity(row.childCount + made);
        }
    }

    private static void SetX(RectTransform rt, float x) => rt.anchoredPosition = new Vector2(x, rt.anchoredPosition.Y);
}
