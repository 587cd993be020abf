/*
 * Turns the command line into an exit code: a refused line prints its reason to standard error,
 * help and version print to standard output, and anything else starts the game, whose result is
 * returned.
 */
namespace Pelloria.Desktop;

internal static class Program
{
    // Main answers the command line itself: usage errors, --help and --version go straight to the terminal.
#pragma warning disable RS0030
    private static int Main(string[] args)
    {
        var parsed = DesktopOptionsParser.Parse(args);
        if (!parsed.Succeeded)
        {
            Console.Error.WriteLine("Pelloria: " + parsed.Error);
            Console.Error.WriteLine("Run with --help to see the options.");
            return ExitCodes.Usage;
        }
        // Succeeded is true only when Options is set, so the null-forgiving operator holds here.
        var options = parsed.Options!;
        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptionsParser.Usage);
            return ExitCodes.Success;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine("Pelloria " + AppVersion.Text);
            return ExitCodes.Success;
        }
        return DesktopApp.Run(options, GameFactory.Create);
    }
#pragma warning restore RS0030
}
