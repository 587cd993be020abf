using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Pelloria.Engine.Tests.Audio;

/// <summary>Finds the committed fixture files next to this source file, and reads sox's raw answers.</summary>
internal static class AudioFixtures
{
    public static string PathOf(string name) => System.IO.Path.Combine(Folder(), "Fixtures", name);

    public static byte[] Bytes(string name) => File.ReadAllBytes(PathOf(name));

    /// <summary>Raw little-endian 32-bit floats as sox wrote them.</summary>
    public static float[] RawFloats(string name)
    {
        var bytes = Bytes(name);
        var values = new float[bytes.Length / 4];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(i * 4));
        }
        return values;
    }

    private static string Folder([CallerFilePath] string file = "") => System.IO.Path.GetDirectoryName(file)!;
}
