/*
 * Checks an index of numbered spans that answers two questions: which spans a range meets, and the
 * most spans that a range of a given width can meet anywhere. Small cases worked by hand fix the
 * treatment of touching edges, and seeded random data compares both answers with a plain check of
 * every span. Spans may carry a group, which the count can be limited to.
 */
using Pelloria.Engine.UI;

namespace Pelloria.Engine.Tests.UI;

public sealed class SpanIndexTests
{
    // Spans as (start, end); a range [from, to] meets a span that ends at its left edge or starts at its right.
    [Theory]
    [InlineData(new float[] { 0, 10, 5, 6, 20, 30 }, 6f, 9f, new[] { 0, 1 })]
    [InlineData(new float[] { 0, 10, 5, 6, 20, 30 }, 10f, 20f, new[] { 0, 2 })]
    [InlineData(new float[] { 0, 10, 5, 6, 20, 30 }, 10.5f, 19.5f, new int[0])]
    [InlineData(new float[] { 20, 30, 0, 100, 5, 6 }, 40f, 50f, new[] { 1 })]
    [InlineData(new float[] { 3, 3, 3, 3, 1, 2 }, 3f, 3f, new[] { 0, 1 })]
    public void A_range_meets_the_spans_that_overlap_it_added_in_any_order(float[] spans, float from, float to, int[] expected)
    {
        var index = new SpanIndex();
        for (var i = 0; i < spans.Length / 2; i++)
        {
            // A span's id is its pair's position in the array, which is what the expected lists
            // name.
            index.Add(i, spans[2 * i], spans[(2 * i) + 1]);
        }
        var found = new List<int>();

        index.Meeting(from, to, found);

        // Sorted first, so the order in which spans are found does not matter, but a span reported
        // twice would still fail.
        Assert.Equal(expected, found.Order());
    }

    // Worked by hand: a range 4 wide at [6, 10] meets [0, 10] and [5, 6]; nowhere does it reach three.
    // Widened to 10, [10, 20] meets [0, 10], [12, 13] and [20, 30].
    [Theory]
    [InlineData(4f, 2)]
    [InlineData(10f, 3)]
    [InlineData(0f, 2)]
    public void The_most_spans_a_range_can_meet_is_counted_wherever_it_lies(float width, int most)
    {
        var index = new SpanIndex();
        index.Add(0, 20, 30);
        index.Add(1, 0, 10);
        index.Add(2, 12, 13);
        index.Add(3, 5, 6);

        // Width 0 asks about a single point: at 5 it lies in both [0, 10] and [5, 6], hence 2.
        Assert.Equal(most, index.MostMeeting(width));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Searches_and_counts_agree_with_checking_every_span(int seed)
    {
        // A fixed seed makes a failing case repeatable.
        var random = new Random(seed);
        var spans = new List<(float Start, float End, byte Group)>();
        var index = new SpanIndex();
        for (var i = 0; i < 400; i++)
        {
            var start = random.NextSingle() * 1000f;
            // About one span in ten may be up to 300 long and the rest stay under 15, so some
            // spans start far before a range and still reach it.
            var length = random.Next(10) == 0 ? random.NextSingle() * 300f : random.NextSingle() * 15f;
            var group = (byte)random.Next(3);
            spans.Add((start, start + length, group));
            index.Add(i, start, start + length, group);
        }
        var found = new List<int>();
        for (var q = 0; q < 100; q++)
        {
            // Ranges start between -50 and 1050, so some lie partly or wholly beyond the spans'
            // starts at either end.
            var from = (random.NextSingle() * 1100f) - 50f;
            var to = from + (random.NextSingle() * 80f);
            found.Clear();

            // No group is given, and the expected ids are drawn from all three groups.
            index.Meeting(from, to, found);

            var expected = Enumerable.Range(0, spans.Count).Where(i => spans[i].Start <= to && spans[i].End >= from);
            Assert.Equal(expected, found.Order());
        }
        foreach (var width in (float[])[0f, 7f, 60f, 250f])
        {
            for (byte group = 0; group < 3; group++)
            {
                // The most is reached with the range's right edge on some span's start.
                var ofGroup = spans.Where(s => s.Group == group).ToList();
                // Counts the spans that meet [s.Start - width, s.Start]. Trying only these places
                // is enough: a range moved left until its right edge rests on the latest start
                // among the spans it meets loses none of them.
                var expected = ofGroup.Max(s => ofGroup.Count(o => o.Start <= s.Start && o.End >= s.Start - width));
                Assert.Equal(expected, index.MostMeeting(width, group));
            }
        }
    }

    [Fact]
    public void A_cleared_index_meets_nothing_and_is_filled_again()
    {
        var index = new SpanIndex();
        index.Add(7, 0, 500);
        index.Clear();
        index.Add(8, 40, 50);
        var found = new List<int>();

        // Span 7 covered 0 to 500 and would be met here, had it survived the clearing.
        index.Meeting(0f, 45f, found);

        Assert.Equal([8], found);
        // A range 1000 wide could take in both spans, so 1 shows that the count has forgotten the
        // first one too.
        Assert.Equal(1, index.MostMeeting(1000f));
    }
}
