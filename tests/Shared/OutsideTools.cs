namespace Pelloria.TestSupport;

/// <summary>
/// The outside programs and files the tests check our output with, as listed in tests/outside-tools.txt
/// (the list .ci/run installs). A newcomer with only the .NET SDK sees such tests skip, each naming the
/// Debian package to install; under CI=true nothing is skipped, so a missing tool fails its test.
/// </summary>
public static class OutsideTools
{
    public const string ListFileName = "outside-tools.txt";

    private static readonly Lazy<Dictionary<string, string>> Packages = new(ReadList);

    public static bool UnderCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>A program on PATH, or an absolute path to a file or folder.</summary>
    public static bool IsPresent(string tool) =>
        Path.IsPathRooted(tool) ? File.Exists(tool) || Directory.Exists(tool) : FindProgram(tool) is not null;

    /// <summary>Full path of a program on PATH, or null.</summary>
    public static string? FindProgram(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            if (folder.Length > 0 && File.Exists(Path.Combine(folder, name)))
            {
                return Path.Combine(folder, name);
            }
        }
        return null;
    }

    /// <summary>The Debian package that brings a tool, from the list.</summary>
    public static string PackageOf(string tool) =>
        Packages.Value.TryGetValue(tool, out var package)
            ? package
            : throw new InvalidOperationException($"'{tool}' is not in tests/{ListFileName}; add it with its Debian package.");

    /// <summary>"apt-get install P" for a listed tool, or a plain word for one the list does not know.</summary>
    public static string InstallHint(string tool) =>
        Packages.Value.TryGetValue(tool, out var package) ? "apt-get install " + package : "not a tool the tests' list names";

    /// <summary>
    /// The reason to skip a test that needs these tools: one line naming what is missing and the packages
    /// to install; null when all are there, and always null under CI.
    /// </summary>
    public static string? SkipReason(params string[] tools)
    {
        var missing = tools.Where(t => !IsPresent(t)).ToArray();
        foreach (var tool in tools)
        {
            _ = PackageOf(tool);
        }
        if (missing.Length == 0 || UnderCi)
        {
            return null;
        }
        var packages = missing.Select(PackageOf).Distinct(StringComparer.Ordinal);
        return $"Needs {string.Join(", ", missing)}: apt-get install {string.Join(' ', packages)}";
    }

    /// <summary>Fails the calling test at once, naming the package, where a tool it needs is missing.</summary>
    public static void Require(params string[] tools)
    {
        var missing = tools.Where(t => !IsPresent(t)).ToArray();
        if (missing.Length > 0)
        {
            throw new InvalidOperationException(
                $"{string.Join(", ", missing)} not installed (apt-get install {string.Join(' ', missing.Select(PackageOf).Distinct(StringComparer.Ordinal))}); .ci/run installs it.");
        }
    }

    private static Dictionary<string, string> ReadList()
    {
        var path = Path.Combine(AppContext.BaseDirectory, ListFileName);
        var packages = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in File.ReadAllLines(path))
        {
            var fields = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length >= 2 && !fields[0].StartsWith('#'))
            {
                packages[fields[0]] = fields[1];
            }
        }
        return packages;
    }
}

/// <summary>A fact that needs outside tools: skipped outside CI, naming the package, where one is missing.</summary>
public sealed class NeedsToolsFactAttribute : FactAttribute
{
    public NeedsToolsFactAttribute(params string[] tools) => Skip = OutsideTools.SkipReason(tools);
}

/// <summary>A theory that needs outside tools: skipped outside CI, naming the package, where one is missing.</summary>
public sealed class NeedsToolsTheoryAttribute : TheoryAttribute
{
    public NeedsToolsTheoryAttribute(params string[] tools) => Skip = OutsideTools.SkipReason(tools);
}
