/*
 * Puts files with chosen names and contents in a temporary folder and checks what
 * `AudioClipLoader.TryLoad` makes of them: a clip without warnings, or null with one. xUnit builds
 * a new instance for each case, so folder and captured log start empty every time.
 */
using Pelloria.Engine.Audio;

namespace Pelloria.Engine.Tests.Audio;

public sealed class AudioClipLoaderTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("pelloria-audio-").FullName;

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Names and contents are crossed on purpose: WAV data called .ogg and Ogg data without an
    /// extension must still load, which a choice by extension would fail.
    /// </summary>
    [Theory]
    [InlineData("pcm16-stereo.wav", "click.wav", 2, 8000)]
    [InlineData("pcm16-stereo.wav", "mislabelled.ogg", 2, 8000)]
    [InlineData("tone-stereo.ogg", "narration.ogg", 2, 22050)]
    [InlineData("tone-stereo.ogg", "no-extension", 2, 22050)]
    public void The_content_decides_the_decoder_and_the_file_name_names_the_clip(string fixture, string fileName, int channels, int rate)
    {
        var path = Path.Combine(_folder, fileName);
        File.Copy(AudioFixtures.PathOf(fixture), path);

        var clip = AudioClipLoader.TryLoad(path);

        Assert.NotNull(clip);
        Assert.Equal((Path.GetFileNameWithoutExtension(fileName), channels, rate), (clip.Name, clip.Channels, clip.Frequency));
        Assert.Empty(_log.Warnings);
    }

    [Theory]
    [InlineData("missing.wav", null)]
    [InlineData("text.txt", "hello")]
    [InlineData("broken.wav", "RIFF but not really")]
    [InlineData("broken.ogg", "not ogg at all")]
    public void A_missing_or_unreadable_file_gives_null_and_one_warning(string fileName, string? content)
    {
        var path = Path.Combine(_folder, fileName);
        // Null stands for a file that is never written, which gives the missing-file case.
        if (content is not null)
        {
            File.WriteAllText(path, content);
        }

        Assert.Null(AudioClipLoader.TryLoad(path));
        Assert.Single(_log.Warnings);
    }
}
