namespace Pelloria.Midi.Tests;

/// <summary>A fact that is skipped, with the reason, when a program or file it checks against is missing.</summary>
public sealed class RequiresFactAttribute : FactAttribute
{
    public RequiresFactAttribute(string? program = null, string? file = null)
    {
        if (program is not null && TestFiles.FindProgram(program) is null)
        {
            Skip = $"'{program}' is not installed (apt-get install {program}); this test checks our output with it.";
        }
        else if (file is not null && !File.Exists(file))
        {
            Skip = $"'{file}' is missing; this test compares against it.";
        }
    }
}

/// <summary>A theory that is skipped, with the reason, when a program it checks against is missing.</summary>
public sealed class RequiresTheoryAttribute : TheoryAttribute
{
    public RequiresTheoryAttribute(string program)
    {
        if (TestFiles.FindProgram(program) is null)
        {
            Skip = $"'{program}' is not installed (apt-get install {program}); this test checks our output with it.";
        }
    }
}
