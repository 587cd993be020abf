/*
 * Adapts MeltySynth's synthesizer to IVoiceBank by passing each call straight on, so all voice
 * state lives in that one object.
 */
using MeltySynth;

namespace Pelloria.Midi.Voices;

/// <summary>The general synthesizer, for a SoundFont that asks for more than <see cref="PianoRenderer"/> does.</summary>
internal sealed class MeltySynthVoices(SoundFont font, int sampleRate, int polyphony, int stepFrames) : IVoiceBank
{
    /// <summary>
    /// Blocks of stepFrames make notes start on step boundaries; MeltySynth throws on a block size
    /// outside 8 to 1024.
    /// </summary>
    private readonly Synthesizer _synth = new(font, new SynthesizerSettings(sampleRate)
    {
        EnableReverbAndChorus = false,
        BlockSize = stepFrames,
        MaximumPolyphony = polyphony,
    });

    public int ActiveVoiceCount => _synth.ActiveVoiceCount;

    public void NoteOn(int channel, int key, int velocity) => _synth.NoteOn(channel, key, velocity);

    public void NoteOff(int channel, int key) => _synth.NoteOff(channel, key);

    public void NoteOffAll(bool immediate) => _synth.NoteOffAll(immediate);

    public void Reset() => _synth.Reset();

    /// <summary>
    /// Both spans must be equally long; a partly used block carries into the next call.
    /// </summary>
    public void Render(Span<float> left, Span<float> right) => _synth.Render(left, right);
}
