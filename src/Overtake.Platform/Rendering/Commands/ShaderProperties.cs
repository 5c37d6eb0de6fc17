namespace Overtake.Platform.Rendering.Commands;

/// <summary>Numeric ids of shader property names: the same name gives the same id for the whole process.</summary>
public static class ShaderProperties
{
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly List<string> Names = new();
    private static readonly Lock Gate = new();

    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Gate)
        {
            if (!Ids.TryGetValue(name, out int id))
            {
                id = Names.Count;
                Names.Add(name);
                Ids[name] = id;
            }

            return id;
        }
    }

    /// <summary>The name an id was made from, for logs and the renderer.</summary>
    public static string NameOf(int id)
    {
        lock (Gate)
        {
            return id >= 0 && id < Names.Count ? Names[id] : $"#{id}";
        }
    }
}
