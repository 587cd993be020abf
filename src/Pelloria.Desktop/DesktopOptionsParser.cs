using System.Globalization;

namespace Pelloria.Desktop;

/// <summary>Turns the command line into <see cref="DesktopOptions"/>; never throws on bad input.</summary>
public static class DesktopOptionsParser
{
    public const string Usage =
        """
        Usage: Pelloria [options]
          --scene NAME           start in the named scene
          --device desktop|phone run on the window, or on a simulated 2400x1080 phone drawn inside it
          --data-dir DIR         keep songs and preferences in DIR
          --fullscreen           start fullscreen (F11 toggles)
          --mute                 play no sound
          --screenshot FILE      render offscreen (no display needed), write FILE as PNG and exit
          --frames N             frames to run before the screenshot (default 1)
          --size WxH             window or screenshot size in pixels (default 1920x1080)
          --version              show the version and exit
          --help                 show this text
        """;

    public static OptionsParseResult Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new DesktopOptions();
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
                case "--scene" or "--device" or "--data-dir" or "--screenshot" or "--frames" or "--size":
                    if (i + 1 >= args.Count || args[i + 1].Length == 0)
                    {
                        return Fail($"The option '{arg}' needs a value.");
                    }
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
        if (options.ScreenshotPath is null && options.Frames != 1)
        {
            return Fail("The option '--frames' only applies together with '--screenshot FILE'.");
        }
        return new OptionsParseResult(options, null);
    }

    private static string? Apply(ref DesktopOptions options, string name, string value)
    {
        switch (name)
        {
            case "--scene":
                options = options with { Scene = value };
                return null;
            case "--device":
                if (value is not ("desktop" or "phone"))
                {
                    return $"The option '--device' must be 'desktop' or 'phone', but was '{value}'.";
                }
                options = options with { Device = value == "phone" ? DeviceKind.Phone : DeviceKind.Desktop };
                return null;
            case "--data-dir":
                options = options with { DataDirectory = value };
                return null;
            case "--screenshot":
                options = options with { ScreenshotPath = value };
                return null;
            case "--frames":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                {
                    return $"The option '--frames' must be a whole number of at least 1, but was '{value}'.";
                }
                options = options with { Frames = frames };
                return null;
            default:
                if (!TryParseSize(value, out var width, out var height))
                {
                    return $"The option '--size' must look like 1920x1080 (each side 1 to 16384), but was '{value}'.";
                }
                options = options with { Width = width, Height = height };
                return null;
        }
    }

    private static bool TryParseSize(string value, out int width, out int height)
    {
        width = height = 0;
        var x = value.IndexOfAny(['x', 'X']);
        return x > 0 &&
            int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width) &&
            int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height) &&
            width is >= 1 and <= 16384 && height is >= 1 and <= 16384;
    }

    private static OptionsParseResult Fail(string error) => new(null, error);
}
