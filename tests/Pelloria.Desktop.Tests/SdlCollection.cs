namespace Pelloria.Desktop.Tests;

/// <summary>SDL is process-wide state: tests that start the program run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
#pragma warning disable CA1711 // An xunit test collection, named as xunit names them.
public sealed class SdlCollection
#pragma warning restore CA1711
{
    public const string Name = "SDL";
}
