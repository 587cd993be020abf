using System.Numerics;
using System.Xml.Linq;
using Pelloria.Engine.UI;
using Pelloria.Scenes;

namespace Pelloria.Tests.Journeys;

/// <summary>A parent asked for the version finds it on the settings card, reached from the menu's gear.</summary>
public sealed class SettingsVersionJourneyTests
{

    [Theory]
    [MemberData(nameof(Journey.AllScreens), MemberType = typeof(Journey))]
    public void TheSettingsCardShowsTheBuildsVersionInsideItsLowerEdge(string screen)
    {
        using var journey = new Journey(screen);
        journey.Tap(SettingsPaths.Gear);

        var label = journey.Rect(SettingsPaths.Version);
        Assert.True(label.sceneObject.activeInHierarchy);
        Assert.Equal("Version " + VersionInBuildProps(), label.sceneObject.GetComponent<TextLabel>()!.text);

        // Inside the card, and below the last row, so it neither spills out nor covers a switch.
        var (labelLow, labelHigh) = Corners(label);
        var (cardLow, cardHigh) = Corners(journey.Rect(SettingsPaths.Card));
        var (rowLow, _) = Corners(journey.Rect(SettingsPaths.SoundFXRow));
        Assert.True(labelLow.X >= cardLow.X && labelHigh.X <= cardHigh.X && labelLow.Y >= cardLow.Y, $"label {labelLow}-{labelHigh} in card {cardLow}-{cardHigh}");
        Assert.True(labelHigh.Y <= rowLow.Y + 1f, $"label top {labelHigh.Y} over the last row's foot {rowLow.Y}");
    }

    private static (Vector2 Low, Vector2 High) Corners(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        return (new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }

    // The one place the version is written; the stamped assemblies must carry exactly it.
    private static string VersionInBuildProps()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var props = Path.Combine(dir.FullName, "Directory.Build.props");
            if (File.Exists(props))
            {
                return XDocument.Load(props).Descendants("Version").Single().Value;
            }
        }
        throw new InvalidOperationException("Directory.Build.props was not found above the test's folder.");
    }
}
