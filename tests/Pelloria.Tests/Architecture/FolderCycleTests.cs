/*
 * Checks the game's source text for folders that depend on each other, through FolderGraph, which
 * matches text and compiles nothing. Two tests run on the real project: GameProjectFolder finds it
 * from the test's output directory, GameSources reads its files, and the cycles or offending
 * references must come out empty. The other tests pass small sources written inline, so they pin
 * down what counts as a use and how a circle is reported without reading the disk. When a
 * real-source test fails, its message lists the uses that caused it.
 */
namespace Pelloria.Tests.Architecture;

/// <summary>
/// The game's folders are its rooms: each subsystem keeps its controller, layout and paths, and the
/// shared look is used by all of them and uses none. Two folders that use each other, directly or round
/// a longer circle, can no longer be read or changed one at a time.
/// </summary>
public sealed class FolderCycleTests
{
    [Fact]
    public void No_two_of_the_game_s_folders_use_each_other_round_a_circle()
    {
        var graph = new FolderGraph(GameSources());
        // A graph without references has no cycles either, so without this check a pattern that
        // matched nothing would let the test pass.
        Assert.NotEmpty(graph.References);
        var cycles = graph.Cycles();
        Assert.True(cycles.Count == 0, string.Join("\n", cycles.Select(FolderGraph.Describe)));
    }

    [Fact]
    public void The_shared_look_uses_no_other_folder_of_the_game()
    {
        var uses = new FolderGraph(GameSources()).References.Where(r => r.From == "Look").ToList();
        Assert.True(uses.Count == 0, string.Join("\n", uses.Select(r => $"{r.File} uses {r.Type} from {r.To}")));
    }

    [Fact]
    public void A_circle_is_reported_with_the_uses_that_make_it()
    {
        var graph = new FolderGraph([
            new("Look", "Palette.cs", "public static class Palette { public static int Red => KeySet.Count; }"),
            new("Keys", "KeySet.cs", "public static class KeySet { public static int Count => 3; int Tint => Palette.Red; }"),
            new("Book", "Book.cs", "public sealed class Book { int c = Palette.Red + KeySet.Count; }"),
        ]);

        // Book uses both other folders but nothing uses Book, so it forms a group of one and
        // Cycles leaves it out.
        var cycle = Assert.Single(graph.Cycles());
        Assert.Equal(
            "folders in a circle: Keys, Look\n  Keys → Look: KeySet.cs uses Palette\n  Look → Keys: Palette.cs uses KeySet",
            FolderGraph.Describe(cycle));
    }

    // What the palette's file says of the key set, and whether that is a use of it.
    [Theory]
    [InlineData("int n = KeySet.Count;", true)]
    [InlineData("int n = global::KeySet.Count;", true)]
    [InlineData("string s = $\"{KeySet.Count} keys\";", true)]
    [InlineData("// the colours follow KeySet", false)]
    [InlineData("/* KeySet */ int n;", false)]
    [InlineData("string s = \"KeySet\";", false)]
    [InlineData("string s = @\"a \"\"KeySet\"\" b\";", false)]
    [InlineData("string s = \"\"\"\n KeySet \"\n \"\"\";", false)]
    [InlineData("char q = '\"'; string s = \"KeySet\";", false)]
    [InlineData("int n = tints.KeySet;", false)]
    public void Only_code_that_names_a_type_counts_as_a_use(string paletteCode, bool circle)
    {
        // Keys uses Look in every case, through Palette.Red, so a circle exists exactly when
        // paletteCode makes Look use Keys.
        var graph = new FolderGraph([
            new("Look", "Palette.cs", $"public static class Palette {{ {paletteCode} }}"),
            new("Keys", "KeySet.cs", "public static class KeySet { public static int Count => 3; int Tint => Palette.Red; }"),
        ]);

        Assert.Equal(circle, graph.Cycles().Count == 1);
    }

    [Fact]
    public void A_name_declared_in_two_namespaces_is_the_one_the_file_sees()
    {
        // The bare Scene resolves through the using to Pelloria.Story, while SongBook.Scene
        // matches the end of Pelloria.SongBook. References carry the folder, Shell, and not the
        // namespace, Pelloria.Start.
        var graph = new FolderGraph([
            new("Story", "Scene.cs", "namespace Pelloria.Story;\npublic sealed class Scene { }"),
            new("SongBook", "Scene.cs", "namespace Pelloria.SongBook;\npublic sealed class Scene { }"),
            new("Shell", "Menu.cs", "namespace Pelloria.Start;\nusing Pelloria.Story;\nclass Menu { Scene s; SongBook.Scene b; }"),
        ]);

        Assert.Equal(
            [("Shell", "SongBook", "Scene"), ("Shell", "Story", "Scene")],
            graph.References.Select(r => (r.From, r.To, r.Type)).Order());
    }

    // Every .cs file of the game, by the folder it sits in (files at the project's root in ".").
    private static List<SourceFile> GameSources()
    {
        var root = GameProjectFolder();
        // Separators become / first, because the filters and the folder cut look for that
        // character: Keys/KeySet.cs gives Keys, and Menu.cs gives a dot. Only bin and obj directly
        // under the project are skipped. Ordinal sorting keeps the order independent of the file
        // system.
        return Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Select(path => Path.GetRelativePath(root, path).Replace('\\', '/'))
            .Where(relative => !relative.StartsWith("obj/", StringComparison.Ordinal) && !relative.StartsWith("bin/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(relative => new SourceFile(
                relative.Contains('/', StringComparison.Ordinal) ? relative[..relative.IndexOf('/', StringComparison.Ordinal)] : ".",
                relative,
                File.ReadAllText(Path.Combine(root, relative))))
            .ToList();
    }

    private static string GameProjectFolder()
    {
        // Climbs one parent at a time until the project file is found below; Parent is null at the
        // root, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var project = Path.Combine(dir.FullName, "src", "Pelloria", "Pelloria.csproj");
            if (File.Exists(project))
            {
                return Path.GetDirectoryName(project)!;
            }
        }
        throw new DirectoryNotFoundException($"src/Pelloria not found above {AppContext.BaseDirectory}");
    }
}
