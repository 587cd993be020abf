using System.Runtime.CompilerServices;
using System.Text;
using Pelloria.Engine.Hosting;

namespace Pelloria.Tests.Story;

/// <summary>
/// A story in a temporary assets folder: the shipped fonts, alignment files (the fixture book or pages
/// written by the test) and silent narration clips of the right lengths. Hosts started on it run "Story".
/// </summary>
internal sealed class StoryBook : IDisposable
{
    private static readonly string FixtureAlignment = Path.Combine(SourceFolder(), "Fixtures", "Book", "Story", "Alignment");

    public StoryBook()
    {
        Root = Directory.CreateTempSubdirectory("pelloria-story-").FullName;
        var fonts = Path.Combine(Root, "fonts");
        Directory.CreateDirectory(fonts);
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"), "*.ttf"))
        {
            File.Copy(file, Path.Combine(fonts, Path.GetFileName(file)));
        }
        Directory.CreateDirectory(AlignmentFolder);
        Directory.CreateDirectory(Path.Combine(Root, "VO"));
    }

    public string Root { get; }

    public string AlignmentFolder => Path.Combine(Root, "Story", "Alignment");

    /// <summary>The four fixture pages, each with a silent clip a little longer than its last word.</summary>
    public static StoryBook WithFixturePages()
    {
        var book = new StoryBook();
        foreach (var file in Directory.GetFiles(FixtureAlignment, "Page*.json"))
        {
            File.Copy(file, Path.Combine(book.AlignmentFolder, Path.GetFileName(file)));
        }
        for (var n = 1; n <= 4; n++)
        {
            book.WriteClip(n, 20f);
        }
        return book;
    }

    public void WritePage(int n, string json) => File.WriteAllText(Path.Combine(AlignmentFolder, $"Page{n}.json"), json, new UTF8Encoding(false));

    /// <summary>Writes a silent 16-bit mono WAV file "VO/Page{n}.wav".</summary>
    public void WriteClip(int n, float seconds, int rate = 8000) =>
        SilentWav.Write(Path.Combine(Root, "VO", $"Page{n}.wav"), seconds, rate);

    public HeadlessHost Start(string scene = "Story") =>
        PelloriaApp.CreateHeadless(new HostOptions { StartScene = scene, AssetsDirectory = Root });

    // The fixtures are read where they lie in the source tree, beside this file.
    private static string SourceFolder([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
