namespace Pelloria.Midi.Voices;

/// <summary>What the engine asks of a synthesizer: notes in, stereo out, on the audio thread only.</summary>
internal interface IVoiceBank
{
    int ActiveVoiceCount { get; }

    void NoteOn(int channel, int key, int velocity);

    void NoteOff(int channel, int key);

    void NoteOffAll(bool immediate);

    void Reset();

    void Render(Span<float> left, Span<float> right);
}
