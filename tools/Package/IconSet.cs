using System.Globalization;

namespace Pelloria.Package;

/// <summary>The app icon in every form the platforms want, all made from the one drawing, icon/pelloria.svg.</summary>
internal sealed class IconSet
{
    /// <summary>The PNG sizes rendered; the hicolor theme on Linux takes each as its own folder.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512, 1024];

    private IconSet(string svgPath, IReadOnlyDictionary<int, string> pngs)
    {
        SvgPath = svgPath;
        Pngs = pngs;
    }

    public string SvgPath { get; }

    /// <summary>PNG files by pixel size.</summary>
    public IReadOnlyDictionary<int, string> Pngs { get; }

    public string IcoPath => Path.Combine(Path.GetDirectoryName(Pngs[16])!, "Pelloria.ico");

    public string IcnsPath => Path.Combine(Path.GetDirectoryName(Pngs[16])!, "Pelloria.icns");

    /// <summary>Renders the drawing with rsvg-convert (Debian's librsvg2-bin) and packs the .ico and .icns.</summary>
    public static IconSet Make(string svgPath, string folder)
    {
        Directory.CreateDirectory(folder);
        var pngs = new Dictionary<int, string>();
        foreach (var size in Sizes)
        {
            var png = Path.Combine(folder, $"pelloria-{size}.png");
            Tools.Run("rsvg-convert", ["--width", size.ToString(CultureInfo.InvariantCulture), "--height", size.ToString(CultureInfo.InvariantCulture), "--output", png, svgPath]);
            pngs[size] = png;
        }
        var set = new IconSet(svgPath, pngs);
        var bytes = pngs.ToDictionary(p => p.Key, p => File.ReadAllBytes(p.Value));
        File.WriteAllBytes(set.IcoPath, IconContainers.Ico(bytes));
        File.WriteAllBytes(set.IcnsPath, IconContainers.Icns(bytes));
        return set;
    }
}
