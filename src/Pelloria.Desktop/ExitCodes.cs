namespace Pelloria.Desktop;

/// <summary>Process exit codes of the desktop program.</summary>
public static class ExitCodes
{
    public const int Success = 0;

    /// <summary>The game or the backend failed while running; the log says why.</summary>
    public const int Failure = 1;

    /// <summary>The program could not start as asked: a bad command line, or no display.</summary>
    public const int Usage = 2;
}
