using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pelloria.Engine.Serialization;

/// <summary>
/// Fills records' public fields from JSON by exact, case-sensitive member names. Unknown members are
/// ignored and absent ones keep their defaults.
/// </summary>
public static class JsonRecords
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    /// <summary>Reads a record; throws <see cref="JsonException"/> for text that is not such a record.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Records are kept by the game's own code.")]
    public static T FromJson<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var value = JsonSerializer.Deserialize<T>(json, Options);
        return value ?? throw new JsonException("The text holds null, not a record.");
    }

    public static bool TryFromJson<T>(string json, [NotNullWhen(true)] out T? value, out string? error)
    {
        try
        {
            value = FromJson<T>(json)!;
            error = null;
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            value = default;
            error = e.Message;
            return false;
        }
    }

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);
}
