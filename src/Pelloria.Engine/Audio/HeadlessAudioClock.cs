using Pelloria.Engine.Diagnostics;

namespace Pelloria.Engine.Audio;

/// <summary>
/// Turns frame times into counts of audio frames for a headless run. The fraction left over by one
/// frame is carried into the next, so after any sequence of frames the total rendered is
/// round(total time × rate) and playback positions follow game time exactly.
/// </summary>
public sealed class HeadlessAudioClock
{
    private double _totalSeconds;

    public HeadlessAudioClock(int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    /// <summary>Audio frames rendered so far.</summary>
    public long RenderedFrames { get; private set; }

    /// <summary>Game time passed so far, in seconds.</summary>
    public double TotalSeconds => _totalSeconds;

    /// <summary>Advances by one frame of <paramref name="frameSeconds"/> and returns how many audio frames to render for it.</summary>
    public int Advance(double frameSeconds)
    {
        if (!double.IsFinite(frameSeconds) || frameSeconds < 0d)
        {
            Log.Warning("A frame time of {0} s cannot advance the audio clock; no audio is rendered for it.", frameSeconds);
            return 0;
        }
        _totalSeconds += frameSeconds;
        var target = (long)Math.Round(_totalSeconds * SampleRate, MidpointRounding.AwayFromZero);
        var frames = (int)Math.Max(0L, target - RenderedFrames);
        RenderedFrames += frames;
        return frames;
    }
}
