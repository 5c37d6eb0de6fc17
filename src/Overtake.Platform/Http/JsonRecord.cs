using System.Text.Json;

namespace Overtake.Platform.Http;

/// <summary>
/// Reads and writes flat records as JSON: public fields and properties, member names exactly as the other
/// side spells them (case matters), members the text lacks keep their defaults, extra members are
/// ignored. Text that cannot be read throws <see cref="JsonRecordException"/>.
/// </summary>
public static class JsonRecord
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
    };

    public static T FromJson<T>(string text)
    {
        T? value;
        try
        {
            value = JsonSerializer.Deserialize<T>(text, Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            throw new JsonRecordException($"Cannot read {typeof(T).Name} from JSON: {e.Message}", e);
        }

        return value ?? throw new JsonRecordException($"Cannot read {typeof(T).Name} from JSON: the text holds null");
    }

    /// <summary>False (and the type's default) when the text cannot be read.</summary>
    public static bool TryFromJson<T>(string text, out T value)
    {
        try
        {
            value = FromJson<T>(text);
            return true;
        }
        catch (JsonRecordException)
        {
            value = default!;
            return false;
        }
    }

    public static string ToJson<T>(T record) => JsonSerializer.Serialize(record, Options);
}
