using System.Runtime.CompilerServices;

namespace Pelloria.Engine.UI;

/// <summary>
/// Horizontal spans of many items, found by binary search over their starts: the items that meet a
/// range, visited without touching the rest. Spans may be added in any order; the starts are sorted
/// again at the first query after an addition out of order. Each span may belong to a group (a kind of
/// item) for counting; searches meet every group. Queries allocate nothing.
/// </summary>
public sealed class SpanIndex
{
    // By the order added: each span's end, the item it stands for and its group.
    private float[] _end = [];
    private int[] _item = [];
    private byte[] _group = [];

    // The starts in ascending order, each with the place its span was added at.
    private float[] _sortedStart = [];
    private int[] _added = [];

    private int _count;
    private bool _sorted = true;

    // A span that starts this far left of a range can still reach into it.
    private float _widest;

    // Scratch for counting the most spans a range meets.
    private float[] _reach = [];

    public int Count => _count;

    /// <summary>Makes room for this many spans, so that adding up to them never regrows the arrays.</summary>
    public void Reserve(int capacity)
    {
        if (_end.Length >= capacity)
        {
            return;
        }
        Array.Resize(ref _end, capacity);
        Array.Resize(ref _item, capacity);
        Array.Resize(ref _group, capacity);
        Array.Resize(ref _sortedStart, capacity);
        Array.Resize(ref _added, capacity);
    }

    // Called for every note of a song as it loads, too soon for tiered compilation to have optimised it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(int item, float start, float end, byte group = 0)
    {
        if (_count == _end.Length)
        {
            Reserve(Math.Max(16, _count * 2));
        }
        if (_count > 0 && start < _sortedStart[_count - 1])
        {
            _sorted = false;
        }
        _end[_count] = end;
        _item[_count] = item;
        _group[_count] = group;
        _sortedStart[_count] = start;
        _added[_count] = _count;
        _widest = MathF.Max(_widest, end - start);
        _count++;
    }

    public void Clear()
    {
        _count = 0;
        _sorted = true;
        _widest = 0f;
    }

    /// <summary>Appends the items whose spans meet [from, to], in the order of their starts.</summary>
    public void Meeting(float from, float to, List<int> result)
    {
        ArgumentNullException.ThrowIfNull(result);
        Sort();
        for (var k = LowerBound(from - _widest); k < _count && _sortedStart[k] <= to; k++)
        {
            var i = _added[k];
            if (_end[i] >= from)
            {
                result.Add(_item[i]);
            }
        }
    }

    /// <summary>
    /// The most spans of the group that any one range <paramref name="widthUnits"/> wide meets, wherever it
    /// lies: what a view of that width can ever need at once. For a load, not a frame.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int MostMeeting(float widthUnits, byte group = 0)
    {
        Sort();
        // A range whose right edge has just passed a start meets that span and every earlier one that ends no
        // further left than the range's left edge. The ends of those still in reach are kept in ascending order
        // in _reach[head..tail): taken in start order they arrive almost sorted, so keeping them so costs
        // little, and those the range has left are dropped from the front.
        var head = 0;
        var tail = 0;
        var most = 0;
        for (var k = 0; k < _count; k++)
        {
            var slot = _added[k];
            if (_group[slot] != group)
            {
                continue;
            }
            var left = _sortedStart[k] - widthUnits;
            while (head < tail && _reach[head] < left)
            {
                head++;
            }
            if (tail == _reach.Length)
            {
                MakeReach(ref head, ref tail);
            }
            var end = _end[slot];
            var i = tail;
            while (i > head && _reach[i - 1] > end)
            {
                _reach[i] = _reach[i - 1];
                i--;
            }
            _reach[i] = end;
            tail++;
            most = Math.Max(most, tail - head);
        }
        return most;
    }

    private void Sort()
    {
        if (!_sorted)
        {
            Array.Sort(_sortedStart, _added, 0, _count);
            _sorted = true;
        }
    }

    // Room at the back of the reach: the dropped front is reused first, else the array doubles.
    private void MakeReach(ref int head, ref int tail)
    {
        var held = tail - head;
        if (head > 0 && held < _reach.Length / 2)
        {
            Array.Copy(_reach, head, _reach, 0, held);
        }
        else
        {
            var grown = new float[Math.Max(16, _reach.Length * 2)];
            Array.Copy(_reach, head, grown, 0, held);
            _reach = grown;
        }
        head = 0;
        tail = held;
    }

    // The first place in the start order at or after x.
    private int LowerBound(float x)
    {
        int lo = 0, hi = _count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_sortedStart[mid] < x)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        return lo;
    }
}
