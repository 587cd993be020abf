namespace Pelloria.Midi.Tests.Robustness;

/// <summary>A hand-built file and what reading it must give: that many note-ons, or (null) a refusal.</summary>
internal sealed record EdgeCaseFile(string Name, byte[] Bytes, int? NoteOns)
{
    public override string ToString() => Name;
}
