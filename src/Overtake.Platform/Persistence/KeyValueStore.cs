using System.Globalization;
using System.Text.Json;
using Overtake.Platform.Core;

namespace Overtake.Platform.Persistence;

/// <summary>
/// The key-value store behind <see cref="Storage"/>: typed values in memory, written to one JSON file on save.
/// A save goes to a temporary file that is flushed to disk and then renamed over the old file, so a crash at
/// any moment leaves either the previous save or the new one, never a mix.
/// </summary>
internal sealed class KeyValueStore
{
    public const string FileName = "prefs.json";
    private const int FormatVersion = 1;

    private readonly object gate = new();
    private readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);
    private readonly List<string> sortedKeys = new();
    private bool dirty;

    private KeyValueStore(string dataDirectory)
    {
        DataDirectory = dataDirectory;
        FilePath = Path.Combine(dataDirectory, FileName);
    }

    public string DataDirectory { get; }

    public string FilePath { get; }

    /// <summary>True when values changed since the last successful save or load.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (gate)
            {
                return dirty;
            }
        }
    }

    public int Count
    {
        get
        {
            lock (gate)
            {
                return values.Count;
            }
        }
    }

    /// <summary>Reads the store of a data folder; a missing file is a first launch, an unreadable one is set aside.</summary>
    public static KeyValueStore Load(string dataDirectory)
    {
        var store = new KeyValueStore(dataDirectory);
        store.ReadFile();
        return store;
    }

    public bool TryGet(string key, out StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.TryGetValue(key, out value);
        }
    }

    public void Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out StoredValue old) && old.SameAs(value))
            {
                return;
            }

            values[key] = value;
            dirty = true;
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.ContainsKey(key);
        }
    }

    public void Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.Remove(key))
            {
                dirty = true;
            }
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (values.Count > 0)
            {
                values.Clear();
                dirty = true;
            }
        }
    }

    /// <summary>Writes every value; false (with a logged error) when the file could not be written.</summary>
    public bool Save()
    {
        lock (gate)
        {
            string temp = FilePath + ".tmp";
            try
            {
                Directory.CreateDirectory(DataDirectory);
                using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 16384))
                {
                    using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                    {
                        Write(writer);
                    }

                    // The bytes must be on disk before the rename makes them the store.
                    stream.Flush(true);
                }

                File.Move(temp, FilePath, overwrite: true);
                dirty = false;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Could not save stored settings to {FilePath}: {e.Message}");
                TryDelete(temp);
                return false;
            }
        }
    }

    private void Write(Utf8JsonWriter writer)
    {
        // Sorted keys keep the file stable from save to save.
        sortedKeys.Clear();
        sortedKeys.AddRange(values.Keys);
        sortedKeys.Sort(StringComparer.Ordinal);

        writer.WriteStartObject();
        writer.WriteNumber("format", FormatVersion);
        writer.WriteStartObject("values");
        foreach (string key in sortedKeys)
        {
            StoredValue v = values[key];
            writer.WriteStartObject(key);
            switch (v.Kind)
            {
                case StoredKind.Int:
                    writer.WriteNumber("int", v.Int);
                    break;
                case StoredKind.Float when float.IsFinite(v.Float):
                    // The writer uses the shortest invariant text that reads back to the same float.
                    writer.WriteNumber("float", v.Float);
                    break;
                case StoredKind.Float:
                    // JSON has no NaN or infinity: those go as text.
                    writer.WriteString("float", v.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    writer.WriteString("string", v.String);
                    break;
            }

            writer.WriteEndObject();
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    private void ReadFile()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath))
            {
                return;
            }

            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(e.Message);
            return;
        }

        try
        {
            Parse(bytes, values);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            values.Clear();
            SetAside(e.Message);
        }
    }

    private static void Parse(byte[] bytes, Dictionary<string, StoredValue> into)
    {
        using JsonDocument doc = JsonDocument.Parse(bytes);
        JsonElement root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the top level is not an object");
        }

        if (!root.TryGetProperty("format", out JsonElement format) || format.ValueKind != JsonValueKind.Number
            || format.GetInt32() != FormatVersion)
        {
            throw new FormatException("unknown format version");
        }

        if (!root.TryGetProperty("values", out JsonElement list) || list.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("no values object");
        }

        foreach (JsonProperty entry in list.EnumerateObject())
        {
            into[entry.Name] = ParseValue(entry);
        }
    }

    private static StoredValue ParseValue(JsonProperty entry)
    {
        JsonElement box = entry.Value;
        if (box.ValueKind == JsonValueKind.Object)
        {
            foreach (JsonProperty typed in box.EnumerateObject())
            {
                switch (typed.Name)
                {
                    case "int" when typed.Value.ValueKind == JsonValueKind.Number:
                        return StoredValue.Of(typed.Value.GetInt32());
                    case "float" when typed.Value.ValueKind == JsonValueKind.Number:
                        return StoredValue.Of(typed.Value.GetSingle());
                    case "float" when typed.Value.ValueKind == JsonValueKind.String:
                        return StoredValue.Of(float.Parse(typed.Value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture));
                    case "string" when typed.Value.ValueKind == JsonValueKind.String:
                        return StoredValue.Of(typed.Value.GetString()!);
                }
            }
        }

        throw new FormatException($"the value of '{entry.Name}' has no known type");
    }

    /// <summary>Keeps an unreadable file for inspection and starts from an empty store.</summary>
    private void SetAside(string reason)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = FilePath + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(aside); n++)
        {
            aside = FilePath + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            File.Move(FilePath, aside);
            Log.Error($"Stored settings in {FilePath} could not be read ({reason}); kept the file as {aside} and started from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Stored settings in {FilePath} could not be read ({reason}) nor set aside ({e.Message}); started from defaults.");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
