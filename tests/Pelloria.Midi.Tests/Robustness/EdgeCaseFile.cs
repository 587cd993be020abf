namespace Pelloria.Midi.Tests.Robustness;

/// <summary>
/// A hand-built file and what reading it must give: that many note-ons, or (null) a refusal, and
/// whether it is refused only for being more than a song may be rather than for damage.
/// </summary>
internal sealed record EdgeCaseFile(string Name, byte[] Bytes, int? NoteOns, bool OverLimit = false)
{
    public override string ToString() => Name;
}
