using System.Numerics;

namespace Overtake.Platform.Rendering;

/// <summary>The size of a terrain, in world units, from its corner.</summary>
public sealed class TerrainData
{
    public Vector3 Size { get; set; }
}
