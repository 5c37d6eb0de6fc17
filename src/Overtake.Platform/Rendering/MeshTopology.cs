namespace Overtake.Platform.Rendering;

/// <summary>How a mesh's indices join its vertices.</summary>
public enum MeshTopology
{
    Triangles,
    Quads,
}
