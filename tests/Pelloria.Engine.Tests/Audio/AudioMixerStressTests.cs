/*
 * Runs an `AudioMixer` from two threads: one renders stereo blocks of 128 frames while the test
 * thread sends random commands to 24 voices for two seconds. The renderer is then joined, the
 * queued commands are drained on the test thread, and each voice is put in the same known state. A
 * last render is checked against a calculated position and level, so a lost or reordered command
 * shows up there.
 */
using Pelloria.Engine.Audio;

namespace Pelloria.Engine.Tests.Audio;

public sealed class AudioMixerStressTests
{
    [Fact]
    public void Commands_from_the_main_thread_while_another_thread_renders_leave_every_voice_in_its_last_state()
    {
        var mixer = new AudioMixer(48000, commandCapacity: 256);
        var clip = MixerTestKit.Constant(0.01f, 4800);
        var shot = MixerTestKit.Constant(0.01f, 100);
        var voices = Enumerable.Range(0, 24).Select(_ => mixer.CreateVoice()).ToList();
        var generator = new ConstantGenerator(0.001f);
        Exception? renderFailure = null;
        var running = true;
        long blocks = 0;
        var renderer = new Thread(() =>
        {
            var buffer = new float[2 * 128];
            try
            {
                while (Volatile.Read(ref running))
                {
                    mixer.Render(buffer);
                    blocks++;
                    foreach (var v in buffer)
                    {
                        if (!float.IsFinite(v) || Math.Abs(v) > 1f)
                        {
                            throw new InvalidOperationException($"sample {v} out of range");
                        }
                    }
                }
            }
            catch (Exception e)
            {
                // An unhandled exception on this thread would end the test process, so it is kept
                // for the assertion; it also stops the command loop early.
                renderFailure = e;
            }
        });
        renderer.Start();

        // The fixed seed repeats the order of choices, but their number and their timing against
        // the renderer still vary from run to run.
        var rng = new Random(11);
        var until = DateTime.UtcNow.AddSeconds(2);
        var time = 0f;
        while (DateTime.UtcNow < until && renderFailure is null)
        {
            var voice = voices[rng.Next(voices.Count)];
            switch (rng.Next(12))
            {
                case 0: voice.Clip = rng.Next(3) == 0 ? null : clip; break;
                case 1: voice.Play(); break;
                case 2: voice.Pause(); break;
                case 3: voice.UnPause(); break;
                case 4: voice.Stop(); break;
                case 5: voice.Time = 0.05f; break;
                case 6: voice.Volume = (float)rng.NextDouble(); break;
                case 7: voice.Loop = rng.Next(2) == 0; break;
                case 8: voice.PlayOneShot(shot, 1f); break;
                case 9: voice.Filter = rng.Next(2) == 0 ? null : new RecordingFilter(write: 0.001f); break;
                case 10:
                    // Removing returns false when the generator is not in the mixer, so this case
                    // toggles it and never adds it twice.
                    if (!mixer.RemoveGenerator(generator))
                    {
                        mixer.AddGenerator(generator);
                    }
                    break;
                default:
                    // The new voice takes the disposed one's slot, which keeps the count at 24.
                    // The index may hit the voice picked above, so the reads after the switch can
                    // reach a voice just disposed.
                    var index = rng.Next(voices.Count);
                    voices[index].Dispose();
                    voices[index] = mixer.CreateVoice();
                    break;
            }
            time += voice.Time;
            _ = voice.IsPlaying;
            mixer.Update();
        }
        Volatile.Write(ref running, false);
        // After the join `blocks` can be read without a race, and the test thread may call
        // `Render` itself.
        renderer.Join();

        Assert.Null(renderFailure);
        Assert.True(blocks > 100, $"only {blocks} blocks rendered");
        Assert.True(float.IsFinite(time));

        // A loaded machine can leave a backlog of commands behind the ring, as long as the renderer was
        // starved: let it all through first, however long it is.
        while (mixer.QueuedCommands > 0)
        {
            mixer.Update();
            mixer.Render(64);
        }
        mixer.Update();
        mixer.Render(64);

        // Settle: every voice plays the clip once more from a known point, nothing else sounds.
        mixer.RemoveGenerator(generator);
        foreach (var voice in voices)
        {
            voice.Filter = null;
            voice.Stop();
            voice.Clip = clip;
            voice.Loop = false;
            voice.Volume = 1f;
            voice.Time = 0.05f;
            voice.Play();
        }
        mixer.Update();
        var output = mixer.Render(480);

        Assert.All(voices, v => Assert.True(v.IsPlaying));
        // 480 frames at 48000 Hz add 0.01 s to the start at 0.05 s.
        Assert.All(voices, v => Assert.Equal(0.06f, v.Time, 5));
        // The 24 voices sum to 0.24; a generator, filter or one-shot left over from the random
        // phase would shift this.
        Assert.Equal(24 * 0.01f, output[^1], 4);
        Assert.Equal(24, mixer.VoiceCount);
    }
}
