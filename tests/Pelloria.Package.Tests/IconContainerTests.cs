using System.Globalization;
using System.Text.RegularExpressions;

namespace Pelloria.Package.Tests;

/// <summary>The .ico and .icns we pack, read back by Debian's icoutils and libicns.</summary>
public sealed partial class IconContainerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pelloria-icons-").FullName;
    private IconSet? _icons;

    // Made on first use: the container checks that need no outside tool run without rsvg-convert.
    private IconSet Icons => _icons ??= IconSet.Make(Path.Combine(AppContext.BaseDirectory, "icon", "pelloria.svg"), _folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [NeedsToolsFact("rsvg-convert", "icotool")]
    public void TheIcoListsEverySizeAndGivesBackTheVeryPictures()
    {
        var listing = OutsideTool.Succeed("icotool", "--list", Icons.IcoPath);

        var sizes = IcoEntry().Matches(listing).Select(m => (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture))).ToArray();
        Assert.Equal(IconContainers.IcoSizes.Select(s => (s, s)), sizes);
        Assert.All(IcoBits().Matches(listing), m => Assert.Equal("32", m.Groups[1].Value));

        // Every entry comes back byte for byte, the 256 one too (its size bytes written as 0).
        var extracted = Path.Combine(_folder, "out");
        Directory.CreateDirectory(extracted);
        OutsideTool.Succeed("icotool", "--extract", "--output=" + extracted, Icons.IcoPath);
        foreach (var size in IconContainers.IcoSizes)
        {
            var png = Assert.Single(Directory.GetFiles(extracted, $"*_{size}x{size}x32.png"));
            Assert.Equal(File.ReadAllBytes(Icons.Pngs[size]), File.ReadAllBytes(png));
        }
    }

    [NeedsToolsFact("rsvg-convert", "icns2png")]
    public void TheIcnsHoldsEveryPictureAtItsSizeTheSmallOnesAt1x()
    {
        var listing = OutsideTool.Succeed("icns2png", "--list", Icons.IcnsPath);

        Assert.Contains($"Icon family size is {new FileInfo(Icons.IcnsPath).Length} bytes", listing, StringComparison.Ordinal);
        Assert.Contains("10 elements total", listing, StringComparison.Ordinal);
        // libicns knows these three types by size; the others (icp4, icp5, ic07, ic11 to ic14) it lists
        // without decoding, by their length: the 16 and 32 pixel pictures at 1x are there.
        Assert.Contains("'ic08' 256x256 32-bit", listing, StringComparison.Ordinal);
        Assert.Contains("'ic09' 512x512 32-bit", listing, StringComparison.Ordinal);
        Assert.Contains("'ic10' 1024x1024 32-bit", listing, StringComparison.Ordinal);
        Assert.Contains($"'ic07' 0x0 0-bit ({new FileInfo(Icons.Pngs[128]).Length} bytes)", listing, StringComparison.Ordinal);
        Assert.Contains($"'icp4' 0x0 0-bit ({new FileInfo(Icons.Pngs[16]).Length} bytes)", listing, StringComparison.Ordinal);
        Assert.Contains($"'icp5' 0x0 0-bit ({new FileInfo(Icons.Pngs[32]).Length} bytes)", listing, StringComparison.Ordinal);
    }

    [Fact]
    public void ContainersRefuseAnEmptySet()
    {
        Assert.Throws<ArgumentException>(() => IconContainers.Ico(new Dictionary<int, byte[]>()));
        Assert.Throws<ArgumentException>(() => IconContainers.Icns(new Dictionary<int, byte[]> { [24] = [1, 2, 3] }));
    }

    [GeneratedRegex(@"--width=(\d+) --height=(\d+)")]
    private static partial Regex IcoEntry();

    [GeneratedRegex(@"--bit-depth=(\d+)")]
    private static partial Regex IcoBits();
}
