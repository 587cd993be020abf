namespace Pelloria.Engine.Tests.Logging;

/// <summary>
/// Keeps what is written to standard error while it lives. Standard error is one for the whole process,
/// so the tests that use this run in <see cref="StandardErrorGroup"/>, alone.
/// </summary>
internal sealed class StandardErrorCapture : IDisposable
{
    private readonly TextWriter _previous = Console.Error;
    private readonly StringWriter _kept = new();

    public StandardErrorCapture() => Console.SetError(TextWriter.Synchronized(_kept));

    public string Text => _kept.ToString();

    public void Dispose() => Console.SetError(_previous);
}

/// <summary>Tests that read standard error, run with no other test beside them.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StandardErrorGroup
{
    public const string Name = "Standard error";
}
