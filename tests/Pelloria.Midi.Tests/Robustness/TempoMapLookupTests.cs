namespace Pelloria.Midi.Tests.Robustness;

public sealed class TempoMapLookupTests
{
    [Fact]
    public void Every_tick_and_time_finds_the_tempo_in_force_among_many_changes()
    {
        // 96 ticks a quarter; the tempo alternates 500000 / 250000 µs every quarter, so an even quarter
        // lasts 500 ms, an odd one 250 ms, and quarter q starts at 750 × (q / 2) + 500 × (q % 2) ms.
        var changes = Enumerable.Range(0, 1001).Select(q => ((long)q * 96, q % 2 == 0 ? 500000 : 250000));
        var map = new TempoMap(96, changes);

        foreach (var q in new[] { 0, 1, 2, 3, 500, 501, 999, 1000 })
        {
            var startMs = 750.0 * (q / 2) + 500 * (q % 2);
            var quarterMs = q % 2 == 0 ? 500.0 : 250.0;
            Assert.Equal(startMs, map.TicksToMilliseconds(q * 96L), 6);
            Assert.Equal(startMs + quarterMs / 2, map.TicksToMilliseconds(q * 96L + 48), 6);
            Assert.Equal(q * 96L + 48, map.MillisecondsToTick(startMs + quarterMs / 2));
            Assert.Equal(q * 96L, map.MillisecondsToTick(startMs));
        }
    }
}
