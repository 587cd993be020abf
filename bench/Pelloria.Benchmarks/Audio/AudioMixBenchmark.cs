/*
 * Times AudioMixer.Render on a fixed load and checks that mixing allocates nothing once running.
 * Run builds two sine clips, starts 32 voices on one mixer, renders 2000 untimed blocks, then
 * times the requested number while reading this thread's allocation counter. All rendering is
 * called directly on the calling thread into one reused buffer, so no sound device is involved and
 * the loop runs as fast as the mixer allows.
 */
using System.Diagnostics;
using System.Globalization;
using Pelloria.Engine.Audio;

namespace Pelloria.Benchmarks.Audio;

/// <summary>
/// Cost of mixing one 256-frame block with 32 voices (44.1 kHz clips resampled to 48 kHz, half of
/// them looping, a filter on every fourth, a one-shot over some), and the bytes allocated per block.
/// Arguments: [blocks] (default 20000).
/// </summary>
public static class AudioMixBenchmark
{
    private const int Frames = 256;
    private const int Voices = 32;
    private const int SampleRate = 48000;

    public static void Run(string[] args)
    {
        // A missing, unreadable, zero or negative count falls back to 20000, so the divisions by
        // blocks below never see zero.
        var blocks = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 20000;
        var mixer = new AudioMixer(SampleRate);
        var clip = MakeClip(44100 * 2, 44100);
        var shot = MakeClip(4410, 44100);
        for (var i = 0; i < Voices; i++)
        {
            var voice = mixer.CreateVoice();
            voice.Clip = clip;
            // The clip lasts 2 s, but the warm-up alone renders 2000 * 256 / 48000 = 10.7 s, so a
            // voice that did not loop would have ended before the timing starts.
            voice.Loop = true;
            voice.Volume = 0.02f;
            // Pitches run from 0.75 to about 1.23, so each voice steps through the shared clip at
            // its own rate.
            voice.Pitch = 0.75f + (i / 64f);
            voice.Filter = i % 4 == 0 ? new HalfGain() : null;
            voice.Play();
            if (i % 8 == 0)
            {
                voice.PlayOneShot(shot, 0.5f);
            }
        }
        var buffer = new float[Frames * AudioMixer.OutputChannels];
        for (var i = 0; i < 2000; i++)
        {
            mixer.Render(buffer);
        }

        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < blocks; i++)
        {
            mixer.Render(buffer);
        }
        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        var perBlockUs = watch.Elapsed.TotalMilliseconds * 1000 / blocks;
        // 256 * 1e6 / 48000 is about 5333 us, the time in which a live mixer would have to finish
        // one block.
        var blockUs = Frames * 1e6 / SampleRate;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"audio mix: {Voices} voices, {Frames}-frame blocks at {SampleRate} Hz, {blocks} blocks"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {perBlockUs:F2} us per block; a block lasts {blockUs:F0} us, so {perBlockUs / blockUs * 100:F2} % of one core ({blockUs / perBlockUs:F0}x real time)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {allocated / (double)blocks:F1} bytes allocated per block (must be 0)"));
    }

    private static AudioClip MakeClip(int frames, int rate)
    {
        var clip = AudioClip.Create("bench", frames, 1, rate);
        var data = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            data[i] = MathF.Sin(i * 0.05f);
        }
        clip.SetData(data, 0);
        return clip;
    }

    private sealed class HalfGain : IAudioFilter
    {
        public void OnAudioFilterRead(Span<float> data, int channels)
        {
            for (var i = 0; i < data.Length; i++)
            {
                data[i] *= 0.5f;
            }
        }
    }
}
