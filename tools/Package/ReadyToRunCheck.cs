using System.Reflection.PortableExecutable;

namespace Pelloria.Package;

/// <summary>
/// Whether an assembly carries code compiled ahead of time (ReadyToRun), which is what lets the published
/// program reach its first frame without waiting for the JIT.
/// </summary>
internal static class ReadyToRunCheck
{
    /// <summary>Our own assemblies, which the publish must have compiled ahead.</summary>
    public static readonly string[] OwnAssemblies = ["Pelloria.dll", "Pelloria.Engine.dll", "Pelloria.Midi.dll", "Pelloria.Desktop.dll"];

    public static bool IsReadyToRun(string path)
    {
        using var stream = File.OpenRead(path);
        using var reader = new PEReader(stream);
        // Crossgen2 fills the managed native header of the CLR header; an IL-only assembly leaves it empty.
        return reader.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
    }

    /// <summary>The assemblies of a published folder that were left as IL only.</summary>
    public static IEnumerable<string> NotCompiled(string folder) =>
        OwnAssemblies.Where(a => !IsReadyToRun(Path.Combine(folder, a)));
}
