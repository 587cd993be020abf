namespace Pelloria.Desktop.Tests;

/// <summary>
/// A test that needs a real X server; skipped, saying why, where Xvfb or xdotool is missing. Each wait
/// inside is bounded (see <see cref="RunningApp.WaitFor"/>), which keeps a test well under a minute.
/// </summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute() => Skip = XvfbFixture.SkipReason();
}
