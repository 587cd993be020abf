namespace Pelloria.Midi.Tests.Robustness;

/// <summary>
/// Damages valid files the ways storage and transfer do: flipped bits, inserted and deleted bytes,
/// truncation, and the front of one file joined to the back of another. The same seed gives the same cases.
/// </summary>
internal sealed class MidiMutator
{
    private readonly Random _random;
    private readonly byte[][] _seeds;

    public MidiMutator(int seed, IEnumerable<byte[]> seeds)
    {
        _random = new Random(seed);
        _seeds = seeds.ToArray();
        if (_seeds.Length == 0)
        {
            throw new ArgumentException("The mutator needs at least one valid file.", nameof(seeds));
        }
    }

    /// <summary>The next damaged file and how it was damaged.</summary>
    public (byte[] Bytes, string How) Next()
    {
        var source = Pick();
        var kind = _random.Next(6);
        var bytes = kind switch
        {
            0 => FlipBits(source),
            1 => InsertBytes(source),
            2 => DeleteBytes(source),
            3 => source[.._random.Next(source.Length)],
            4 => Splice(source, Pick()),
            _ => FlipBits(Splice(source, Pick())),
        };
        return (bytes, Kinds[kind]);
    }

    private static readonly string[] Kinds = ["bit flips", "insertions", "deletions", "truncation", "splice", "splice and bit flips"];

    private byte[] Pick() => _seeds[_random.Next(_seeds.Length)];

    private byte[] FlipBits(byte[] source)
    {
        var bytes = (byte[])source.Clone();
        for (var n = 1 + _random.Next(4); n > 0 && bytes.Length > 0; n--)
        {
            bytes[_random.Next(bytes.Length)] ^= (byte)(1 << _random.Next(8));
        }
        return bytes;
    }

    private byte[] InsertBytes(byte[] source)
    {
        var bytes = new List<byte>(source);
        for (var n = 1 + _random.Next(4); n > 0; n--)
        {
            // Bytes that matter to the format are likelier than noise: status bytes and VLQ continuations.
            var value = _random.Next(3) == 0 ? (byte)_random.Next(256) : Interesting[_random.Next(Interesting.Length)];
            bytes.Insert(_random.Next(bytes.Count + 1), value);
        }
        return [.. bytes];
    }

    private static readonly byte[] Interesting = [0x00, 0x7F, 0x80, 0x81, 0xFF, 0xF0, 0xF7, 0x90, 0x80, 0x2F, 0x51];

    private byte[] DeleteBytes(byte[] source)
    {
        var bytes = new List<byte>(source);
        for (var n = 1 + _random.Next(4); n > 0 && bytes.Count > 0; n--)
        {
            var at = _random.Next(bytes.Count);
            bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + _random.Next(3)));
        }
        return [.. bytes];
    }

    private byte[] Splice(byte[] front, byte[] back)
    {
        var cut = _random.Next(front.Length + 1);
        var from = _random.Next(back.Length + 1);
        return [.. front.AsSpan(0, cut), .. back.AsSpan(from)];
    }
}
