using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Rendering;

namespace Overtake.Game.Scenes;

/// <summary>Small pieces scene builders compose: lit materials and objects that draw one mesh.</summary>
public static class SceneParts
{
    public static Material Lit(Color color, float metallic, float smoothness)
    {
        var m = new Material("Lit") { Color = color };
        m.SetFloat("_Metallic", metallic);
        m.SetFloat("_Smoothness", smoothness);
        return m;
    }

    public static GameObject Part(string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        go.Transform.Position = position;
        return go;
    }
}
