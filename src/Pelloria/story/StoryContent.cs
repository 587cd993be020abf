using System.Globalization;
using Pelloria.Engine.Content;

namespace Pelloria.Story;

/// <summary>
/// Finds the book in the assets folder: one page per alignment file Story/Alignment/Page{n}.json, n from 1
/// up to the highest number present. A gap in the numbering is a page without its file.
/// </summary>
internal static class StoryContent
{
    public const string AlignmentFolder = "Story/Alignment";

    /// <summary>The alignment file of every page, in page order; null where a page's file is missing.</summary>
    public static List<TextAsset?> FindAlignmentFiles(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var files = new List<TextAsset?>();
        var pageCount = CountPages(Path.Combine(resources.AssetsRoot, AlignmentFolder));
        for (var n = 1; n <= pageCount; n++)
        {
            files.Add(resources.Load<TextAsset>(AlignmentFolder + "/Page" + n.ToString(CultureInfo.InvariantCulture)));
        }
        return files;
    }

    private static int CountPages(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return 0;
        }
        var highest = 0;
        foreach (var file in Directory.GetFiles(folder, "Page*.json"))
        {
            var digits = Path.GetFileNameWithoutExtension(file).AsSpan(4);
            if (int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > highest && n.ToString(CultureInfo.InvariantCulture).AsSpan().SequenceEqual(digits))
            {
                highest = n;
            }
        }
        return highest;
    }
}
