namespace Pelloria.Midi.Tests;

/// <summary>A fact that is skipped outside CI, naming the package, when a program or file it checks against is missing.</summary>
public sealed class RequiresFactAttribute : FactAttribute
{
    public RequiresFactAttribute(string? program = null, string? file = null) =>
        Skip = OutsideTools.SkipReason([.. new[] { program, file }.OfType<string>()]);
}

/// <summary>A theory that is skipped outside CI, naming the package, when a program it checks against is missing.</summary>
public sealed class RequiresTheoryAttribute : TheoryAttribute
{
    public RequiresTheoryAttribute(string program) => Skip = OutsideTools.SkipReason(program);
}
