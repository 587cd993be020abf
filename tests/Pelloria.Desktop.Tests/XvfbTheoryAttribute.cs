namespace Pelloria.Desktop.Tests;

/// <summary>
/// A table of journeys through the real window: needs an X server, xdotool and ImageMagick's import (the
/// screenshots); skipped, saying why, where one is missing (.ci/run installs them all).
/// </summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute(params string[] more) => Skip = XvfbFixture.SkipReason(["import", .. more]);
}
