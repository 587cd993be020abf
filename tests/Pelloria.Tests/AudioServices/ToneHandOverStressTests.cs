using Pelloria.Engine.Audio;

namespace Pelloria.Tests.AudioServices;

/// <summary>
/// Notes are handed to the tone player on one thread while its buffer callback runs on another. Each
/// note pairs a clip of 2^e with a volume of 2^−e and a flat envelope, so every sample of a whole note is
/// exactly 1 (or 0 after it ends); a note mixed from two hand-overs shows up as another power of two.
/// </summary>
public sealed class ToneHandOverStressTests
{
    private const int BufferFrames = 256;
    private const long FramesToRender = 8_000_000;
    private const int MinimumHandOvers = 2000;

    [Fact]
    public void Callback_never_sees_a_note_mixed_from_two_hand_overs()
    {
        var tone = new ToneGenerator { sampleRate = 48000f, attackTime = 0f, decayTime = 0f, sustainLevel = 1f, releaseTime = 0f };
        var clips = new AudioClip[8];
        for (var e = 0; e < clips.Length; e++)
        {
            // Lengths differ too, so a clip mixed with another note's frame count would show up in the indices.
            var frames = 100 + (e * 37);
            clips[e] = AudioClip.Create("p" + e, frames, 1, 48000);
            var data = new float[frames];
            Array.Fill(data, MathF.Pow(2f, e));
            clips[e].SetData(data, 0);
        }

        long bad = 0;
        long sounding = 0;
        var done = 0;
        var notes = 0;
        var audio = new Thread(() =>
        {
            var buffer = new float[BufferFrames * 2];
            // A loaded machine may starve the handing thread for a while: render until both sides did enough.
            for (long rendered = 0; rendered < FramesToRender || Volatile.Read(ref notes) < MinimumHandOvers; rendered += BufferFrames)
            {
                Array.Clear(buffer);
                tone.OnAudioFilterRead(buffer, 2);
                foreach (var v in buffer)
                {
                    if (v == 1f)
                    {
                        sounding++;
                    }
                    else if (v != 0f)
                    {
                        bad++;
                    }
                }
            }
            Volatile.Write(ref done, 1);
        });
        audio.Start();
        while (Volatile.Read(ref done) == 0)
        {
            var e = Interlocked.Increment(ref notes) % clips.Length;
            tone.PlayNote(clips[e], MathF.Pow(2f, -e), 2f);
        }
        audio.Join();

        Assert.Equal(0, bad);
        Assert.True(sounding > 0, "the notes were heard");
        Assert.True(notes >= MinimumHandOvers, $"only {notes} hand-overs");
    }
}
