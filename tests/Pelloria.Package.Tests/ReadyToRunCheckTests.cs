namespace Pelloria.Package.Tests;

/// <summary>Telling compiled-ahead assemblies from IL-only ones, on assemblies whose kind is known.</summary>
public sealed class ReadyToRunCheckTests
{
    [Fact]
    public void TheRuntimesOwnLibraryIsCompiledAheadAndThisTestAssemblyIsNot()
    {
        // The shared runtime ships System.Private.CoreLib compiled ahead; a Debug test build is IL only.
        Assert.True(ReadyToRunCheck.IsReadyToRun(typeof(object).Assembly.Location));
        Assert.False(ReadyToRunCheck.IsReadyToRun(typeof(ReadyToRunCheckTests).Assembly.Location));
    }
}
