namespace Pelloria.Midi;

/// <summary>
/// A MIDI note event as the toolkit carries it. The object itself identifies a sounding note: the
/// event passed to <see cref="SynthEngine.StopNote"/> must be the one passed to
/// <see cref="SynthEngine.PlayNote"/>.
/// </summary>
public sealed class NoteEvent
{
    public const int NoteOnCommand = 144;
    public const int NoteOffCommand = 128;

    /// <summary>144 for a note-on, 128 for a note-off.</summary>
    public int Command { get; set; } = NoteOnCommand;

    /// <summary>Channel 1 to 16; channel 1 is MIDI channel 0 in a file.</summary>
    public int Channel { get; set; } = 1;

    /// <summary>MIDI note number, 0 to 127.</summary>
    public int Note { get; set; }

    public int Velocity { get; set; } = 100;

    /// <summary>How long the note sounds in milliseconds; -1 means until it is stopped.</summary>
    public long DurationMs { get; set; } = -1;

    /// <summary>Milliseconds from the start of the song; -1 when only <see cref="Tick"/> is known.</summary>
    public double RealTimeMs { get; set; } = -1;

    public long Tick { get; set; }

    public int Track { get; set; }

    /// <summary>Length in ticks; -1 while the note is open (no note-off yet).</summary>
    public long LengthTicks { get; set; } = -1;

    public bool IsNoteOn => Command == NoteOnCommand && Velocity > 0;

    public NoteEvent Clone() => (NoteEvent)MemberwiseClone();

    public override string ToString() =>
        $"{(IsNoteOn ? "on" : "off")} ch{Channel} note {Note} vel {Velocity} tick {Tick} ({RealTimeMs:0.###} ms, {DurationMs} ms)";
}
