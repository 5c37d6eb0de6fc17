namespace Overtake.Platform.Core;

/// <summary>
/// Assets by path ("Cars/x/x", "Other/pillow", ...). Templates are object hierarchies built once into the
/// template store, never woken, and copied by Instantiate; meshes and images are plain objects.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Entry> Entries = new(StringComparer.Ordinal);

    /// <summary>Registers a template: the builder creates and returns the root object of the hierarchy.</summary>
    public static void RegisterTemplate(string path, Func<GameObject> build) =>
        Entries[Normalize(path)] = new Entry(typeof(GameObject), () =>
        {
            EngineState state = Engine.State;
            BuildContext ctx = state.BeginBuild(state.Templates);
            try
            {
                GameObject root = build();
                root.Name = LastSegment(path);
                return root;
            }
            finally
            {
                state.EndBuild(ctx, false);
            }
        });

    /// <summary>Registers any other asset (mesh, image, data) made on first load.</summary>
    public static void Register<T>(string path, Func<T> factory)
        where T : class => Entries[Normalize(path)] = new Entry(typeof(T), factory);

    public static bool Exists(string path) => Entries.ContainsKey(Normalize(path));

    /// <summary>The asset at a path, or null when there is none of that type.</summary>
    public static T? Load<T>(string path)
        where T : class
    {
        if (!Entries.TryGetValue(Normalize(path), out Entry? entry))
        {
            return null;
        }

        return entry.Get() as T;
    }

    public static GameObject? Load(string path) => Load<GameObject>(path);

    /// <summary>Every asset of the type under a folder (and its subfolders), in path order.</summary>
    public static List<T> LoadAll<T>(string folder)
        where T : class
    {
        string prefix = Normalize(folder);
        if (prefix.Length > 0)
        {
            prefix += "/";
        }

        var result = new List<T>();
        foreach (KeyValuePair<string, Entry> pair in Entries.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (pair.Key.StartsWith(prefix, StringComparison.Ordinal) && typeof(T).IsAssignableFrom(pair.Value.Type) && pair.Value.Get() is T t)
            {
                result.Add(t);
            }
        }

        return result;
    }

    public static IEnumerable<string> Paths => Entries.Keys;

    /// <summary>Drops built assets; the next Load builds them again. Objects already copied keep theirs.</summary>
    public static AsyncOperation UnloadUnusedAssets()
    {
        DropBuilt();
        GC.Collect();
        return AsyncOperation.Done();
    }

    public static void Unregister(string path) => Entries.Remove(Normalize(path));

    /// <summary>The registrations as they stand, for tests that put stand-ins under real paths.</summary>
    public static object Snapshot() => new Dictionary<string, Entry>(Entries, StringComparer.Ordinal);

    /// <summary>Puts back the registrations of a <see cref="Snapshot"/>; later ones are dropped.</summary>
    public static void Restore(object snapshot)
    {
        Entries.Clear();
        foreach (KeyValuePair<string, Entry> pair in (Dictionary<string, Entry>)snapshot)
        {
            Entries[pair.Key] = pair.Value;
        }
    }

    internal static void DropBuilt()
    {
        foreach (Entry e in Entries.Values)
        {
            e.Drop();
        }
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    private static string LastSegment(string path)
    {
        string n = Normalize(path);
        int i = n.LastIndexOf('/');
        return i < 0 ? n : n[(i + 1)..];
    }

    private sealed class Entry
    {
        private readonly Func<object> factory;
        private object? built;

        public Entry(Type type, Func<object> factory)
        {
            Type = type;
            this.factory = factory;
        }

        public Type Type { get; }

        public object? Get()
        {
            if (built is EngineObject { IsDestroyed: true })
            {
                built = null;
            }

            built ??= factory();
            return built;
        }

        public void Drop()
        {
            if (built is GameObject go)
            {
                EngineObject.DestroyImmediate(go);
            }

            built = null;
        }
    }
}
