namespace Pelloria.Tools.SoundFontExtract;

/// <summary>The parts of a SoundFont 2 file, with the terminal records of each list kept.</summary>
internal sealed class SoundFontData
{
    public List<(string Id, byte[] Data)> Info { get; } = [];

    public byte[] Samples { get; set; } = [];

    public byte[]? Samples24 { get; set; }

    public List<PresetHeader> Presets { get; } = [];

    public List<Bag> PresetBags { get; } = [];

    /// <summary>Modulators are copied as they are: 10 raw bytes each.</summary>
    public List<byte[]> PresetModulators { get; } = [];

    public List<Generator> PresetGenerators { get; } = [];

    public List<InstrumentHeader> Instruments { get; } = [];

    public List<Bag> InstrumentBags { get; } = [];

    public List<byte[]> InstrumentModulators { get; } = [];

    public List<Generator> InstrumentGenerators { get; } = [];

    public List<SampleHeader> SampleHeaders { get; } = [];
}
