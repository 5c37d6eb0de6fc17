/*
 * Builds the objects that the simulation tests share: a box collider, a body made from such a box,
 * and a triangle-mesh ground. Body calls Box first and adds the Rigidbody to the result, so
 * collider sizes and positions mean the same in both. The builders run no frames; the caller
 * decides when the simulation advances.
 */
using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Physics;
using Overtake.Platform.Rendering;

namespace Overtake.Platform.Tests.Simulation;

/// <summary>Small builders for physics fixtures.</summary>
internal static class PhysicsScene
{
    public static GameObject Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    public static Rigidbody Body(string name, Vector3 position, Vector3 size, float mass = 1f, bool kinematic = false)
    {
        GameObject go = Box(name, position, size);
        Rigidbody rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.IsKinematic = kinematic;
        return rb;
    }

    /// <summary>A flat square grid of triangles at height <paramref name="y"/>, centred on the origin.</summary>
    public static GameObject Ground(float halfSize = 50f, int cells = 10, float y = 0f)
    {
        var mesh = new Mesh("ground");
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        // The defaults give 100 / 10 = 10 m per cell. The division needs at least one cell.
        float step = halfSize * 2f / cells;
        for (int z = 0; z <= cells; z++)
        {
            for (int x = 0; x <= cells; x++)
            {
                // Vertices are stored row by row with cells + 1 in each row, 121 by default; the
                // index arithmetic below depends on this order.
                vertices.Add(new Vector3(-halfSize + (x * step), y, -halfSize + (z * step)));
            }
        }

        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                // Corner of the cell with the lowest X and Z. With 10 cells, x = 2 and z = 1 give
                // a = 13, b = 14, c = 24 and d = 25.
                int a = (z * (cells + 1)) + x;
                int b = a + 1;
                int c = a + cells + 1;
                int d = c + 1;
                // Both triangles wind the same way, with (c - a) × (b - a) pointing along +Y, so
                // the surface faces up. Swapping two indices would turn a face downwards.
                triangles.AddRange(new[] { a, c, b, b, c, d });
            }
        }

        mesh.Vertices = vertices.ToArray();
        mesh.Triangles = triangles.ToArray();
        mesh.MarkChanged();
        var go = new GameObject("Ground");
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshCollider>().SharedMesh = mesh;
        return go;
    }
}
