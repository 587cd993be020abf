namespace Pelloria.Midi;

/// <summary>The sounds a child can choose, and which of them plays a song's program.</summary>
public static class SongSounds
{
    public static readonly SongSound Piano = new("piano", "Piano", 0, "soundfonts/Piano.sf2", SynthEngine.DefaultGain);

    // Each gain is the piano's 3.0, times what evening the font's keys took from them (tools/SoundFontExtract
    // --even-keys prints it), times the step that brings its 25 keys to the piano's level as the
    // synthesizer plays them (SongSoundTests measures it): these sounds are recorded louder than the piano.
    public static readonly SongSound MusicBox = new("music-box", "Music box", 10, "soundfonts/MusicBox.sf2", 3.0f * 1.5773f * 0.3396f);

    public static readonly SongSound Marimba = new("marimba", "Marimba", 12, "soundfonts/Marimba.sf2", 3.0f * 1.7863f * 0.3357f);

    public static readonly SongSound Flute = new("flute", "Flute", 73, "soundfonts/Flute.sf2", 3.0f * 1.4734f * 0.2812f);

    public static IReadOnlyList<SongSound> All { get; } = [Piano, MusicBox, Marimba, Flute];

    /// <summary>The sound kept under <paramref name="id"/>, the piano for none or one no longer known.</summary>
    public static SongSound FromId(string? id) => All.FirstOrDefault(s => s.Id == id) ?? Piano;

    /// <summary>
    /// Ours nearest a song's General MIDI program by its family: the bells and small tuned percussion
    /// (celesta to dulcimer) go to the music box or the marimba, reeds and pipes to the flute, the rest,
    /// and a song without a program, to the piano.
    /// </summary>
    public static SongSound ForProgram(int? program) => program switch
    {
        >= 8 and <= 10 => MusicBox,
        >= 11 and <= 15 => Marimba,
        >= 64 and <= 79 => Flute,
        _ => Piano,
    };

    /// <summary>The sound whose SoundFont is the file at <paramref name="path"/>, by its name; null for a font of no sound of ours.</summary>
    public static SongSound? ForSoundFont(string path)
    {
        var file = Path.GetFileName(path);
        return All.FirstOrDefault(s => string.Equals(Path.GetFileName(s.SoundFont), file, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>The gain for the SoundFont at <paramref name="path"/>: that of the sound it is, the piano's for any other font.</summary>
    public static float GainFor(string path) => (ForSoundFont(path) ?? Piano).Gain;
}
