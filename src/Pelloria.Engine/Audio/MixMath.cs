/*
 * Sums source into destination in place, whole vectors first, then the leftover samples singly;
 * destination must be at least as long as source.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Pelloria.Engine.Audio;

internal static class MixMath
{
    public static void Add(Span<float> destination, ReadOnlySpan<float> source)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated && source.Length >= Vector<float>.Count)
        {
            var dst = MemoryMarshal.Cast<float, Vector<float>>(destination);
            var src = MemoryMarshal.Cast<float, Vector<float>>(source);
            var count = Math.Min(dst.Length, src.Length);
            for (var v = 0; v < count; v++)
            {
                dst[v] += src[v];
            }
            // With 8-float vectors and 19 samples, count is 2 and the loop below adds samples 16
            // to 18.
            i = count * Vector<float>.Count;
        }
        for (; i < source.Length; i++)
        {
            destination[i] += source[i];
        }
    }
}
