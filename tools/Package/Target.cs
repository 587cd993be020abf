namespace Pelloria.Package;

/// <summary>One platform we ship: its runtime identifier, what its archive is called and what it must hold.</summary>
internal sealed record Target(string Rid)
{
    public static readonly Target[] All = [new("linux-x64"), new("linux-arm64"), new("win-x64"), new("osx-x64"), new("osx-arm64")];

    /// <summary>linux, win or osx.</summary>
    public string Family => Rid[..Rid.IndexOf('-', StringComparison.Ordinal)];

    public string ExecutableName => Family == "win" ? "Pelloria.exe" : "Pelloria";

    /// <summary>The window library and the runtime, both native: an archive without them cannot start.</summary>
    public IReadOnlyList<string> NativeLibraries => Family switch
    {
        "linux" => ["libSDL3.so", "libcoreclr.so", "libhostfxr.so"],
        "win" => ["SDL3.dll", "coreclr.dll", "hostfxr.dll"],
        _ => ["libSDL3.dylib", "libcoreclr.dylib", "libhostfxr.dylib"],
    };

    /// <summary>The folder inside the archive that holds the program, its libraries and its assets.</summary>
    public string ProgramFolder(string version) => Family == "osx" ? "Pelloria.app/Contents/MacOS" : $"Pelloria-{version}-{Rid}";

    /// <summary>The assets folder inside the archive: beside the program, or in a macOS bundle's Resources.</summary>
    public string AssetsFolder(string version) => Family == "osx" ? "Pelloria.app/Contents/Resources/assets" : ProgramFolder(version) + "/assets";

    public string ArchiveName(string version) => $"Pelloria-{version}-{Rid}{(Family == "linux" ? ".tar.gz" : ".zip")}";

    public static Target? Find(string rid) => Array.Find(All, t => t.Rid == rid);
}
