using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Rendering;

namespace Overtake.Game.Templates;

/// <summary>"Other/pillow": a small soft white cushion, the airbag that pops out in a crash.</summary>
public static class PillowTemplate
{
    public const string Path = "Other/pillow";

    public static GameObject Build()
    {
        var root = new GameObject("pillow");
        var b = new MeshBuilder();
        b.AddSphere(Matrix4x4.CreateScale(0.32f, 0.14f, 0.26f), 1f, 14, 8, Color.White);

        // Seams of the cushion.
        b.AddSphere(Matrix4x4.CreateScale(0.33f, 0.02f, 0.27f), 1f, 14, 3, new Color(0.86f, 0.86f, 0.84f));
        var material = new Material("Lit", "pillow") { Color = new Color(0.96f, 0.96f, 0.94f) };
        material.SetFloat("_Metallic", 0f);
        material.SetFloat("_Smoothness", 0.15f);
        root.AddComponent<MeshFilter>().SharedMesh = b.ToMesh("pillow");
        root.AddComponent<MeshRenderer>().SharedMaterial = material;
        return root;
    }
}
