using System.Globalization;
using Pelloria.Engine.Content;
using Pelloria.Engine.Diagnostics;

namespace Pelloria.Story;

/// <summary>
/// Finds the book in the assets folder: one page per alignment file Story/Alignment/Page{n}.json, n from 1
/// up to the highest number present. A gap in the numbering is a page without its file. Files numbered
/// beyond <see cref="MaxPages"/> are no pages of a book a child reads; they are left out with a warning.
/// </summary>
internal static class StoryContent
{
    public const string AlignmentFolder = "Story/Alignment";

    /// <summary>The most pages a book may have.</summary>
    public const int MaxPages = 500;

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
        var beyond = 0;
        var firstBeyond = string.Empty;
        foreach (var file in Directory.GetFiles(folder, "Page*.json"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var digits = name.AsSpan(4);
            if (!int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || !n.ToString(CultureInfo.InvariantCulture).AsSpan().SequenceEqual(digits) || n < 1)
            {
                continue;
            }
            if (n > MaxPages)
            {
                if (beyond++ == 0)
                {
                    firstBeyond = Path.GetFileName(file);
                }
                continue;
            }
            highest = Math.Max(highest, n);
        }
        if (beyond > 0)
        {
            Log.Warning("{0} alignment file(s) are numbered beyond the {1} pages a book may have (such as {2}); they are left out.", beyond, MaxPages, firstBeyond);
        }
        return highest;
    }
}
