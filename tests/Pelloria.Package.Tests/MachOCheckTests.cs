/*
 * Tests MachOCheck.IsSigned on byte arrays made in memory, so no macOS file or tool is needed. Its
 * answer has three values: true with a signature command, false for a Mach-O without one, and null
 * for anything else. MachO builds a well-formed header and command list, which the tests pass on
 * whole or damage first.
 */
using System.Buffers.Binary;

namespace Pelloria.Package.Tests;

/// <summary>Finding a Mach-O file's code signature among its load commands.</summary>
public sealed class MachOCheckTests
{
    private const uint Segment = 0x19;
    private const uint Symbols = 0x02;
    private const uint CodeSignature = 0x1D;

    [Theory]
    [InlineData(new[] { Segment, Symbols, CodeSignature }, true)]
    [InlineData(new[] { CodeSignature }, true)]
    [InlineData(new[] { Segment, Symbols }, false)]
    [InlineData(new uint[0], false)]
    public void TheSignatureIsFoundAmongTheLoadCommands(uint[] commands, bool hasSignature) =>
        Assert.Equal(hasSignature, MachOCheck.IsSigned(MachO(commands)));

    [Fact]
    public void OtherFilesAreNoMachO()
    {
        Assert.Null(MachOCheck.IsSigned([0x7F, (byte)'E', (byte)'L', (byte)'F', .. new byte[60]]));
        Assert.Null(MachOCheck.IsSigned("{\"runtimeOptions\": {}}"u8));
        // A 32-bit or big-endian Mach-O is not among what we ship.
        var big = MachO([CodeSignature]);
        // Turns the first bytes from CF FA ED FE into FE ED FA CF; the rest, signature command
        // included, stays, so the null comes from the magic number alone.
        BinaryPrimitives.WriteUInt32BigEndian(big, 0xFEEDFACF);
        Assert.Null(MachOCheck.IsSigned(big));
    }

    [Fact]
    public void ACutOrBrokenLoadCommandListCountsAsUnsigned()
    {
        // 48 bytes are the 32 of the header and 16 of the first command's 24, while the header
        // still promises two commands.
        var cut = MachO([Segment, CodeSignature])[..48];
        var zeroSized = MachO([Segment, CodeSignature]);
        // Offset 36 is the first command's size field (32 + 4). A reader that advances by a size
        // of 0 would stay on that command forever.
        BinaryPrimitives.WriteUInt32LittleEndian(zeroSized.AsSpan(36), 0);

        Assert.False(MachOCheck.IsSigned(cut));
        Assert.False(MachOCheck.IsSigned(zeroSized));
    }

    // A 64-bit little-endian Mach-O header followed by load commands of 24 bytes each.
    private static byte[] MachO(uint[] commands)
    {
        // Two commands give 32 + 48 = 80 bytes. Beyond its type and size, a command's remaining 16
        // bytes stay zero.
        var bytes = new byte[32 + (24 * commands.Length)];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, 0xFEEDFACF);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), 0x0100000C); // arm64
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(12), 2); // an executable
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(16), (uint)commands.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(20), (uint)(24 * commands.Length));
        for (var i = 0; i < commands.Length; i++)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(32 + (24 * i)), commands[i]);
            BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(36 + (24 * i)), 24);
        }
        return bytes;
    }
}
