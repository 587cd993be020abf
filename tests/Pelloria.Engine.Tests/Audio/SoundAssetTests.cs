/*
 * Loads the interface sounds from the repository's assets folder through the engine's own loader,
 * then checks format, exact length, loudness and a clean load without warnings.
 */
using System.Runtime.CompilerServices;
using Pelloria.Engine.Audio;

namespace Pelloria.Engine.Tests.Audio;

public sealed class SoundAssetTests
{
    [Theory]
    [InlineData("click", 0.5f)]
    [InlineData("delete", 0.5f)]
    [InlineData("tap", 1.0f)]
    [InlineData("page-turn", 1.3f)]
    [InlineData("the-end", 2.6f)]
    public void The_shipped_interface_sounds_load_and_stay_below_full_scale(string name, float seconds)
    {
        using var log = new LogCapture();

        var clip = AudioClipLoader.TryLoad(Path.Combine(RepositoryRoot(), "assets", "sounds", name + ".wav"));

        Assert.NotNull(clip);
        Assert.Equal((1, 48000, seconds), (clip.Channels, clip.Frequency, clip.Length));
        // Samples is a large enough buffer because the clip was just shown to be mono.
        var data = new float[clip.Samples];
        clip.GetData(data, 0);
        var peak = data.Max(Math.Abs);
        Assert.InRange(peak, 0.2f, 0.8f);
        // Ending on zero avoids an audible jump when the sound stops.
        Assert.Equal(0f, data[^1]);
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// The compiler fills in this source file's path; three levels above its folder is the
    /// repository root, so moving the file to another depth breaks the lookup.
    /// </summary>
    private static string RepositoryRoot([CallerFilePath] string file = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, "..", "..", ".."));
}
