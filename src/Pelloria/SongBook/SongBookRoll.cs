using System.Numerics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

namespace Pelloria.Scenes;

/// <summary>
/// The piano roll inside the staff card: a clipped, horizontally scrolling view whose content holds the
/// beat grid and the note rows, the row bands and the time marker fixed over it, and the two bar templates.
/// </summary>
internal static class SongBookRoll
{
    public const int Rows = 15;
    public const float Inset = 18f;

    private static readonly Color Line = Palette.Hex("4A3F63");

    public static Scroll Build(RectTransform staff)
    {
        var roll = Ui.Node(SongBookPaths.Name.Roll, staff).Fit(Inset, Inset, Inset, Inset);
        var scrollRect = roll.sceneObject.AddComponent(new ScrollRect
        {
            horizontal = true,
            vertical = false,
            movementType = MovementType.Clamped,
            // A second of song for each step of the wheel: a song of some minutes is a few turns long.
            scrollSensitivity = 192f,
        });

        var viewport = Ui.Node("Viewport", roll).Fit();
        viewport.sceneObject.AddComponent<RectMask>();
        // Clear, but it takes the drags that scroll the roll by hand.
        viewport.Fill(Color.Clear);
        BuildBands(viewport);

        var content = Ui.Node("Content", viewport);
        content.anchorMin = Vector2.Zero;
        content.anchorMax = new Vector2(0f, 1f);
        content.pivot = new Vector2(0f, 0.5f);
        content.sizeDelta = new Vector2(2 * 192f, 0f);
        content.anchoredPosition = Vector2.Zero;

        var grid = BuildGrid(content);
        var notes = BuildRows(SongBookPaths.Name.Notes, content);
        var sharps = BuildRows(SongBookPaths.Name.Sharps, content);

        var overlay = Ui.Node("Overlay", roll).Fit();
        var marker = BuildMarker(overlay);

        var templates = Ui.Node("Templates", staff).Fit();
        templates.sceneObject.SetActive(false);

        var scroll = roll.sceneObject.AddComponent(new Scroll
        {
            scrollRect = scrollRect,
            content = content,
            timeline = marker,
            beatLines = grid,
            notesParent = notes,
            sharpParent = sharps,
            noteTemplate = NoteBar(templates),
            sharpTemplate = SharpBar(templates),
        });
        grid.scrollScript = scroll;
        content.sceneObject.AddComponent(new StaffContent { specificChild = (RectTransform)grid.transform });
        scrollRect.content = content;
        scrollRect.viewport = viewport;
        scroll.OnValidate();
        return scroll;
    }

    // Faint bands in each row's note colour, fixed to the view so they need not be as long as the song.
    private static void BuildBands(RectTransform viewport)
    {
        var bands = Ui.Node("Bands", viewport).Fit();
        for (var r = 0; r < Rows; r++)
        {
            var band = RowRect("Band" + r, bands, r);
            band.offsetMin = new Vector2(0f, 2f);
            band.offsetMax = new Vector2(0f, -2f);
            band.Fill(Palette.Note(Rows - 1 - r).WithAlpha(0.13f), 8).raycastTarget = false;
        }
    }

    private static GridLines BuildGrid(RectTransform content)
    {
        var grid = Ui.Node("Grid", content);
        grid.anchorMin = Vector2.Zero;
        grid.anchorMax = new Vector2(0f, 1f);
        grid.pivot = new Vector2(0f, 0.5f);
        grid.sizeDelta = new Vector2(2 * 192f, 0f);
        grid.sceneObject.AddComponent(new GridLayoutGroup
        {
            cellSize = new Vector2(192f, 100f),
            constraint = GridConstraint.FixedRowCount,
            constraintCount = 1,
        });
        grid.sceneObject.AddComponent(new ContentSizeFitter { horizontalFit = FitMode.PreferredSize });
        grid.sceneObject.AddComponent<GridCellHeight>();
        BeatBar("Measure", grid);
        BeatBar("Beat", grid);
        return grid.sceneObject.AddComponent<GridLines>();
    }

    // A beat bar's first image is its strong line; the plain bars have theirs made clear by the grid.
    private static void BeatBar(string name, RectTransform grid)
    {
        var bar = Ui.Node(name, grid);
        bar.anchorMin = new Vector2(0f, 1f);
        bar.anchorMax = new Vector2(0f, 1f);
        bar.pivot = new Vector2(0f, 1f);
        bar.sizeDelta = new Vector2(192f, 100f);
        var strong = Ui.Node("Line", bar);
        strong.anchorMin = Vector2.Zero;
        strong.anchorMax = new Vector2(0f, 1f);
        strong.pivot = new Vector2(0.5f, 0.5f);
        strong.sizeDelta = new Vector2(3f, 0f);
        strong.Fill(Line.WithAlpha(0.28f), 1.5f).raycastTarget = false;
        var faint = Ui.Node("Tick", bar);
        faint.anchorMin = Vector2.Zero;
        faint.anchorMax = new Vector2(0f, 1f);
        faint.pivot = new Vector2(0.5f, 0.5f);
        faint.sizeDelta = new Vector2(2f, 0f);
        faint.Fill(Line.WithAlpha(0.10f), 1f).raycastTarget = false;
    }

    private static SceneObject BuildRows(string name, RectTransform content)
    {
        var rows = Ui.Node(name, content);
        rows.anchorMin = Vector2.Zero;
        rows.anchorMax = Vector2.One;
        rows.sizeDelta = Vector2.Zero;
        for (var r = 0; r < Rows; r++)
        {
            RowRect(SongBookPaths.Name.Row + r, rows, r);
        }
        return rows.sceneObject;
    }

    // Row 0 is the top row; every row spans the content's width, so x = 0 is song time 0.
    private static RectTransform RowRect(string name, RectTransform parent, int row)
    {
        var rt = Ui.Node(name, parent);
        rt.anchorMin = new Vector2(0f, 1f - ((row + 1) / (float)Rows));
        rt.anchorMax = new Vector2(1f, 1f - (row / (float)Rows));
        rt.sizeDelta = Vector2.Zero;
        return rt;
    }

    private static RectTransform BuildMarker(RectTransform overlay)
    {
        var marker = Ui.Node("Timeline", overlay);
        marker.anchorMin = Vector2.Zero;
        marker.anchorMax = new Vector2(0f, 1f);
        marker.pivot = new Vector2(0.5f, 0.5f);
        marker.sizeDelta = new Vector2(24f, 0f);
        var line = Ui.Node("Line", marker);
        line.anchorMin = new Vector2(0.5f, 0f);
        line.anchorMax = new Vector2(0.5f, 1f);
        line.sizeDelta = new Vector2(5f, -10f);
        line.anchoredPosition = new Vector2(0f, -5f);
        line.Fill(Palette.Ink, 2.5f).raycastTarget = false;
        var head = Ui.Node("Head", marker).Place(new Vector2(0.5f, 1f), new Vector2(22f, 22f), Vector2.Zero, new Vector2(0.5f, 1f));
        head.Fill(Palette.Ink, 11f).raycastTarget = false;
        return marker;
    }

    // A white-key bar: a pill in the note's colour over a darker lip; all four parts take the colour.
    private static SceneObject NoteBar(RectTransform templates)
    {
        var bar = BarRect("NoteBar", templates, 0.2f, 0.8f);
        var under = Ui.Node(SongBookPaths.Name.Note, bar).Fit(0, 0, 0, 0);
        under.anchoredPosition = new Vector2(0f, -3f);
        Part(SongBookPaths.Name.Duration, under, 0.72f);
        StartCap(Part(SongBookPaths.Name.Image, under, 0.72f));
        Part(SongBookPaths.Name.Duration, bar, 1f);
        StartCap(Part(SongBookPaths.Name.Image, bar, 1f));
        return bar.sceneObject;
    }

    // A sharp bar: a slim dark pill on the line below its row, between the two white keys' rows.
    private static SceneObject SharpBar(RectTransform templates)
    {
        var bar = BarRect("SharpBar", templates, -0.22f, 0.22f);
        Ui.Node(SongBookPaths.Name.Duration, bar).Fit().Fill(Palette.Hex("3A3858"), 100f).raycastTarget = false;
        return bar.sceneObject;
    }

    private static RectTransform BarRect(string name, RectTransform parent, float bottom, float top)
    {
        var bar = Ui.Node(name, parent);
        bar.anchorMin = new Vector2(0f, bottom);
        bar.anchorMax = new Vector2(0f, top);
        bar.pivot = new Vector2(0f, 0.5f);
        bar.sizeDelta = new Vector2(8f, 0f);
        bar.anchoredPosition = Vector2.Zero;
        return bar;
    }

    // Keeps even the shortest note visible as a dot at its start.
    private static void StartCap(RectTransform rt)
    {
        rt.anchorMax = new Vector2(0f, 1f);
        rt.pivot = new Vector2(0f, 0.5f);
        rt.sizeDelta = new Vector2(12f, 0f);
        rt.anchoredPosition = Vector2.Zero;
    }

    private static RectTransform Part(string name, RectTransform parent, float shade)
    {
        var rt = Ui.Node(name, parent).Fit();
        var image = rt.Fill(Color.White, 100f);
        image.raycastTarget = false;
        image.tint = new Color(shade, shade, shade, 1f);
        return rt;
    }
}
