using System.Globalization;

namespace Pelloria.Story;

/// <summary>
/// Floats written as the log writes a "{0}" argument (invariant culture), kept by their exact bits, so
/// that a value written before is not formatted again: narration logs its scroll figures for every word,
/// and the words of one line give the same figures.
/// </summary>
internal sealed class LoggedFloats
{
    // Far more than the lines of a page; the store starts over rather than grow without end.
    private const int MostKept = 512;

    private readonly Dictionary<int, string> _texts = new(MostKept);

    public string Text(float value)
    {
        var bits = BitConverter.SingleToInt32Bits(value);
        if (_texts.TryGetValue(bits, out var text))
        {
            return text;
        }
        if (_texts.Count >= MostKept)
        {
            _texts.Clear();
        }
        text = value.ToString(CultureInfo.InvariantCulture);
        _texts.Add(bits, text);
        return text;
    }
}
