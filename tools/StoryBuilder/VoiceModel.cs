using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Pelloria.Tools.StoryBuilder;

/// <summary>
/// The HTS voice's model file (festival's voices folder, Debian: festvox-us-slt-hts) and a copy of it with
/// its vocoder's frequency warping changed. The warping (the mel-cepstrum's all-pass constant) says where
/// on the frequency axis the model's spectra lie; a larger constant than the voice was trained with moves
/// every formant down, as a longer vocal tract would, without touching the model's timing or its pitch.
/// </summary>
public static partial class VoiceModel
{
    private const string VoicesFolder = "/usr/share/festival/voices";
    private static readonly byte[] DataSection = Encoding.ASCII.GetBytes("[DATA]");

    /// <summary>The model file of a festival voice such as "voice_cmu_us_slt_arctic_hts".</summary>
    public static string Find(string festivalVoice)
    {
        var name = festivalVoice.StartsWith("voice_", StringComparison.Ordinal) ? festivalVoice["voice_".Length..] : festivalVoice;
        var found = Directory.Exists(VoicesFolder)
            ? Directory.EnumerateFiles(VoicesFolder, name + ".htsvoice", SearchOption.AllDirectories).FirstOrDefault()
            : null;
        return found ?? throw new InvalidOperationException(
            $"No {name}.htsvoice under {VoicesFolder}: frequency warping needs an HTS voice (Debian: festvox-us-slt-hts)");
    }

    /// <summary>Writes <paramref name="target"/>: the model with its warping set to <paramref name="warp"/>.</summary>
    public static void WriteWarped(string source, string target, double warp)
    {
        var bytes = File.ReadAllBytes(source);
        var data = bytes.AsSpan().IndexOf(DataSection);
        if (data < 0)
        {
            throw new InvalidDataException($"{source} is not an HTS voice: it has no {Encoding.ASCII.GetString(DataSection)} section");
        }
        // The header is text; the data after it is read from offsets counted from its own start.
        var header = Encoding.ASCII.GetString(bytes, 0, data);
        var option = AlphaOption().Match(header);
        if (!option.Success)
        {
            throw new InvalidDataException($"{source} gives its spectrum no all-pass constant (OPTION[MCP]:ALPHA=)");
        }
        var warped = header[..option.Groups[1].Index] + warp.ToString("0.00", CultureInfo.InvariantCulture)
            + header[(option.Groups[1].Index + option.Groups[1].Length)..];
        using var output = File.Create(target);
        output.Write(Encoding.ASCII.GetBytes(warped));
        output.Write(bytes.AsSpan(data));
    }

    [GeneratedRegex(@"OPTION\[MCP\]:ALPHA=([0-9.]+)")]
    private static partial Regex AlphaOption();
}
