using System.Numerics;
using Overtake.Platform.Core;

namespace Overtake.Platform.Rendering;

/// <summary>Ready-made low-poly meshes, centred on the origin, white vertex colours (the material colours them).</summary>
public static class Primitives
{
    public static Mesh Cube(float size = 1f) => Box(new Vector3(size), "Cube");

    public static Mesh Box(Vector3 size, string name = "Box") =>
        new MeshBuilder().AddBox(Matrix4x4.Identity, size, Color.White).ToMesh(name);

    /// <summary>A flat grid in the XZ plane facing +Y, <paramref name="subdivisions"/> cells along each side.</summary>
    public static Mesh Plane(float width = 10f, float length = 10f, int subdivisions = 1)
    {
        int n = Math.Max(1, subdivisions);
        int row = n + 1;
        var vertices = new Vector3[row * row];
        var normals = new Vector3[vertices.Length];
        var uv = new Vector2[vertices.Length];
        var colors = new Color[vertices.Length];
        for (int z = 0; z <= n; z++)
        {
            for (int x = 0; x <= n; x++)
            {
                int i = (z * row) + x;
                float u = (float)x / n;
                float v = (float)z / n;
                vertices[i] = new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * length);
                normals[i] = Vector3.UnitY;
                uv[i] = new Vector2(u, v);
                colors[i] = Color.White;
            }
        }

        var triangles = new int[n * n * 6];
        int t = 0;
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                int p00 = (z * row) + x;
                int p10 = p00 + 1;
                int p01 = p00 + row;
                int p11 = p01 + 1;

                // cross(b - a, c - a) = +Y for both.
                triangles[t++] = p00;
                triangles[t++] = p01;
                triangles[t++] = p10;
                triangles[t++] = p10;
                triangles[t++] = p01;
                triangles[t++] = p11;
            }
        }

        var mesh = new Mesh("Plane") { Vertices = vertices, Normals = normals, Uv = uv, Colors = colors, Triangles = triangles };
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>A closed cylinder of the given height along Y, or along X for wheels.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 16, CylinderAxis axis = CylinderAxis.Y, bool smoothSides = true) =>
        new MeshBuilder().AddCylinder(Matrix4x4.Identity, radius, height, segments, Color.White, axis, smoothSides).ToMesh("Cylinder");

    public static Mesh Sphere(float radius = 0.5f, int segments = 12, int rings = 8) =>
        new MeshBuilder().AddSphere(Matrix4x4.Identity, radius, segments, rings, Color.White).ToMesh("Sphere");

    /// <summary>A quad in the XY plane whose front faces -Z, toward a camera looking along +Z.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        float w = width * 0.5f;
        float h = height * 0.5f;
        var mesh = new Mesh("Quad")
        {
            Vertices = [new(-w, -h, 0f), new(-w, h, 0f), new(w, h, 0f), new(w, -h, 0f)],
            Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            Uv = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)],
            Colors = [Color.White, Color.White, Color.White, Color.White],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>A box whose top slopes down toward +Z to <paramref name="frontHeight"/> of its height.</summary>
    public static Mesh Wedge(Vector3 size, float frontHeight = 0f) =>
        new MeshBuilder().AddWedge(Matrix4x4.Identity, size, frontHeight, Color.White).ToMesh("Wedge");
}
