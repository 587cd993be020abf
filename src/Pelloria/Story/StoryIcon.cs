/*
 * Draws a small icon by adding flat-coloured shapes to the mesh builder it is handed, chosen by a
 * single switch. Each point is the rectangle's centre plus a multiple of half its shorter side, so
 * an icon scales with its rectangle and keeps its proportions in an oblong one. Play, pause and
 * the house are made from triangles and quads, the chevrons from thick segments with discs on
 * their points. The private wrappers at the end pass each primitive on to ShapeMesh.
 */
using System.Numerics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.UI;

namespace Pelloria.Story;

/// <summary>A button icon drawn as filled shapes in its rectangle: play, pause, chevrons, a house.</summary>
internal sealed class StoryIcon : Graphic
{
    /// <summary>
    /// Left unset this is Play, the enum's zero value.
    /// </summary>
    public StoryIconShape shape;

    /// <summary>Stroke width of the chevrons, as a fraction of the icon's size.</summary>
    public float stroke = 0.22f;

    public StoryIcon()
    {
        color = Color.White;
        // The icon takes no part in raycasts, so it does not catch presses meant for the button it
        // decorates.
        raycastTarget = false;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = rectTransform.rect;
        // The shorter side rules: in a 100 by 80 rectangle size is 80 and s is 40, so offsets
        // within ±1 s stay inside.
        var size = MathF.Min(r.width, r.height);
        var c = new Vector2(r.x + (r.width / 2f), r.y + (r.height / 2f));
        var s = size / 2f;
        var col = color.ToColor32();
        switch (shape)
        {
            case StoryIconShape.Play:
                // Nudged right: a triangle's visual centre lies left of its box's.
                Triangle(vh, col, c + new Vector2(-0.55f * s, -0.75f * s), c + new Vector2(-0.55f * s, 0.75f * s), c + new Vector2(0.8f * s, 0f));
                break;
            case StoryIconShape.Pause:
                Quad(vh, col, c + new Vector2(-0.6f * s, -0.7f * s), c + new Vector2(-0.15f * s, 0.7f * s));
                Quad(vh, col, c + new Vector2(0.15f * s, -0.7f * s), c + new Vector2(0.6f * s, 0.7f * s));
                break;
            case StoryIconShape.Previous:
                Chevron(vh, col, c, s, -1f);
                break;
            case StoryIconShape.Next:
                Chevron(vh, col, c, s, 1f);
                break;
            case StoryIconShape.More:
                DownChevron(vh, col, c, s);
                break;
            case StoryIconShape.Home:
                Triangle(vh, col, c + new Vector2(-0.85f * s, 0.05f * s), c + new Vector2(0f, 0.85f * s), c + new Vector2(0.85f * s, 0.05f * s));
                // The walls rise to 0.1 s, past the roof's base at 0.05 s, so no seam shows; the
                // roof is still wider than the walls there.
                Quad(vh, col, c + new Vector2(-0.6f * s, -0.75f * s), c + new Vector2(0.6f * s, 0.1f * s));
                break;
        }
    }

    /// <summary>
    /// A direction of 1 points the tip right and -1 left, by mirroring the x offsets.
    /// </summary>
    private void Chevron(VertexHelper vh, Color32 col, Vector2 c, float s, float direction)
    {
        var tip = c + new Vector2(direction * 0.35f * s, 0f);
        var top = c + new Vector2(-direction * 0.3f * s, 0.65f * s);
        var bottom = c + new Vector2(-direction * 0.3f * s, -0.65f * s);
        var half = stroke * s;
        Segment(vh, col, top, tip, half);
        Segment(vh, col, tip, bottom, half);
        // Discs as wide as the line round off both ends and fill the notch where the segments meet
        // at the tip.
        Disc(vh, col, top, half);
        Disc(vh, col, tip, half);
        Disc(vh, col, bottom, half);
    }

    private void DownChevron(VertexHelper vh, Color32 col, Vector2 c, float s)
    {
        var tip = c + new Vector2(0f, -0.35f * s);
        var left = c + new Vector2(-0.65f * s, 0.3f * s);
        var right = c + new Vector2(0.65f * s, 0.3f * s);
        var half = stroke * s;
        Segment(vh, col, left, tip, half);
        Segment(vh, col, tip, right, half);
        Disc(vh, col, left, half);
        Disc(vh, col, tip, half);
        Disc(vh, col, right, half);
    }

    private static void Segment(VertexHelper vh, Color32 col, Vector2 a, Vector2 b, float half) => ShapeMesh.Segment(vh, col, a, b, half);

    private static void Disc(VertexHelper vh, Color32 col, Vector2 centre, float radius) => ShapeMesh.Disc(vh, col, centre, radius, 16);

    private static void Triangle(VertexHelper vh, Color32 col, Vector2 a, Vector2 b, Vector2 c) => ShapeMesh.Triangle(vh, col, a, b, c);

    private static void Quad(VertexHelper vh, Color32 col, Vector2 min, Vector2 max) => ShapeMesh.Quad(vh, col, min, max);
}
