/*
 * Turns a shape value and two colours into the filled pieces of one icon. OnPopulateMesh reduces
 * the rectangle to a centre and a half-size, then picks the drawing by shape; P and Polar give
 * offsets from that centre in design units, roughly -1 to 1 with y upward. The private helpers
 * build arcs, caps and rounded boxes from four primitives that hand over to ShapeMesh. Order
 * matters within a drawing: cut-outs are not holes but patches in cutColor laid over what came
 * before, so they pass for gaps only when that colour matches the button's face.
 */
using System.Numerics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.UI;

/// <summary>A button icon of the song book drawn as filled shapes in its rectangle, sharp at any size.</summary>
public sealed class SongBookGlyph : Graphic
{
    private const int DiscSegments = 24;

    /// <summary>
    /// Left unset, this is Play, the enum's first member.
    /// </summary>
    public SongBookGlyphShape shape;

    /// <summary>Colour of the cut-outs (the folder's tab line, the bin's grooves): the button's face.</summary>
    public Color cutColor = Color.Clear;

    /// <summary>
    /// An object initializer runs after this constructor, so a colour given there wins, as for the
    /// reward notes, while the pill icons keep the white.
    /// </summary>
    public SongBookGlyph()
    {
        color = Color.White;
        // The icon lies on top of its button and must not take the press meant for the face below.
        raycastTarget = false;
    }

    /// <summary>
    /// A value without a case adds nothing to the mesh, so a new enum member stays invisible until
    /// it gets one here.
    /// </summary>
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = rectTransform.rect;
        var c = new Vector2(r.x + (r.width / 2f), r.y + (r.height / 2f));
        // Half the shorter side keeps the proportions in an oblong rectangle. A 52 by 52 icon
        // gives 26, so P(0.8, 0) lands 20.8 units right of the centre.
        var s = MathF.Min(r.width, r.height) / 2f;
        var col = color.ToColor32();
        var cut = cutColor.ToColor32();
        switch (shape)
        {
            case SongBookGlyphShape.Play:
                // Nudged right: a triangle's visual centre lies left of its box's.
                Triangle(vh, col, c + P(-0.55f, -0.75f, s), c + P(-0.55f, 0.75f, s), c + P(0.8f, 0f, s));
                break;
            case SongBookGlyphShape.Stop:
                RoundedBox(vh, col, c + P(-0.6f, -0.6f, s), c + P(0.6f, 0.6f, s), 0.16f * s);
                break;
            case SongBookGlyphShape.Record:
                Disc(vh, col, c, 0.68f * s);
                break;
            case SongBookGlyphShape.Folder:
                RoundedBox(vh, col, c + P(-0.85f, -0.7f, s), c + P(-0.05f, 0.75f, s), 0.14f * s);
                RoundedBox(vh, col, c + P(-0.85f, -0.7f, s), c + P(0.85f, 0.5f, s), 0.14f * s);
                Quad(vh, cut, c + P(-0.85f, 0.3f, s), c + P(0.85f, 0.4f, s));
                break;
            case SongBookGlyphShape.Trash:
                // The lid's underside is at 0.5 and the bin's top at 0.38, so the gap between them
                // is simply left unpainted. The handle starts at 0.6, inside the lid, to join it.
                RoundedBox(vh, col, c + P(-0.8f, 0.5f, s), c + P(0.8f, 0.68f, s), 0.08f * s);
                RoundedBox(vh, col, c + P(-0.25f, 0.6f, s), c + P(0.25f, 0.85f, s), 0.08f * s);
                RoundedBox(vh, col, c + P(-0.6f, -0.85f, s), c + P(0.6f, 0.38f, s), 0.14f * s);
                Quad(vh, cut, c + P(-0.3f, -0.6f, s), c + P(-0.16f, 0.16f, s));
                Quad(vh, cut, c + P(0.16f, -0.6f, s), c + P(0.3f, 0.16f, s));
                break;
            case SongBookGlyphShape.Cross:
                Segment(vh, col, c + P(-0.55f, -0.55f, s), c + P(0.55f, 0.55f, s), 0.14f * s);
                Segment(vh, col, c + P(-0.55f, 0.55f, s), c + P(0.55f, -0.55f, s), 0.14f * s);
                Caps(vh, col, s, 0.14f * s, c + P(-0.55f, -0.55f, s), c + P(0.55f, 0.55f, s), c + P(-0.55f, 0.55f, s), c + P(0.55f, -0.55f, s));
                break;
            case SongBookGlyphShape.Check:
                Segment(vh, col, c + P(-0.6f, 0f, s), c + P(-0.15f, -0.45f, s), 0.15f * s);
                Segment(vh, col, c + P(-0.15f, -0.45f, s), c + P(0.65f, 0.45f, s), 0.15f * s);
                // The middle point gets a disc too, which fills the notch where the two strokes
                // meet at an angle.
                Caps(vh, col, s, 0.15f * s, c + P(-0.6f, 0f, s), c + P(-0.15f, -0.45f, s), c + P(0.65f, 0.45f, s));
                break;
            case SongBookGlyphShape.Plus:
                // The radius is half the bar's 0.28 thickness, so the ends become half circles.
                RoundedBox(vh, col, c + P(-0.65f, -0.14f, s), c + P(0.65f, 0.14f, s), 0.14f * s);
                RoundedBox(vh, col, c + P(-0.14f, -0.65f, s), c + P(0.14f, 0.65f, s), 0.14f * s);
                break;
            case SongBookGlyphShape.Note:
                Disc(vh, col, c + P(-0.25f, -0.5f, s), 0.32f * s);
                // The stem starts at -0.01 while the head reaches 0.07, and this overlap joins
                // them.
                Quad(vh, col, c + P(-0.01f, -0.5f, s), c + P(0.13f, 0.75f, s));
                Segment(vh, col, c + P(0.06f, 0.68f, s), c + P(0.55f, 0.35f, s), 0.1f * s);
                break;
            case SongBookGlyphShape.RecordAgain:
                Disc(vh, col, c, 0.36f * s);
                // A ring turning anticlockwise round the dot, open at the top, its arrow's head at the end.
                const float AgainStart = 125f;
                // 395 rather than 35 makes the angle rise from 125 through 270 degrees, leaving
                // the top quarter open. With 35 the arc would run the short way, across the top.
                const float AgainEnd = 395f;
                Arc(vh, col, c, 0.78f * s, 0.11f * s, AgainStart, AgainEnd);
                var end = c + Polar(0.78f * s, AgainEnd);
                var outward = Polar(1f, AgainEnd);
                // The outward direction turned a quarter anticlockwise: the way the stroke is
                // travelling at its end, where the arrow's tip belongs.
                var ahead = new Vector2(-outward.Y, outward.X);
                Triangle(vh, col, end + (outward * 0.27f * s), end - (outward * 0.27f * s), end + (ahead * 0.32f * s));
                break;
            case SongBookGlyphShape.Question:
                // Runs from the bottom of the circle up the right side and over to the left. Its
                // start, at 0.33 - 0.36 = -0.03, is where the stem below begins.
                Arc(vh, col, c + P(0f, 0.33f, s), 0.36f * s, 0.13f * s, -90f, 170f);
                Segment(vh, col, c + P(0f, -0.03f, s), c + P(0f, -0.3f, s), 0.13f * s);
                Disc(vh, col, c + P(0f, -0.3f, s), 0.13f * s);
                Disc(vh, col, c + P(0f, -0.72f, s), 0.15f * s);
                break;
            case SongBookGlyphShape.FollowKeys:
                // Three keys of a keyboard, two black keys cut into their tops, and an arrow down to the middle one.
                RoundedBox(vh, col, c + P(-0.85f, -0.85f, s), c + P(0.85f, 0.2f, s), 0.14f * s);
                Quad(vh, cut, c + P(-0.33f, -0.85f, s), c + P(-0.25f, 0.2f, s));
                Quad(vh, cut, c + P(0.25f, -0.85f, s), c + P(0.33f, 0.2f, s));
                Quad(vh, cut, c + P(-0.42f, -0.25f, s), c + P(-0.16f, 0.2f, s));
                Quad(vh, cut, c + P(0.16f, -0.25f, s), c + P(0.42f, 0.2f, s));
                Triangle(vh, col, c + P(-0.3f, 0.85f, s), c + P(0.3f, 0.85f, s), c + P(0f, 0.36f, s));
                break;
            case SongBookGlyphShape.OpenFolder:
                // The folder's back with its tab, and its front flap tipped forward, parted from the back by a cut.
                RoundedBox(vh, col, c + P(-0.85f, -0.7f, s), c + P(-0.1f, 0.75f, s), 0.14f * s);
                RoundedBox(vh, col, c + P(-0.85f, -0.7f, s), c + P(0.6f, 0.55f, s), 0.14f * s);
                // Larger than the flap and drawn between back and flap, so a rim of it stays
                // visible as the parting line.
                Slant(vh, cut, c + P(-0.85f, -0.78f, s), c + P(0.66f, -0.78f, s), c + P(1.02f, 0.2f, s), c + P(-0.52f, 0.2f, s));
                Slant(vh, col, c + P(-0.72f, -0.7f, s), c + P(0.62f, -0.7f, s), c + P(0.92f, 0.1f, s), c + P(-0.42f, 0.1f, s));
                break;
            case SongBookGlyphShape.Speaker:
                RoundedBox(vh, col, c + P(-0.85f, -0.28f, s), c + P(-0.45f, 0.28f, s), 0.06f * s);
                Slant(vh, col, c + P(-0.5f, -0.28f, s), c + P(0.02f, -0.72f, s), c + P(0.02f, 0.72f, s), c + P(-0.5f, 0.28f, s));
                Arc(vh, col, c + P(0.02f, 0f, s), 0.38f * s, 0.09f * s, -45f, 45f);
                Arc(vh, col, c + P(0.02f, 0f, s), 0.72f * s, 0.09f * s, -50f, 50f);
                break;
            case SongBookGlyphShape.Star:
                // Ten corners round the middle, the points on the outer circle, one point straight up.
                for (var i = 0; i < 10; i++)
                {
                    var here = c + Polar(i % 2 == 0 ? 0.95f * s : 0.4f * s, 90f + (36f * i));
                    // At i = 9 this is corner 10, even and at 450 degrees, the same place as
                    // corner 0, which closes the star.
                    var next = c + Polar((i + 1) % 2 == 0 ? 0.95f * s : 0.4f * s, 90f + (36f * (i + 1)));
                    Triangle(vh, col, c, here, next);
                }
                break;
        }
    }

    /// <summary>
    /// An offset only: add the centre to get a position.
    /// </summary>
    private static Vector2 P(float x, float y, float s) => new(x * s, y * s);

    /// <summary>
    /// Degrees run anticlockwise from the right, and values past 360 or below 0 wrap round.
    /// </summary>
    private static Vector2 Polar(float radius, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
    }

    // A round-ended stroke along a circle, from one angle to another (degrees, clockwise when they fall).
    private static void Arc(VertexHelper vh, Color32 col, Vector2 centre, float radius, float half, float fromDegrees, float toDegrees)
    {
        const int Steps = 20;
        var previous = centre + Polar(radius, fromDegrees);
        Disc(vh, col, previous, half);
        for (var i = 1; i <= Steps; i++)
        {
            var point = centre + Polar(radius, fromDegrees + ((toDegrees - fromDegrees) * i / Steps));
            Segment(vh, col, previous, point, half);
            // Straight pieces meeting at an angle leave a wedge open on the outer side; a disc of
            // the stroke's half-width fills it and rounds the last end.
            Disc(vh, col, point, half);
            previous = point;
        }
    }

    // A four-cornered shape, corners given in turn round it.
    private static void Slant(VertexHelper vh, Color32 col, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        // Both triangles share the diagonal from a to c, so that line must lie inside the shape.
        Triangle(vh, col, a, b, c);
        Triangle(vh, col, a, c, d);
    }

    private static void Caps(VertexHelper vh, Color32 col, float s, float radius, params Vector2[] points)
    {
        _ = s;
        foreach (var p in points)
        {
            Disc(vh, col, p, radius);
        }
    }

    private static void RoundedBox(VertexHelper vh, Color32 col, Vector2 min, Vector2 max, float radius)
    {
        // A radius over half the shorter side would turn the inner quads inside out, so it is
        // capped there.
        radius = MathF.Min(radius, MathF.Min(max.X - min.X, max.Y - min.Y) / 2f);
        // Two crossing quads cover all but the four corners, which the discs then fill.
        Quad(vh, col, new Vector2(min.X + radius, min.Y), new Vector2(max.X - radius, max.Y));
        Quad(vh, col, new Vector2(min.X, min.Y + radius), new Vector2(max.X, max.Y - radius));
        Disc(vh, col, new Vector2(min.X + radius, min.Y + radius), radius);
        Disc(vh, col, new Vector2(max.X - radius, min.Y + radius), radius);
        Disc(vh, col, new Vector2(min.X + radius, max.Y - radius), radius);
        Disc(vh, col, new Vector2(max.X - radius, max.Y - radius), radius);
    }

    private static void Segment(VertexHelper vh, Color32 col, Vector2 a, Vector2 b, float half) => ShapeMesh.Segment(vh, col, a, b, half);

    private static void Disc(VertexHelper vh, Color32 col, Vector2 centre, float radius) => ShapeMesh.Disc(vh, col, centre, radius, DiscSegments);

    private static void Triangle(VertexHelper vh, Color32 col, Vector2 a, Vector2 b, Vector2 c) => ShapeMesh.Triangle(vh, col, a, b, c);

    private static void Quad(VertexHelper vh, Color32 col, Vector2 min, Vector2 max) => ShapeMesh.Quad(vh, col, min, max);
}
