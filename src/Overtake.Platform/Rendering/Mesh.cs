using System.Numerics;
using Overtake.Platform.Core;

namespace Overtake.Platform.Rendering;

/// <summary>Triangle mesh data. The renderer uploads it on first draw and again whenever <see cref="Version"/> changes.</summary>
public sealed class Mesh
{
    private int[]? indices;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();

    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();

    public Vector2[] Uv { get; set; } = Array.Empty<Vector2>();

    /// <summary>Optional per-vertex colours, multiplied with the material colour.</summary>
    public Color[] Colors { get; set; } = Array.Empty<Color>();

    /// <summary>
    /// Three indices per triangle, clockwise seen from the front in our left-handed space: for a triangle
    /// a, b, c the vector cross(b - a, c - a) points out of the front face. Back faces are culled. (The window
    /// renderer mirrors the view into OpenGL's right-handed space; front faces stay clockwise on screen,
    /// which OpenGL calls back-facing, so it culls OpenGL's front faces instead.)
    /// </summary>
    public int[] Triangles { get; set; } = Array.Empty<int>();

    /// <summary>How <see cref="GetIndices"/> joins the vertices; quads are also kept as two triangles each in <see cref="Triangles"/>.</summary>
    public MeshTopology Topology { get; private set; } = MeshTopology.Triangles;

    /// <summary>Bumped by <see cref="MarkChanged"/>; renderers re-upload on change.</summary>
    public int Version { get; private set; }

    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;

    public Vector3 BoundsSize => BoundsMax - BoundsMin;

    /// <summary>The indices of a submesh as set, in its own topology (this mesh has one submesh, 0).</summary>
    public int[] GetIndices(int submesh)
    {
        ArgumentOutOfRangeException.ThrowIfNotEqual(submesh, 0);
        return indices ?? Triangles;
    }

    /// <summary>Sets submesh 0's indices; four per quad, in order around the quad, or three per triangle.</summary>
    public void SetIndices(int[] values, MeshTopology topology, int submesh)
    {
        ArgumentOutOfRangeException.ThrowIfNotEqual(submesh, 0);
        int per = topology == MeshTopology.Quads ? 4 : 3;
        if (values.Length % per != 0)
        {
            throw new ArgumentException($"{topology} need a multiple of {per} indices, got {values.Length}", nameof(values));
        }

        Topology = topology;
        indices = values;
        if (topology == MeshTopology.Triangles)
        {
            Triangles = values;
        }
        else
        {
            var tris = new int[values.Length / 4 * 6];
            for (int q = 0, t = 0; q < values.Length; q += 4, t += 6)
            {
                tris[t] = values[q];
                tris[t + 1] = values[q + 1];
                tris[t + 2] = values[q + 2];
                tris[t + 3] = values[q];
                tris[t + 4] = values[q + 2];
                tris[t + 5] = values[q + 3];
            }

            Triangles = tris;
        }

        MarkChanged();
    }

    /// <summary>Call after editing the arrays: recomputes bounds and asks for a re-upload.</summary>
    public void MarkChanged()
    {
        if (Vertices.Length > 0)
        {
            Vector3 min = Vertices[0];
            Vector3 max = Vertices[0];
            foreach (Vector3 v in Vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }

            BoundsMin = min;
            BoundsMax = max;
        }

        Version++;
    }

    /// <summary>Smooth normals from the triangles (flat meshes should split their vertices instead).</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[Vertices.Length];
        for (int i = 0; i + 2 < Triangles.Length; i += 3)
        {
            int a = Triangles[i];
            int b = Triangles[i + 1];
            int c = Triangles[i + 2];
            Vector3 n = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }

        for (int i = 0; i < normals.Length; i++)
        {
            normals[i] = Mathf.Normalized(normals[i]);
        }

        Normals = normals;
        MarkChanged();
    }
}
