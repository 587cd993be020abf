namespace Pelloria.Tools.StoryBuilder;

/// <summary>
/// How the narrator speaks: the synthesiser's voice, its speaking rate (1 = the voice's own pace, lower is
/// slower), a pitch shift in semitones, the vocoder's frequency warping (null keeps the voice's own; see
/// <see cref="VoiceModel"/>) and the sample rate of the clips.
/// </summary>
public sealed record VoiceSettings(string Voice, double Rate, double Semitones, double? Warp, int SampleRate);
