namespace Pelloria.Tools.SoundFontExtract;

/// <summary>A preset header (phdr record, 38 bytes).</summary>
internal sealed record PresetHeader(byte[] Name, ushort Program, ushort Bank, ushort BagIndex, uint Library, uint Genre, uint Morphology);

/// <summary>A zone of a preset or instrument (pbag/ibag record): where its generators and modulators start.</summary>
internal readonly record struct Bag(ushort GeneratorIndex, ushort ModulatorIndex);

/// <summary>A generator (pgen/igen record): operator and its 16-bit amount.</summary>
internal readonly record struct Generator(ushort Operator, ushort Amount)
{
    public const ushort InstrumentOperator = 41;
    public const ushort SampleIdOperator = 53;
}

/// <summary>An instrument header (inst record, 22 bytes).</summary>
internal sealed record InstrumentHeader(byte[] Name, ushort BagIndex);

/// <summary>A sample header (shdr record, 46 bytes); positions are in sample points from the start of smpl.</summary>
internal sealed record SampleHeader(
    byte[] Name, uint Start, uint End, uint StartLoop, uint EndLoop, uint SampleRate,
    byte OriginalPitch, sbyte PitchCorrection, ushort SampleLink, ushort SampleType)
{
    /// <summary>Right, left or linked samples point at their partner through SampleLink.</summary>
    public bool IsLinked => (SampleType & 0x7FFF) is 2 or 4 or 8;
}
