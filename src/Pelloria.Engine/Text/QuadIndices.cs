namespace Pelloria.Engine.Text;

/// <summary>Triangle indices for runs of quads (bottom-left, top-left, top-right, bottom-right), shared and grown on demand.</summary>
public static class QuadIndices
{
    private static int[] _shared = [];

    public static ReadOnlySpan<int> For(int quads)
    {
        var shared = _shared;
        if (shared.Length < quads * 6)
        {
            // Another thread may grow it at the same time; each keeps the array it made.
            var capacity = Math.Max(quads, shared.Length / 6 * 2);
            var indices = new int[capacity * 6];
            for (var q = 0; q < capacity; q++)
            {
                var v = q * 4;
                var i = q * 6;
                indices[i] = v;
                indices[i + 1] = v + 1;
                indices[i + 2] = v + 2;
                indices[i + 3] = v + 2;
                indices[i + 4] = v + 3;
                indices[i + 5] = v;
            }
            _shared = indices;
            shared = indices;
        }
        return shared.AsSpan(0, quads * 6);
    }
}
