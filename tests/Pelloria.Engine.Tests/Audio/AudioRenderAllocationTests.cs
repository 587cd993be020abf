/*
 * Measures that the mixer's Render makes no managed allocation on the calling thread while its
 * voices, filters, generator and gains are in use. The test sets up 32 unlike voices, runs Warm to
 * get through first-time work, then times 2000 more blocks. SendSome changes the mixer before each
 * block in both phases, so the measured rounds use the same commands as the warm-up.
 */
using Pelloria.Engine.Audio;

namespace Pelloria.Engine.Tests.Audio;

public sealed class AudioRenderAllocationTests
{
    [Fact]
    public void Rendering_with_voices_one_shots_filters_generators_and_gain_changes_allocates_nothing()
    {
        var mixer = new AudioMixer(48000);
        // At pitch 1 the clip lasts 4800 output frames, just under 19 blocks of 256, so voices
        // without Loop reach its end during the run.
        var clip = MixerTestKit.Ramp(4410, 44100);
        var shot = MixerTestKit.Constant(0.1f, 300);
        var voices = new List<AudioVoice>();
        for (var i = 0; i < 32; i++)
        {
            var voice = mixer.CreateVoice();
            voice.Clip = clip;
            voice.Loop = i % 2 == 0;
            // Pitches run from 0.5 to about 1.47, so the voices step through the clip at different
            // rates.
            voice.Pitch = 0.5f + (i / 32f);
            voice.Filter = i % 4 == 0 ? new RecordingFilter() : null;
            voice.Play();
            voices.Add(voice);
        }
        mixer.AddGenerator(new ConstantGenerator(0.01f));
        var buffer = new float[2 * 256];
        Warm(mixer, voices, shot, buffer);
        foreach (var filter in voices.Select(v => v.Filter).OfType<RecordingFilter>())
        {
            // Room for every call to come, so that the test's own recording allocates nothing.
            filter.Calls.Clear();
            filter.Calls.Capacity = 4096;
        }

        var allocated = 0L;
        for (var i = 0; i < 2000; i++)
        {
            SendSome(mixer, voices, shot, i);
            // The counter is read after SendSome, so what the commands allocate is left out. It
            // counts this thread alone, which works because Render runs here.
            var before = GC.GetAllocatedBytesForCurrentThread();
            mixer.Render(buffer);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0L, allocated);
    }

    private static void Warm(AudioMixer mixer, List<AudioVoice> voices, AudioClip shot, float[] buffer)
    {
        for (var i = 0; i < 200; i++)
        {
            SendSome(mixer, voices, shot, i);
            mixer.Render(buffer);
        }
    }

    // The main thread's share: commands of every kind that reach the audio thread between blocks.
    private static void SendSome(AudioMixer mixer, List<AudioVoice> voices, AudioClip shot, int i)
    {
        var voice = voices[i % voices.Count];
        switch (i % 6)
        {
            case 0: voice.PlayOneShot(shot, 0.5f); break;
            case 1: voice.Volume = (i % 10) / 10f; break;
            case 2: voice.Pause(); break;
            case 3: voice.Play(); break;
            case 4: mixer.SetFloat(AudioMixer.SceneVolume, -(i % 30)); break;
            default: voice.Time = 0.01f; break;
        }
    }
}
