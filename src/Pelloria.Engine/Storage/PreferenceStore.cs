using System.Globalization;
using System.Text.Json;
using Pelloria.Engine.Diagnostics;

namespace Pelloria.Engine.Storage;

/// <summary>
/// Floats and whole numbers by key, kept in one small JSON file. Changes are written atomically at the
/// end of the frame in which they were made (at most every half second) and when the game stops. A
/// damaged file gives the defaults and one warning; it is replaced on the next write.
/// </summary>
public sealed class PreferenceStore
{
    private const double MinSecondsBetweenWrites = 0.5;

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly string _path;
    private bool _dirty;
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

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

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
        _dirty = true;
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
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        _dirty |= _floats.Remove(key) | _ints.Remove(key);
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

    /// <summary>Writes pending changes now.</summary>
    public void Save()
    {
        if (!_dirty)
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
            // Keep the values in memory and try again with the next change.
            Log.Warning("Preferences could not be saved to {0}: {1}", _path, e.Message);
        }
    }

    private void Load()
    {
        if (!File.Exists(_path))
        {
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(_path));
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
                }
            }
            if (root.TryGetProperty("ints", out var ints) && ints.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in ints.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i))
                    {
                        _ints[p.Name] = i;
                    }
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _floats.Clear();
            _ints.Clear();
            Log.Warning("Preferences file {0} is damaged and was ignored; defaults are used ({1}).", _path, e.Message);
        }
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{_floats.Count + _ints.Count} preference(s) in {_path}");
}
