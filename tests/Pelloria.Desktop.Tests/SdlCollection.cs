namespace Pelloria.Desktop.Tests;

/// <summary>SDL is process-wide state: tests that start the program run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SdlCollection
{
    public const string Name = "SDL";
}
