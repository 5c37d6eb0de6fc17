using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Overtake.Platform.Core;

namespace Overtake.Platform.Config;

/// <summary>
/// The settings file (XDG config folder, settings.json): addresses, keys and switches of the game's services.
/// Every known setting has a default; a first run writes them all, later runs add new ones. Unknown or bad
/// values are reported by name and the default is used.
/// </summary>
public static class AppConfig
{
    public const string FileName = "settings.json";

    private static readonly Dictionary<string, JsonNode?> Values = new(StringComparer.Ordinal);
    private static bool loaded;

    public static string? FilePath { get; private set; }

    /// <summary>The default folder: $XDG_CONFIG_HOME/overtake, else ~/.config/overtake.</summary>
    public static string DefaultDirectory()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        string root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config")
            : xdg;
        return Path.Combine(root, "overtake");
    }

    /// <summary>Reads (and on a first run writes) the settings file in a folder.</summary>
    public static void Load(string directory)
    {
        Values.Clear();
        loaded = true;
        FilePath = Path.Combine(directory, FileName);
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A config folder that is a file, or one that cannot be made, costs the settings, never the start.
            Log.Error($"Settings folder {directory} cannot be used ({e.Message}); using defaults.");
            FilePath = null;
            return;
        }

        JsonObject? file = null;
        var duplicates = new HashSet<string>(StringComparer.Ordinal);
        if (File.Exists(FilePath))
        {
            try
            {
                file = ReadObject(File.ReadAllText(FilePath), duplicates);
                if (file == null)
                {
                    Log.Error($"Settings file {FilePath} is not a JSON object; using defaults.");
                }
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                Log.Error($"Settings file {FilePath} could not be read ({e.Message}); using defaults.");
            }
        }
        else if (Directory.Exists(FilePath))
        {
            Log.Error($"Settings file {FilePath} is a folder; using defaults.");
            return;
        }

        foreach (string name in duplicates)
        {
            Log.Warning($"Settings: \"{name}\" is given more than once in {FilePath}; "
                + (ConfigKeys.All.TryGetValue(name, out ConfigKey? twice) ? $"the default {twice.DefaultText()} is used." : "it is ignored."));
        }

        bool missing = file == null;
        var merged = new JsonObject();
        if (file != null)
        {
            foreach (KeyValuePair<string, JsonNode?> pair in file)
            {
                if (!ConfigKeys.All.ContainsKey(pair.Key))
                {
                    Log.Warning($"Settings: unknown setting \"{pair.Key}\" is ignored.");
                }

                merged[pair.Key] = pair.Value?.DeepClone();
            }
        }

        foreach (ConfigKey key in ConfigKeys.All.Values)
        {
            JsonNode? node = file?[key.Name];
            if (node == null)
            {
                missing = true;
                merged[key.Name] = key.DefaultNode();
                continue;
            }

            if (duplicates.Contains(key.Name))
            {
                continue;
            }

            if (!key.Accepts(node, out string why))
            {
                Log.Warning($"Settings: \"{key.Name}\" {why}; the default {key.DefaultText()} is used.");
                continue;
            }

            Values[key.Name] = node.DeepClone();
        }

        // Only a file that lacks settings is rewritten, so hand edits with bad values stay for the player to fix.
        if (missing && duplicates.Count == 0 && (file != null || !File.Exists(FilePath)))
        {
            try
            {
                string tmp = FilePath + ".tmp";
                File.WriteAllText(tmp, merged.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
                File.Move(tmp, FilePath, true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Settings file {FilePath} could not be written: {e.Message}");
            }
        }
    }

    /// <summary>The file's top object, null when it is not one; a name given twice keeps its first value and is listed.</summary>
    private static JsonObject? ReadObject(string text, HashSet<string> duplicates)
    {
        using JsonDocument doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            return null;
        }

        var result = new JsonObject();
        foreach (JsonProperty property in doc.RootElement.EnumerateObject())
        {
            if (result.ContainsKey(property.Name))
            {
                duplicates.Add(property.Name);
                continue;
            }

            result[property.Name] = JsonNode.Parse(property.Value.GetRawText());
        }

        return result;
    }

    /// <summary>Forgets the file; every read answers its default (tests).</summary>
    public static void UseDefaults()
    {
        Values.Clear();
        loaded = true;
        FilePath = null;
    }

    /// <summary>Overrides one value in memory (tests and command-line flags).</summary>
    public static void Set(string name, object value) => Values[Require(name).Name] = JsonSerializer.SerializeToNode(value);

    public static string GetString(string name)
    {
        ConfigKey key = Require(name);
        return Values.TryGetValue(name, out JsonNode? n) && n != null ? n.GetValue<string>() : (string)key.Default;
    }

    public static bool GetBool(string name)
    {
        ConfigKey key = Require(name);
        return Values.TryGetValue(name, out JsonNode? n) && n != null ? n.GetValue<bool>() : (bool)key.Default;
    }

    public static double GetNumber(string name)
    {
        ConfigKey key = Require(name);
        return Values.TryGetValue(name, out JsonNode? n) && n != null ? n.GetValue<double>() : Convert.ToDouble(key.Default, CultureInfo.InvariantCulture);
    }

    private static ConfigKey Require(string name)
    {
        if (!loaded)
        {
            UseDefaults();
        }

        return ConfigKeys.All.TryGetValue(name, out ConfigKey? key)
            ? key
            : throw new ArgumentException($"unknown setting '{name}'", nameof(name));
    }
}
