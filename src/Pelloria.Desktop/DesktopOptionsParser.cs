/*
 * Folds the arguments, left to right, into an immutable options record that is swapped for a
 * changed copy at each step, so the last of a repeated option wins. Plain switches are set in the
 * loop itself, while options with a value go through a second method that checks the value and
 * hands back an error text or null. The first error ends the parse with a result that has no
 * options. Help and version only set flags, so the arguments after them are still checked and can
 * still fail.
 */
using System.Globalization;
using Pelloria.Engine.Platform;

namespace Pelloria.Desktop;

/// <summary>Turns the command line into <see cref="DesktopOptions"/>; never throws on bad input.</summary>
public static class DesktopOptionsParser
{
    /// <summary>
    /// The defaults named in this text (1 frame, 1920x1080) are typed by hand and must be kept
    /// equal to the initial values in DesktopOptions.
    /// </summary>
    public static readonly string Usage =
        $"""
        Usage: Pelloria [options]
          --scene NAME           start in the named scene: {SceneList} (any case)
          --device desktop|phone run on the window, or on a simulated 2400x1080 phone drawn inside it
          --data-dir DIR         keep songs, preferences and the log file in DIR
          --fullscreen           start fullscreen (F11 toggles)
          --mute                 play no sound
          --verbose              show every log line on the console, not only warnings and errors
          --screenshot FILE      render offscreen (no display needed), write FILE as PNG and exit
          --frames N             frames to run before the screenshot (default 1)
          --size WxH             window or screenshot size in pixels (default 1920x1080)
          --version              show the version and exit
          --help                 show this text
        """;

    /// <summary>
    /// Computed on each call, so it is ready while the static Usage above is being initialised; a
    /// static field declared down here would still be null then.
    /// </summary>
    private static string SceneList => string.Join(", ", PelloriaApp.SceneNames);

    public static OptionsParseResult Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new DesktopOptions { StartScene = PelloriaApp.StartScene };
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--help" or "-h":
                    options = options with { ShowHelp = true };
                    break;
                case "--version":
                    options = options with { ShowVersion = true };
                    break;
                case "--fullscreen":
                    options = options with { Fullscreen = true };
                    break;
                case "--mute":
                    options = options with { Mute = true };
                    break;
                case "--verbose":
                    options = options with { Verbose = true };
                    break;
                case "--scene" or "--device" or "--data-dir" or "--screenshot" or "--frames" or "--size":
                    // The bounds test comes first, so an option standing last never reads past the
                    // end. The next argument counts as the value even when it starts with dashes:
                    // "--frames --mute" fails on the value '--mute'.
                    if (i + 1 >= args.Count || args[i + 1].Length == 0)
                    {
                        return Fail($"The option '{arg}' needs a value.");
                    }
                    // Stepping i here keeps the loop from reading the value as an option: with
                    // "--frames 3 --mute", i goes from 0 to 1, and the loop moves on to 2.
                    var error = Apply(ref options, arg, args[++i]);
                    if (error is not null)
                    {
                        return Fail(error);
                    }
                    break;
                default:
                    return Fail($"Unknown option '{arg}'.");
            }
        }
        // Tested after the loop because --screenshot may follow --frames. An explicit "--frames 1"
        // passes without a screenshot, as it equals the default.
        if (options.ScreenshotPath is null && options.Frames != 1)
        {
            return Fail("The option '--frames' only applies together with '--screenshot FILE'.");
        }
        return new OptionsParseResult(options, null);
    }

    /// <summary>
    /// On an error the caller's options are left as they were.
    /// </summary>
    private static string? Apply(ref DesktopOptions options, string name, string value)
    {
        switch (name)
        {
            case "--scene":
                var scene = SceneNamed(value);
                if (scene is null)
                {
                    return $"There is no scene '{value}'. The scenes are: {SceneList}.";
                }
                options = options with { StartScene = scene };
                return null;
            case "--device":
                // Matched exactly, unlike scene names: "Phone" is refused.
                if (value is not ("desktop" or "phone"))
                {
                    return $"The option '--device' must be 'desktop' or 'phone', but was '{value}'.";
                }
                options = options with { Device = value == "phone" ? DeviceProfile.Phone : DeviceProfile.Desktop };
                return null;
            case "--data-dir":
                options = options with { DataDirectory = value };
                return null;
            case "--screenshot":
                options = options with { ScreenshotPath = value };
                return null;
            case "--frames":
                // NumberStyles.None takes digits only, so signs, spaces and separators fail, as
                // does a number too large for an int.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                {
                    return $"The option '--frames' must be a whole number of at least 1, but was '{value}'.";
                }
                options = options with { Frames = frames };
                return null;
            // Only --size arrives here. Another option with a value needs a label in Parse and a
            // case above, or its value would be read as a size.
            default:
                if (!TryParseSize(value, out var width, out var height))
                {
                    return $"The option '--size' must look like 1920x1080 (each side 1 to 16384), but was '{value}'.";
                }
                options = options with { Width = width, Height = height, SizeGiven = true };
                return null;
        }
    }

    /// <summary>The scene's own name for a name typed in any case, or null when there is no such scene.</summary>
    private static string? SceneNamed(string value)
    {
        foreach (var name in PelloriaApp.SceneNames)
        {
            if (string.Equals(name, value, StringComparison.OrdinalIgnoreCase))
            {
                return name;
            }
        }
        return null;
    }

    private static bool TryParseSize(string value, out int width, out int height)
    {
        width = height = 0;
        var x = value.IndexOfAny(['x', 'X']);
        // "800x600" splits at index 3 into 800 and 600. A missing x (-1) or an empty width (0)
        // stops at the first test; "800x" and "1x2x3" fail on the height.
        return x > 0 &&
            int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width) &&
            int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height) &&
            width is >= 1 and <= 16384 && height is >= 1 and <= 16384;
    }

    private static OptionsParseResult Fail(string error) => new(null, error);
}
