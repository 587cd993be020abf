namespace Pelloria.Engine.Hosting;

/// <summary>The sound the headless host rendered: every frame renders exactly its share of samples.</summary>
public sealed class HostAudio
{
    private float[] _buffer = new float[48000 * 2];
    private int _count;

    internal HostAudio(int sampleRate) => SampleRate = sampleRate;

    public int SampleRate { get; }

    /// <summary>Stereo frames rendered since the host started.</summary>
    public long FramesRendered { get; private set; }

    internal Span<float> Append(int frames)
    {
        var needed = _count + (frames * 2);
        if (needed > _buffer.Length)
        {
            Array.Resize(ref _buffer, Math.Max(needed, _buffer.Length * 2));
        }
        var span = _buffer.AsSpan(_count, frames * 2);
        _count = needed;
        FramesRendered += frames;
        return span;
    }

    /// <summary>The interleaved stereo output rendered since the last call.</summary>
    public float[] Take()
    {
        var result = _buffer.AsSpan(0, _count).ToArray();
        _count = 0;
        return result;
    }

    /// <summary>Drops what was rendered so far.</summary>
    public void Discard() => _count = 0;
}
