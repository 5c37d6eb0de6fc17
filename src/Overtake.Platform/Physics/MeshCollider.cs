using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Overtake.Platform.Core;
using Overtake.Platform.Rendering;

namespace Overtake.Platform.Physics;

/// <summary>
/// Static geometry from a mesh's triangles (roads, terrain). Only static: on an object under a moving
/// body it is skipped with a warning, since triangle soups have no volume to give mass.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? sharedMesh;

    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            sharedMesh = value;
            MarkDirty();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Matrix4x4 toBody, bool forStaticBody)
    {
        if (!forStaticBody)
        {
            Log.Warning($"MeshCollider on {GameObject.Name} is under a Rigidbody; mesh colliders are static only and it is ignored");
            return;
        }

        Mesh? mesh = sharedMesh;
        if (mesh == null || mesh.Triangles.Length < 3)
        {
            return;
        }

        var vertices = new JVector[mesh.Vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            vertices[i] = Vector3.Transform(mesh.Vertices[i], toBody).ToJ();
        }

        // Clockwise from the front in our left-handed space is the order whose cross product points to the
        // front, which is the side the physics triangles collide and answer rays on.
        int count = mesh.Triangles.Length / 3 * 3;
        var triangles = new TriangleMesh(vertices, mesh.Triangles.AsSpan(0, count), true);
        foreach (TriangleShape t in TriangleShape.CreateAllShapes(triangles))
        {
            into.Add(t);
        }
    }
}
