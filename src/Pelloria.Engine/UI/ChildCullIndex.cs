using System.Numerics;
using Pelloria.Engine.Scene;

namespace Pelloria.Engine.UI;

/// <summary>
/// For a parent with very many children under a clip (the bars of a long song), the children's
/// horizontal extents in the parent's space, sorted, so that a frame visits only those that can be
/// inside the clip. Kept current by comparing each child's version, which costs far less than
/// transforming every child each frame.
/// </summary>
internal sealed class ChildCullIndex
{
    private readonly SpanIndex _spans = new();
    private int[] _versions = [];
    private float[] _min = [];
    private float[] _max = [];
    private int _count;
    private int _childrenVersion = -1;
    private Vector2 _parentSize;

    public void Refresh(RectTransform parent)
    {
        var children = parent.ChildList;
        var size = parent.Size;
        var rebuild = _childrenVersion != parent.ChildrenVersion || _count != children.Count || size != _parentSize;
        if (rebuild)
        {
            _count = children.Count;
            _childrenVersion = parent.ChildrenVersion;
            _parentSize = size;
            // As much room as the parent keeps for children, so that a growing parent does not regrow these in a frame.
            Grow(Math.Max(_count, parent.ChildCapacity));
        }
        var moved = rebuild;
        for (var i = 0; i < _count; i++)
        {
            var child = children[i];
            if (!rebuild && _versions[i] == child.Version)
            {
                continue;
            }
            _versions[i] = child.Version;
            var (min, max) = Extent(child, Matrix4x4.Identity);
            moved |= min != _min[i] || max != _max[i];
            _min[i] = min;
            _max[i] = max;
        }
        if (!moved)
        {
            return;
        }
        _spans.Clear();
        for (var i = 0; i < _count; i++)
        {
            _spans.Add(i, _min[i], _max[i]);
        }
    }

    /// <summary>Appends, in sibling order, the children whose extents meet [xMin, xMax] (parent units).</summary>
    public void Visible(float xMin, float xMax, List<int> result)
    {
        result.Clear();
        _spans.Meeting(xMin, xMax, result);
        result.Sort();
    }

    /// <summary>Horizontal extent of a subtree in its parent's space.</summary>
    private static (float Min, float Max) Extent(Transform t, Matrix4x4 parentToIndex)
    {
        var m = t.localMatrix * parentToIndex;
        var min = float.PositiveInfinity;
        var max = float.NegativeInfinity;
        if (t is RectTransform rt)
        {
            var r = rt.rect;
            Span<float> xs = [r.xMin, r.xMax];
            Span<float> ys = [r.yMin, r.yMax];
            foreach (var x in xs)
            {
                foreach (var y in ys)
                {
                    var p = Vector3.Transform(new Vector3(x, y, 0f), m);
                    min = MathF.Min(min, p.X);
                    max = MathF.Max(max, p.X);
                }
            }
        }
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var (cmin, cmax) = Extent(children[i], m);
            min = MathF.Min(min, cmin);
            max = MathF.Max(max, cmax);
        }
        return float.IsInfinity(min) ? (0f, 0f) : (min, max);
    }

    private void Grow(int count)
    {
        if (_versions.Length >= count)
        {
            return;
        }
        var capacity = Math.Max(count, _versions.Length * 2);
        _versions = new int[capacity];
        _min = new float[capacity];
        _max = new float[capacity];
        _spans.Reserve(capacity);
    }
}
