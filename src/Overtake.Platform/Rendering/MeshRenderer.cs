using Overtake.Platform.Core;

namespace Overtake.Platform.Rendering;

/// <summary>Draws the object's <see cref="MeshFilter"/> mesh with one material per sub-range (one for most meshes).</summary>
public sealed class MeshRenderer : Component
{
    private Material[] sharedMaterials = Array.Empty<Material>();
    private bool ownsInstance;

    public bool Enabled { get; set; } = true;

    public bool CastShadows { get; set; } = true;

    /// <summary>Off for surfaces no shadow falls on: they skip the shadow map lookup for every pixel.</summary>
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Visible and on an active object.</summary>
    public bool IsVisible => Enabled && GameObject.ActiveInHierarchy && !IsDestroyed;

    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            sharedMaterials = value == null ? Array.Empty<Material>() : new[] { value };
            ownsInstance = false;
        }
    }

    public Material[] SharedMaterials
    {
        get => sharedMaterials;
        set
        {
            sharedMaterials = value ?? Array.Empty<Material>();
            ownsInstance = false;
        }
    }

    /// <summary>This renderer's own copy of its first material, made on first access, as `renderer.material`.</summary>
    public Material? Material
    {
        get
        {
            if (sharedMaterials.Length == 0)
            {
                return null;
            }

            if (!ownsInstance)
            {
                sharedMaterials = (Material[])sharedMaterials.Clone();
                sharedMaterials[0] = new Material(sharedMaterials[0]);
                ownsInstance = true;
            }

            return sharedMaterials[0];
        }
        set => SharedMaterial = value;
    }

    /// <summary>The world-space box around the mesh (the mesh's box through the object's transform); empty without a mesh.</summary>
    public Bounds Bounds
    {
        get
        {
            Mesh? mesh = GetComponent<MeshFilter>()?.SharedMesh;
            if (mesh == null || mesh.Vertices.Length == 0)
            {
                return new Bounds(Transform.Position, System.Numerics.Vector3.Zero);
            }

            System.Numerics.Matrix4x4 m = Transform.LocalToWorld;
            var min = new System.Numerics.Vector3(float.MaxValue);
            var max = new System.Numerics.Vector3(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                var corner = new System.Numerics.Vector3(
                    (i & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X,
                    (i & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y,
                    (i & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
                System.Numerics.Vector3 w = System.Numerics.Vector3.Transform(corner, m);
                min = System.Numerics.Vector3.Min(min, w);
                max = System.Numerics.Vector3.Max(max, w);
            }

            return Bounds.FromMinMax(min, max);
        }
    }

    protected internal override void OnCloned(Component source)
    {
        // A clone shares its template's materials until it asks for its own.
        ownsInstance = false;
        sharedMaterials = (Material[])sharedMaterials.Clone();
    }
}
