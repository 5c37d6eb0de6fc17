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
    private int batchDepth;
    private bool saveWanted;
    private string? lastSaveError;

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

        RetryIfFailing();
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

        RetryIfFailing();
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

        RetryIfFailing();
    }

    /// <summary>The reason of the last failed save, or null when the last save went through.</summary>
    public string? LastSaveError
    {
        get
        {
            lock (gate)
            {
                return lastSaveError;
            }
        }
    }

    /// <summary>Raised (outside the lock) after a save failed: the file path and the reason.</summary>
    public event Action<string, string>? SaveFailed;

    /// <summary>
    /// Holds saves back until the returned scope ends, then writes once: the steps of one purchase (payment
    /// and goods) reach the file together or not at all. Scopes nest; only the outermost one writes.
    /// </summary>
    public IDisposable Batch()
    {
        lock (gate)
        {
            batchDepth++;
        }

        return new BatchScope(this);
    }

    private void EndBatch()
    {
        bool write;
        lock (gate)
        {
            batchDepth--;
            write = batchDepth == 0 && (saveWanted || dirty);
            if (batchDepth == 0)
            {
                saveWanted = false;
            }
        }

        if (write)
        {
            Save();
        }
    }

    /// <summary>
    /// Writes every value; false (with a logged error and <see cref="SaveFailed"/>) when the file could not be
    /// written, whatever the cause. Inside a batch it only marks the save as wanted and answers true.
    /// </summary>
    public bool Save()
    {
        string? failure;
        lock (gate)
        {
            if (batchDepth > 0)
            {
                saveWanted = true;
                return true;
            }

            failure = WriteFile();
            lastSaveError = failure;
        }

        if (failure == null)
        {
            return true;
        }

        Log.Error($"Could not save stored settings to {FilePath}: {failure}");
        SaveFailed?.Invoke(FilePath, failure);
        return false;
    }

    /// <summary>After a failed save, a change tries the save again at once (the disk may have room now).</summary>
    private void RetryIfFailing()
    {
        bool retry;
        lock (gate)
        {
            retry = lastSaveError != null && batchDepth == 0 && dirty;
        }

        if (retry)
        {
            Save();
        }
    }

    private string? WriteFile()
    {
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
                return null;
            }
            catch (Exception e)
            {
                // Any failure (a full disk, a read-only folder, a value the writer refuses) is the same to
                // the caller: the old file stands, the values stay in memory, no temporary file is left.
                TryDelete(temp);
                return e.Message;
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

        var skipped = new List<string>();
        try
        {
            Parse(bytes, values, skipped);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            values.Clear();
            SetAside(e.Message);
            return;
        }

        if (skipped.Count > 0)
        {
            // The entries that read are kept; the file as it was stays beside it for inspection.
            string aside = CopyAside();
            Log.Error($"Stored settings in {FilePath}: skipped {skipped.Count} unreadable value(s): {string.Join("; ", skipped)}; "
                + $"kept the other {values.Count} value(s){aside}.");
            dirty = true;
        }
    }

    private static void Parse(byte[] bytes, Dictionary<string, StoredValue> into, List<string> skipped)
    {
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        ReadOnlyMemory<byte> json = bytes.AsSpan().StartsWith(bom) ? bytes.AsMemory(3) : bytes;
        using JsonDocument doc = JsonDocument.Parse(json);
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
            if (TryParseValue(entry.Value, out StoredValue value, out string why))
            {
                into[entry.Name] = value;
            }
            else
            {
                into.Remove(entry.Name);
                skipped.Add($"'{entry.Name}' ({why})");
            }
        }
    }

    private static bool TryParseValue(JsonElement box, out StoredValue value, out string why)
    {
        value = default;
        if (box.ValueKind != JsonValueKind.Object)
        {
            why = "not an object";
            return false;
        }

        foreach (JsonProperty typed in box.EnumerateObject())
        {
            JsonElement v = typed.Value;
            switch (typed.Name)
            {
                case "int" when v.ValueKind == JsonValueKind.Number:
                    if (v.TryGetInt32(out int i))
                    {
                        value = StoredValue.Of(i);
                        why = string.Empty;
                        return true;
                    }

                    why = "not a 32-bit int";
                    return false;
                case "float" when v.ValueKind == JsonValueKind.Number:
                    // A number past the float range reads as infinity, which TryGetSingle refuses.
                    if (v.TryGetSingle(out float f) && float.IsFinite(f))
                    {
                        value = StoredValue.Of(f);
                        why = string.Empty;
                        return true;
                    }

                    why = "float out of range";
                    return false;
                case "float" when v.ValueKind == JsonValueKind.String:
                    if (float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float t))
                    {
                        value = StoredValue.Of(t);
                        why = string.Empty;
                        return true;
                    }

                    why = "float is not a number";
                    return false;
                case "string" when v.ValueKind == JsonValueKind.String:
                    value = StoredValue.Of(v.GetString()!);
                    why = string.Empty;
                    return true;
            }
        }

        why = "no known type";
        return false;
    }

    /// <summary>Copies the file as read beside it; answers the text for the log line.</summary>
    private string CopyAside()
    {
        string aside = AsidePath();
        try
        {
            File.Copy(FilePath, aside);
            return $"; the file as read is kept as {aside}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"; the file as read could not be copied aside ({e.Message})";
        }
    }

    private string AsidePath()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = FilePath + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(aside); n++)
        {
            aside = FilePath + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        return aside;
    }

    /// <summary>Keeps an unreadable file for inspection and starts from an empty store.</summary>
    private void SetAside(string reason)
    {
        string aside = AsidePath();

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
        catch (Exception)
        {
            // Cleaning up after a failed save must not turn it into a crash.
        }
    }

    private sealed class BatchScope(KeyValueStore owner) : IDisposable
    {
        private KeyValueStore? store = owner;

        public void Dispose()
        {
            store?.EndBatch();
            store = null;
        }
    }
}
