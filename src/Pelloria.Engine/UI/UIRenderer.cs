using System.Numerics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Rendering;
using Pelloria.Engine.Scene;

namespace Pelloria.Engine.UI;

/// <summary>
/// Draws canvases into the draw list: walks each canvas top-down, multiplying matrices and opacity,
/// narrowing clips, skipping what lies outside its clip, and records what takes hits for the event
/// system. Graphic meshes stay in local units; only their transformed copies go to the list.
/// </summary>
public sealed class UIRenderer
{
    private readonly List<HitEntry> _hits = new(256);
    private readonly List<Canvas> _units = new(8);

    // Parents with at least this many children under a clip, or room kept for as many, are culled through a
    // sorted index; one made ready for growth is made at its first draw rather than when it has grown.
    private const int CullIndexThreshold = 256;
    /// <summary>
    /// Keyed by reference, so that lookup does not depend on how Transform defines equality.
    /// Entries outlive a frame and are dropped by ForgetDestroyedParents.
    /// </summary>
    private readonly Dictionary<Transform, ChildCullIndex> _cullIndices = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// A stack of reusable lists: those below _indexListDepth are in use by walks still running,
    /// the rest are free and empty.
    /// </summary>
    private readonly List<List<int>> _indexLists = [];
    private int _indexListDepth;
    private UIVertex[] _scratch = new UIVertex[1024];
    private DrawList _list = null!;
    private float _screenHeight;
    private Vector2 _center;
    private float _cameraDistance;

    /// <summary>
    /// ScreenBounds is the whole rectangle, not cut down to Clip, so a hit test has to look at both
    /// when HasClip is true. Clip means nothing when HasClip is false.
    /// </summary>
    internal readonly record struct HitEntry(Graphic Graphic, Matrix4x4 World, bool HasClip, Rect Clip, Rect ScreenBounds, bool Interactable);

    /// <summary>
    /// Entries stand in drawing order, so of two overlapping graphics the later entry is on top.
    /// The list stays as the last Render left it until the next one clears it.
    /// </summary>
    internal IReadOnlyList<HitEntry> Hits => _hits;

    private readonly FocusRingMesh _ring = new();
    private Selectable? _ringTarget;
    private bool _ringFound;
    private Matrix4x4 _ringWorld;
    private bool _ringFlat;
    private bool _ringHasClip;
    private Rect _ringClip;

    internal void Render(DrawList list, List<Canvas> canvases, int screenWidth, int screenHeight, Selectable? focusRing = null)
    {
        _ringTarget = focusRing;
        _ringFound = false;
        _list = list;
        _screenHeight = screenHeight;
        _center = new Vector2(screenWidth * 0.5f, screenHeight * 0.5f);
        _cameraDistance = CameraDistance(screenWidth, screenHeight);
        _hits.Clear();
        _units.Clear();
        ForgetDestroyedParents();
        _units.AddRange(canvases);
        SortBySortingOrder(_units);
        foreach (var canvas in _units)
        {
            var t = canvas.transform;
            var parentMatrix = t.parent?.localToWorldMatrix ?? Matrix4x4.Identity;
            var alpha = InheritedAlpha(t.parent);
            var (hasClip, clip) = InheritedClip(t.parent);
            Walk(t, parentMatrix, alpha, true, hasClip, clip, canvas);
        }
        DrawFocusRing();
    }

    // Drawn after every canvas: the focused control lies in the topmost card, and its ring must not hide behind a neighbour.
    private void DrawFocusRing()
    {
        if (!_ringFound || _ringTarget?.transform is not RectTransform rt)
        {
            return;
        }
        var face = _ringTarget.targetGraphic as Image ?? _ringTarget.GetComponent<Image>();
        _ring.Fill(rt.rect, face is { type: ImageType.Rounded } ? face.cornerRadius : 0f);
        // A row half scrolled out of its list keeps its ring inside the list; the band's width is let through.
        var reach = (_ring.gap + _ring.width + _ring.edgeWidth) * MathF.Abs(_ringWorld.M11);
        var clip = _ringHasClip ? Rect.MinMax(_ringClip.xMin - reach, _ringClip.yMin - reach, _ringClip.xMax + reach, _ringClip.yMax + reach) : default;
        EmitMesh(_ring.Vertices, _ring.Indices, Texture.White, new DrawContext(_ringWorld, 1f, Color.White, _ringHasClip, clip, _ringFlat));
    }

    /// <summary>A stable insertion sort: canvases are few, and this allocates nothing.</summary>
    private static void SortBySortingOrder(List<Canvas> units)
    {
        for (var i = 1; i < units.Count; i++)
        {
            var item = units[i];
            var j = i - 1;
            // The strict comparison keeps canvases of equal order in their incoming sequence:
            // orders 2, 0, 2 become 0, 2, 2 with the first 2 still ahead of the other.
            while (j >= 0 && units[j].sortingOrder > item.sortingOrder)
            {
                units[j + 1] = units[j];
                j--;
            }
            units[j + 1] = item;
        }
    }

    private void Walk(Transform t, Matrix4x4 parentMatrix, float alpha, bool interactable, bool hasClip, Rect clip, Canvas unit)
    {
        var obj = t.sceneObject;
        if (!obj.activeInHierarchy)
        {
            return;
        }
        var components = obj.Components;
        var world = TimesParent(t.localMatrix, parentMatrix);
        var flat = IsFlat(world);
        if (_ringTarget is not null && ReferenceEquals(obj, _ringTarget.sceneObject))
        {
            _ringFound = true;
            _ringWorld = world;
            _ringFlat = flat;
            _ringHasClip = hasClip;
            _ringClip = clip;
        }
        var blocks = true;
        for (var i = 1; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas { overrideSorting: true, enabled: true } nested when !ReferenceEquals(nested, unit):
                    return;
                case CanvasGroup { enabled: true } group:
                    alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
                    interactable &= group.interactable;
                    blocks &= group.blocksRaycasts;
                    break;
                case RectMask { enabled: true } when t is RectTransform mrt:
                    var bounds = ScreenBounds(mrt, world, flat);
                    clip = hasClip ? clip.Intersect(bounds) : bounds;
                    hasClip = true;
                    break;
            }
        }
        if (!blocks)
        {
            interactable = false;
        }

        var leaf = t.childCount == 0;
        if (t is RectTransform rt && (hasClip || leaf))
        {
            var bounds = ScreenBounds(rt, world, flat);
            var clippedAway = hasClip && !bounds.Overlaps(clip);
            if (clippedAway && leaf)
            {
                return;
            }
            // A parent outside the clip draws nothing of its own, but its children may reach into the clip,
            // so they are still visited: a long list scrolled by (the song list's rows) then costs only what shows.
            if (!clippedAway)
            {
                DrawGraphics(components, world, flat, alpha, interactable && blocks, hasClip, clip, bounds);
            }
        }
        else if (t is RectTransform rt2)
        {
            DrawGraphics(components, world, flat, alpha, interactable && blocks, hasClip, clip, ScreenBounds(rt2, world, flat));
        }

        var children = t.ChildList;
        if (hasClip && flat && (children.Count >= CullIndexThreshold || t.ChildCapacity >= CullIndexThreshold) && world.M12 == 0f && world.M21 == 0f && world.M11 > 0f && t is RectTransform parentRect)
        {
            WalkVisibleChildren(parentRect, world, alpha, interactable && blocks, clip, unit);
            return;
        }
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i], world, alpha, interactable && blocks, hasClip, clip, unit);
        }
    }

    private void WalkVisibleChildren(RectTransform parent, Matrix4x4 world, float alpha, bool interactable, Rect clip, Canvas unit)
    {
        if (!_cullIndices.TryGetValue(parent, out var index))
        {
            index = new ChildCullIndex();
            _cullIndices[parent] = index;
        }
        // Refreshed on each walk before it is queried, as the indices it returns are used directly
        // on the current child list.
        index.Refresh(parent);
        var visible = RentIndexList();
        // Undoes the parent's x scale and offset: a clip edge at 100 with M41 = 40 and M11 = 2
        // lies at local x = 30.
        var xMin = (clip.xMin - world.M41) / world.M11;
        var xMax = (clip.xMax - world.M41) / world.M11;
        index.Visible(xMin, xMax, visible);
        var children = parent.ChildList;
        foreach (var i in visible)
        {
            // The walk may reach another large parent and rent a further list, so this one must
            // stay rented until the loop ends.
            Walk(children[i], world, alpha, interactable, true, clip, unit);
        }
        ReturnIndexList(visible);
    }

    /// <summary>
    /// Destroyed keys are gathered first and removed afterwards, so the dictionary is not changed
    /// while it is being enumerated. Empty between calls.
    /// </summary>
    private readonly List<Transform> _forget = [];

    private void ForgetDestroyedParents()
    {
        if (_cullIndices.Count == 0)
        {
            return;
        }
        foreach (var pair in _cullIndices)
        {
            if (pair.Key.IsDestroyed)
            {
                _forget.Add(pair.Key);
            }
        }
        foreach (var key in _forget)
        {
            _cullIndices.Remove(key);
        }
        _forget.Clear();
    }

    private List<int> RentIndexList()
    {
        if (_indexListDepth == _indexLists.Count)
        {
            _indexLists.Add(new List<int>(64));
        }
        return _indexLists[_indexListDepth++];
    }

    /// <summary>
    /// Lists must come back in the reverse order of renting, because only the depth is lowered and
    /// the list itself is not checked.
    /// </summary>
    private void ReturnIndexList(List<int> list)
    {
        list.Clear();
        _indexListDepth--;
    }

    private void DrawGraphics(IReadOnlyList<Component> components, Matrix4x4 world, bool flat, float alpha, bool takesHits, bool hasClip, Rect clip, Rect bounds)
    {
        for (var i = 1; i < components.Count; i++)
        {
            if (components[i] is not Graphic { enabled: true } g)
            {
                continue;
            }
            // The mesh must be current before Draw uses it.
            if (g.VerticesDirty)
            {
                g.Rebuild();
            }
            // Recorded before the opacity test, so a fully transparent graphic still takes hits
            // although nothing is drawn for it.
            if (g.raycastTarget && takesHits)
            {
                _hits.Add(new HitEntry(g, world, hasClip, clip, bounds, true));
            }
            if (alpha <= 0f)
            {
                continue;
            }
            g.Draw(this, new DrawContext(world, alpha, g.tint, hasClip, clip, flat));
        }
    }

    /// <summary>Transforms a local mesh to the screen and appends it.</summary>
    public void EmitMesh(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, Texture texture, in DrawContext context)
    {
        if (vertices.IsEmpty || indices.IsEmpty)
        {
            return;
        }
        if (_scratch.Length < vertices.Length)
        {
            // At least doubles, so that slowly growing meshes do not allocate each time: 1500
            // vertices turn 1024 into 2048, while 5000 give exactly 5000.
            _scratch = new UIVertex[Math.Max(vertices.Length, _scratch.Length * 2)];
        }
        var world = context.World;
        var tint = context.Tint;
        var alpha = context.Alpha;
        // White at full opacity would leave the colours unchanged, so the per-vertex
        // multiplication is skipped.
        var plain = tint == Color.White && alpha >= 1f;
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            var p = Vector3.Transform(v.position, world);
            var screen = context.Flat ? new Vector2(p.X, p.Y) : Project(p);
            v.position = new Vector3(screen.X, _screenHeight - screen.Y, 0f);
            if (!plain)
            {
                var c = v.color;
                c.r = (byte)(c.r * tint.r);
                c.g = (byte)(c.g * tint.g);
                c.b = (byte)(c.b * tint.b);
                // Opacity scales only the alpha channel, and the cast drops the fraction: 255 at
                // opacity 0.5 becomes 127.
                c.a = (byte)(c.a * tint.a * alpha);
                v.color = c;
            }
            _scratch[i] = v;
        }
        // The span covers a buffer that the next mesh overwrites. A null clip means the mesh is
        // not clipped.
        _list.Add(_scratch.AsSpan(0, vertices.Length), indices, texture, context.HasClip ? context.Clip : null);
    }

    /// <summary>
    /// How far the camera stands from the screen's plane, in pixels. A camera this far away turns a few degrees
    /// about the vertical axis into a gentle perspective; a point at depth z (towards the camera) is drawn
    /// distance / (distance − z) times as far from the screen's centre.
    /// </summary>
    public static float CameraDistance(int screenWidth, int screenHeight) => Math.Max(screenWidth, screenHeight) * 1.2f;

    /// <summary>A world point (pixels, y up) on the screen, with perspective for points off the screen's plane.</summary>
    internal Vector2 Project(Vector3 p)
    {
        // On a screen 1000 pixels wide and less high the camera distance is 1200, so a point at z
        // = 200 is scaled by 1.2 and one 100 pixels right of the centre moves to 120. The lower
        // limit of 1 keeps the divisor positive for points at or behind the camera.
        var f = _cameraDistance / Math.Max(1f, _cameraDistance - p.Z);
        return _center + ((new Vector2(p.X, p.Y) - _center) * f);
    }

    /// <summary>The screen-space (origin top-left) bounding box of a rectangle.</summary>
    internal Rect ScreenBounds(RectTransform rt, Matrix4x4 world, bool flat)
    {
        var r = rt.rect;
        if (flat && world.M12 == 0f && world.M21 == 0f)
        {
            // Axis-aligned: two corners are enough.
            var x0 = (r.xMin * world.M11) + world.M41;
            var x1 = (r.xMax * world.M11) + world.M41;
            var y0 = _screenHeight - ((r.yMax * world.M22) + world.M42);
            var y1 = _screenHeight - ((r.yMin * world.M22) + world.M42);
            return Rect.MinMax(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Max(x0, x1), MathF.Max(y0, y1));
        }
        Span<Vector2> pts =
        [
            ToScreen(new Vector3(r.xMin, r.yMin, 0), world, flat),
            ToScreen(new Vector3(r.xMin, r.yMax, 0), world, flat),
            ToScreen(new Vector3(r.xMax, r.yMax, 0), world, flat),
            ToScreen(new Vector3(r.xMax, r.yMin, 0), world, flat),
        ];
        var min = Vector2.Min(Vector2.Min(pts[0], pts[1]), Vector2.Min(pts[2], pts[3]));
        var max = Vector2.Max(Vector2.Max(pts[0], pts[1]), Vector2.Max(pts[2], pts[3]));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    private Vector2 ToScreen(Vector3 local, Matrix4x4 world, bool flat)
    {
        var p = Vector3.Transform(local, world);
        var s = flat ? new Vector2(p.X, p.Y) : Project(p);
        return new Vector2(s.X, _screenHeight - s.Y);
    }

    /// <summary>local × parent, short-cut for a pure translation (most rectangles).</summary>
    private static Matrix4x4 TimesParent(in Matrix4x4 local, in Matrix4x4 parent)
    {
        // For a translation the product keeps the parent's first three rows, and only the offset
        // has to be carried through the parent: an x offset of 10 under a scale of 2 at x = 5
        // gives 25. The fourth column is not tested, so local must be affine.
        if (local.M11 == 1f && local.M22 == 1f && local.M33 == 1f && local.M12 == 0f && local.M13 == 0f && local.M21 == 0f &&
            local.M23 == 0f && local.M31 == 0f && local.M32 == 0f)
        {
            var m = parent;
            var t = new Vector3(local.M41, local.M42, local.M43);
            m.M41 = (t.X * parent.M11) + (t.Y * parent.M21) + (t.Z * parent.M31) + parent.M41;
            m.M42 = (t.X * parent.M12) + (t.Y * parent.M22) + (t.Z * parent.M32) + parent.M42;
            m.M43 = (t.X * parent.M13) + (t.Y * parent.M23) + (t.Z * parent.M33) + parent.M43;
            m.M44 = (t.X * parent.M14) + (t.Y * parent.M24) + (t.Z * parent.M34) + parent.M44;
            return m;
        }
        return local * parent;
    }

    /// <summary>
    /// In a flat matrix points of the local plane keep z near 0, where Project would scale by about
    /// 1 and can be left out.
    /// </summary>
    private static bool IsFlat(in Matrix4x4 m) =>
        MathF.Abs(m.M13) < 1e-6f && MathF.Abs(m.M23) < 1e-6f && MathF.Abs(m.M31) < 1e-6f && MathF.Abs(m.M32) < 1e-6f && MathF.Abs(m.M43) < 1e-3f;

    private static float InheritedAlpha(Transform? t)
    {
        var alpha = 1f;
        for (; t is not null; t = t.parent)
        {
            var g = t.sceneObject.GetComponent<CanvasGroup>();
            if (g is { enabled: true })
            {
                // Multiplied before the break, as a group that ignores its parents still applies
                // its own opacity.
                alpha *= g.alpha;
                if (g.ignoreParentGroups)
                {
                    break;
                }
            }
        }
        return alpha;
    }

    private (bool, Rect) InheritedClip(Transform? t)
    {
        var has = false;
        var clip = default(Rect);
        for (; t is not null; t = t.parent)
        {
            if (t is RectTransform rt && t.sceneObject.GetComponent<RectMask>() is { enabled: true })
            {
                var b = ScreenBounds(rt, rt.localToWorldMatrix, true);
                // The first mask found sets the clip and later ones shrink it; until then the
                // default rectangle must not be used.
                clip = has ? clip.Intersect(b) : b;
                has = true;
            }
        }
        return (has, clip);
    }
}
