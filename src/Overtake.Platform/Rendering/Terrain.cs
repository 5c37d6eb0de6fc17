using Overtake.Platform.Core;

namespace Overtake.Platform.Rendering;

/// <summary>A terrain: a ground patch whose corner is at its object's position.</summary>
public sealed class Terrain : Behaviour
{
    private static readonly List<Terrain> All = new();

    public TerrainData? Data { get; set; }

    /// <summary>The enabled terrains of the loaded scenes.</summary>
    public static Terrain[] ActiveTerrains => All.ToArray();

    protected internal override void OnEnable() => All.Add(this);

    protected internal override void OnDisable() => All.Remove(this);

    protected internal override void OnDestroy() => All.Remove(this);
}
