using System.Reflection;

/// <summary>
/// The app's version as the build stamped it from the one <c>Version</c> in Directory.Build.props; the
/// command line, the settings panel and the published archives all show this same text.
/// </summary>
public static class AppVersion
{
    public static string Text { get; } = Read();

    private static string Read()
    {
        var stamped = typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        return string.IsNullOrEmpty(stamped) ? "0.0.0" : stamped;
    }
}
