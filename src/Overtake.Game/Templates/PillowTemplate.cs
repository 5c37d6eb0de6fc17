using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Rendering;

namespace Overtake.Game.Templates;

/// <summary>
/// "Other/pillow": the airbag that pops out of the steering wheel in a crash, a soft white cushion. The crash
/// inflates it by scaling it to <see cref="InflatedScale"/>, so the mesh is modelled that much smaller: once
/// inflated it is <see cref="InflatedSize"/> across (a driver's airbag, facing along the wheel's axis, z).
/// </summary>
public static class PillowTemplate
{
    public const string Path = "Other/pillow";

    /// <summary>The local scale the crash gives the airbag.</summary>
    public static readonly Vector3 InflatedScale = new(90f, 90f, 70f);

    /// <summary>The inflated cushion in metres: 60 cm round, 28 cm deep.</summary>
    public static readonly Vector3 InflatedSize = new(0.6f, 0.6f, 0.28f);

    public static GameObject Build()
    {
        var root = new GameObject("pillow");
        var b = new MeshBuilder();
        Vector3 half = InflatedSize * 0.5f / InflatedScale;
        b.AddSphere(Matrix4x4.CreateScale(half), 1f, 14, 8, Color.White);

        // The seam round the cushion's rim.
        b.AddSphere(Matrix4x4.CreateScale(half.X * 1.03f, half.Y * 1.03f, half.Z * 0.15f), 1f, 14, 3, new Color(0.86f, 0.86f, 0.84f));
        var material = new Material("Lit", "pillow") { Color = new Color(0.96f, 0.96f, 0.94f) };
        material.SetFloat("_Metallic", 0f);
        material.SetFloat("_Smoothness", 0.15f);
        root.AddComponent<MeshFilter>().SharedMesh = b.ToMesh("pillow");
        root.AddComponent<MeshRenderer>().SharedMaterial = material;
        return root;
    }
}
