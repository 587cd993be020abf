namespace Pelloria.Desktop;

/// <summary>Either parsed options or the reason the command line was refused.</summary>
public sealed record OptionsParseResult(DesktopOptions? Options, string? Error)
{
    public bool Succeeded => Options is not null;
}
