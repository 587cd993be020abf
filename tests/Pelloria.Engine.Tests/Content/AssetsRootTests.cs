using Pelloria.Engine.Content;

namespace Pelloria.Engine.Tests.Content;

/// <summary>Where the program finds its assets in each layout it is shipped in.</summary>
public sealed class AssetsRootTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pelloria-assets-root-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    // A Linux or Windows folder: the assets beside the program.
    [InlineData("Pelloria-1.0.0-linux-x64", "Pelloria-1.0.0-linux-x64/assets")]
    // A macOS bundle: the program in Contents/MacOS, its assets in Contents/Resources.
    [InlineData("Pelloria.app/Contents/MacOS", "Pelloria.app/Contents/Resources/assets")]
    // A program built in a source tree, below the repository's assets.
    [InlineData("src/bin/Release", "assets")]
    public void TheAssetsAreFoundWhereTheLayoutKeepsThem(string program, string assets)
    {
        Directory.CreateDirectory(Path.Combine(_folder, program));
        Directory.CreateDirectory(Path.Combine(_folder, assets, "fonts"));

        // AppContext.BaseDirectory ends with a separator.
        var found = ResourceRegistry.AssetsRootFor(Path.Combine(_folder, program) + Path.DirectorySeparatorChar);

        Assert.Equal(Path.GetFullPath(Path.Combine(_folder, assets)), Path.GetFullPath(found));
    }
}
