namespace Pelloria.Package.Tests;

/// <summary>The check that the Windows program opens no console, agreeing with what `file` reads from the same header.</summary>
public sealed class WindowsProgramTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pelloria-pe-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [NeedsToolsTheory("file")]
    [InlineData(2, "(GUI)")]
    [InlineData(3, "(console)")]
    public void TheSubsystemIsReadWhereWindowsReadsIt(int subsystem, string fileSays)
    {
        var path = Path.Combine(_folder, "Pelloria.exe");
        File.WriteAllBytes(path, MinimalProgram(subsystem));

        Assert.Contains(fileSays, OutsideTool.Succeed("file", path), StringComparison.Ordinal);
        Assert.Equal(subsystem, ArchiveCheck.WindowsSubsystem(File.ReadAllBytes(path)));
    }

    [Fact]
    public void AFileThatIsNoWindowsProgramIsRefusedWithAReason()
    {
        var elf = "\x7FELF"u8.ToArray().Concat(new byte[200]).ToArray();
        var cut = MinimalProgram(2)[..0x90];

        Assert.Contains("'MZ'", Assert.Throws<PackagingException>(() => ArchiveCheck.WindowsSubsystem(elf)).Message, StringComparison.Ordinal);
        Assert.Contains("PE header", Assert.Throws<PackagingException>(() => ArchiveCheck.WindowsSubsystem(cut)).Message, StringComparison.Ordinal);
    }

    // A DOS header pointing at a PE header for x86-64 with a 64-bit optional header: enough for `file`.
    private static byte[] MinimalProgram(int subsystem)
    {
        var bytes = new byte[0x200];
        bytes[0] = (byte)'M';
        bytes[1] = (byte)'Z';
        BitConverter.TryWriteBytes(bytes.AsSpan(0x3C), 0x80);
        "PE\0\0"u8.CopyTo(bytes.AsSpan(0x80));
        BitConverter.TryWriteBytes(bytes.AsSpan(0x84), (ushort)0x8664); // machine
        BitConverter.TryWriteBytes(bytes.AsSpan(0x86), (ushort)1); // sections
        BitConverter.TryWriteBytes(bytes.AsSpan(0x94), (ushort)240); // optional header size
        BitConverter.TryWriteBytes(bytes.AsSpan(0x96), (ushort)0x22); // executable, large addresses
        BitConverter.TryWriteBytes(bytes.AsSpan(0x98), (ushort)0x20B); // PE32+
        BitConverter.TryWriteBytes(bytes.AsSpan(0x98 + 68), (ushort)subsystem);
        return bytes;
    }
}
