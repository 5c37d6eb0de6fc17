using Overtake.Platform.Core;

namespace Overtake.Platform.Persistence;

/// <summary>
/// The game's key-value store: ints, floats and strings by key, kept in <c>prefs.json</c> in the data folder.
/// Values set without <see cref="Save"/> live in memory until the next save or a normal quit.
/// Reading a key as another type than it was stored with gives the default.
/// </summary>
public static class Storage
{
    private static readonly object Gate = new();
    private static string? dataDirectory;
    private static KeyValueStore? store;

    static Storage() => Engine.Quitting += SaveIfChanged;

    /// <summary>The folder of the store and other per-user files: <c>$XDG_DATA_HOME/overtake</c> unless opened elsewhere.</summary>
    public static string DataDirectory
    {
        get
        {
            lock (Gate)
            {
                return dataDirectory ??= DefaultDataDirectory();
            }
        }
    }

    /// <summary>Path of the store's file.</summary>
    public static string FilePath => Path.Combine(DataDirectory, KeyValueStore.FileName);

    internal static KeyValueStore Current
    {
        get
        {
            lock (Gate)
            {
                return store ??= Attach(KeyValueStore.Load(dataDirectory ??= DefaultDataDirectory()));
            }
        }
    }

    /// <summary>Uses another data folder (the executable's --data-dir); unsaved values of the previous one are saved there first.</summary>
    public static void Open(string dataDir)
    {
        if (string.IsNullOrWhiteSpace(dataDir))
        {
            throw new ArgumentException("The data folder must be a path.", nameof(dataDir));
        }

        string full = Path.GetFullPath(dataDir);
        lock (Gate)
        {
            if (store is { HasUnsavedChanges: true })
            {
                store.Save();
            }

            dataDirectory = full;
            store = Attach(KeyValueStore.Load(full));
        }
    }

    public static int GetInt(string key) => GetInt(key, 0);

    public static int GetInt(string key, int defaultValue) =>
        Current.TryGet(key, out StoredValue v) && v.Kind == StoredKind.Int ? v.Int : defaultValue;

    public static void SetInt(string key, int value) => Current.Set(key, StoredValue.Of(value));

    public static float GetFloat(string key) => GetFloat(key, 0f);

    public static float GetFloat(string key, float defaultValue) =>
        Current.TryGet(key, out StoredValue v) && v.Kind == StoredKind.Float ? v.Float : defaultValue;

    public static void SetFloat(string key, float value) => Current.Set(key, StoredValue.Of(value));

    public static string GetString(string key) => GetString(key, string.Empty);

    public static string GetString(string key, string defaultValue) =>
        Current.TryGet(key, out StoredValue v) && v.Kind == StoredKind.String ? v.String! : defaultValue;

    /// <summary>Stores a string; null is stored as the empty string.</summary>
    public static void SetString(string key, string? value) => Current.Set(key, StoredValue.Of(value ?? string.Empty));

    public static bool GetBool(string key) => GetBool(key, false);

    /// <summary>A bool is an int key: 0 is false, anything else true.</summary>
    public static bool GetBool(string key, bool defaultValue) =>
        Current.TryGet(key, out StoredValue v) && v.Kind == StoredKind.Int ? v.Int != 0 : defaultValue;

    public static void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);

    public static bool HasKey(string key) => Current.HasKey(key);

    public static void DeleteKey(string key) => Current.Delete(key);

    public static void DeleteAll() => Current.DeleteAll();

    /// <summary>
    /// Writes the store to disk now; false when it cannot (the error is logged, <see cref="SaveFailed"/> is
    /// raised, the values stay in memory and the next change tries again).
    /// </summary>
    public static bool Save() => Current.Save();

    /// <summary>
    /// Holds every save back until the scope is disposed, then writes once. A purchase runs inside one, so
    /// a kill at any moment leaves both the payment and the goods on disk, or neither.
    /// </summary>
    public static IDisposable Batch() => Current.Batch();

    /// <summary>The reason the last save failed, or null when it went through.</summary>
    public static string? LastSaveError => Current.LastSaveError;

    /// <summary>Raised after any failed save, with the file's path and the reason (on the saving thread).</summary>
    public static event Action<string, string>? SaveFailed;

    private static KeyValueStore Attach(KeyValueStore s)
    {
        s.SaveFailed += (path, reason) => SaveFailed?.Invoke(path, reason);
        return s;
    }

    private static void SaveIfChanged()
    {
        KeyValueStore? s;
        lock (Gate)
        {
            s = store;
        }

        if (s is { HasUnsavedChanges: true })
        {
            s.Save();
        }
    }

    /// <summary>$XDG_DATA_HOME/overtake, or ~/.local/share/overtake when it is unset or not absolute.</summary>
    internal static string DefaultDataDirectory()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "overtake");
        }

        string? home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        return Path.Combine(home, ".local", "share", "overtake");
    }
}
