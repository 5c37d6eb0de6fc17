using System.Numerics;
using Overtake.Platform.Core;

namespace Overtake.Platform.Rendering;

/// <summary>Triangle mesh data. The renderer uploads it on first draw and again whenever <see cref="Version"/> changes.</summary>
public sealed class Mesh
{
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

    /// <summary>Bumped by <see cref="MarkChanged"/>; renderers re-upload on change.</summary>
    public int Version { get; private set; }

    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;

    public Vector3 BoundsSize => BoundsMax - BoundsMin;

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
