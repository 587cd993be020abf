using System.Globalization;
using System.Text.Json;
using Pelloria.Engine.Diagnostics;

namespace Pelloria.Engine.Storage;

/// <summary>
/// Floats and whole numbers by key, kept in one small JSON file. Changes are written atomically at the
/// end of the frame in which they were made (at most every half second) and when the game stops. A
/// damaged file of any kind (bad JSON or UTF-8, a pipe, a giant) gives the defaults and one warning;
/// it is replaced on the next write. A write that fails is told once and tried again with the next change.
/// </summary>
public sealed class PreferenceStore
{
    private const double MinSecondsBetweenWrites = 0.5;

    /// <summary>The largest preferences file read; the real one holds a few dozen bytes.</summary>
    public const long MaxFileBytes = 64 * 1024;

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly string _path;
    private bool _dirty;
    private bool _failedSinceLastChange;
    private double _lastWriteTime = double.NegativeInfinity;

    public PreferenceStore(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _path = path;
        Load();
    }

    public string FilePath => _path;

    public bool HasKey(string key) => _floats.ContainsKey(key) || _ints.ContainsKey(key);

    public float GetFloat(string key, float defaultValue = 0f) =>
        _floats.TryGetValue(key, out var v) ? v : _ints.TryGetValue(key, out var i) ? i : defaultValue;

    /// <summary>A whole number; a float holding a whole number (1.0, as other programs write) counts too.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _ints.TryGetValue(key, out var v) ? v
        : _floats.TryGetValue(key, out var f) && IsWhole(f) ? (int)f
        : defaultValue;

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!float.IsFinite(value))
        {
            Log.Warning("Preference {0} was not stored: {1} is not a finite number.", key, value);
            return;
        }
        if (_floats.TryGetValue(key, out var old) && old.Equals(value))
        {
            return;
        }
        _ints.Remove(key);
        _floats[key] = value;
        Changed();
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_ints.TryGetValue(key, out var old) && old == value)
        {
            return;
        }
        _floats.Remove(key);
        _ints[key] = value;
        Changed();
    }

    public void DeleteKey(string key)
    {
        if (_floats.Remove(key) | _ints.Remove(key))
        {
            Changed();
        }
    }

    /// <summary>Writes pending changes if enough time passed since the last write.</summary>
    internal void FlushIfDue(double now)
    {
        if (_dirty && now - _lastWriteTime >= MinSecondsBetweenWrites)
        {
            Save();
            _lastWriteTime = now;
        }
    }

    /// <summary>Writes pending changes now; after a failed write, only once something changed again.</summary>
    public void Save()
    {
        if (!_dirty || _failedSinceLastChange)
        {
            return;
        }
        try
        {
            using var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                writer.WriteStartObject("floats");
                foreach (var (k, v) in _floats)
                {
                    writer.WriteNumber(k, v);
                }
                writer.WriteEndObject();
                writer.WriteStartObject("ints");
                foreach (var (k, v) in _ints)
                {
                    writer.WriteNumber(k, v);
                }
                writer.WriteEndObject();
                writer.WriteEndObject();
            }
            var folder = Path.GetDirectoryName(Path.GetFullPath(_path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            AtomicFile.WriteAllBytes(_path, buffer.ToArray());
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep the values in memory and try again with the next change: a read-only folder stays
            // read-only, and a warning every half second would bury every other line.
            _failedSinceLastChange = true;
            Log.Warning("Preferences could not be saved to {0}: {1}", _path, e.Message);
        }
    }

    private void Changed()
    {
        _dirty = true;
        _failedSinceLastChange = false;
    }

    private static bool IsWhole(double value) => double.IsFinite(value) && Math.Floor(value) == value && value >= int.MinValue && value <= int.MaxValue;

    private void Load()
    {
        if (!File.Exists(_path) && !Directory.Exists(_path))
        {
            return; // a first start
        }
        var ignored = new List<string>();
        try
        {
            var bytes = RegularFile.TryReadAllBytes(_path, MaxFileBytes, out var error)
                ?? throw new IOException(error);
            // A byte-order mark is how some editors save UTF-8; it is not damage.
            var json = bytes.AsMemory();
            if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            {
                json = json[3..];
            }
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the top level is not an object");
            }
            if (root.TryGetProperty("floats", out var floats) && floats.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in floats.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out var f) && float.IsFinite(f))
                    {
                        _floats[p.Name] = f;
                    }
                    else
                    {
                        ignored.Add(p.Name + " = " + p.Value.GetRawText());
                    }
                }
            }
            if (root.TryGetProperty("ints", out var ints) && ints.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in ints.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out var d) && IsWhole(d))
                    {
                        _ints[p.Name] = (int)d; // 1.0 is the whole number 1
                    }
                    else
                    {
                        ignored.Add(p.Name + " = " + p.Value.GetRawText());
                    }
                }
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever the damage (bad JSON, bytes that are not UTF-8, a pipe, a giant), the game starts.
            _floats.Clear();
            _ints.Clear();
            Log.Warning("Preferences file {0} is damaged and was ignored; defaults are used ({1}).", _path, e.Message);
            return;
        }
        if (ignored.Count > 0)
        {
            Log.Warning("Preferences file {0} holds values of the wrong kind, so their defaults are used: {1}.", _path, string.Join(", ", ignored));
        }
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{_floats.Count + _ints.Count} preference(s) in {_path}");
}
