namespace Overtake.Platform.Core;

/// <summary>A set of root objects built by one scene builder.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Index in the build list; -1 for the persistent and template sets.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>Why the builder stopped with an exception, or null when it ran to its end.</summary>
    public string? BuildError { get; internal set; }

    public IReadOnlyList<GameObject> RootObjects => roots;

    internal bool IsTemplateStore { get; init; }

    internal bool IsPersistent { get; init; }

    public override string ToString() => $"Scene({Name}, {BuildIndex})";
}
