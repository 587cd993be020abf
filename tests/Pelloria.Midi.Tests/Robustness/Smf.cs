namespace Pelloria.Midi.Tests.Robustness;

/// <summary>Builds Standard MIDI File bytes by hand, including lengths that lie.</summary>
internal static class Smf
{
    public static byte[] Header(int format, int tracks, int division) =>
        [.. "MThd"u8, 0, 0, 0, 6, (byte)(format >> 8), (byte)format, (byte)(tracks >> 8), (byte)tracks, (byte)(division >> 8), (byte)division];

    /// <summary>A chunk whose length field is the payload's length unless one is given.</summary>
    public static byte[] Chunk(string id, byte[] payload, uint? declaredLength = null)
    {
        var n = declaredLength ?? (uint)payload.Length;
        return [.. System.Text.Encoding.ASCII.GetBytes(id), (byte)(n >> 24), (byte)(n >> 16), (byte)(n >> 8), (byte)n, .. payload];
    }

    public static byte[] Track(params byte[] events) => Chunk("MTrk", events);

    public static byte[] EndOfTrack => [0, 0xFF, 0x2F, 0];

    /// <summary>The shortest variable-length quantity for a value up to 0x0FFFFFFF.</summary>
    public static byte[] Vlq(int value)
    {
        var bytes = new List<byte> { (byte)(value & 0x7F) };
        for (value >>= 7; value > 0; value >>= 7)
        {
            bytes.Insert(0, (byte)(0x80 | (value & 0x7F)));
        }
        return [.. bytes];
    }

    public static byte[] Tempo(int delta, int microsecondsPerQuarter) =>
        [.. Vlq(delta), 0xFF, 0x51, 3, (byte)(microsecondsPerQuarter >> 16), (byte)(microsecondsPerQuarter >> 8), (byte)microsecondsPerQuarter];

    public static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();
}
