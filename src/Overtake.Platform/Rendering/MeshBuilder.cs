using System.Numerics;
using Overtake.Platform.Core;

namespace Overtake.Platform.Rendering;

/// <summary>
/// Collects transformed parts (boxes, wedges, cylinders, other meshes) into one mesh with per-vertex colours.
/// Faces are oriented from an outward direction, so callers never think about winding; flat parts get one
/// normal per face.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uv = new();
    private readonly List<Color> colors = new();
    private readonly List<int> triangles = new();

    public int VertexCount => vertices.Count;

    public int TriangleCount => triangles.Count / 3;

    /// <summary>Empties the builder so it can be reused.</summary>
    public void Clear()
    {
        vertices.Clear();
        normals.Clear();
        uv.Clear();
        colors.Clear();
        triangles.Clear();
    }

    /// <summary>A flat polygon (convex, in order around its edge), turned to face <paramref name="outward"/>.</summary>
    public MeshBuilder AddPolygon(ReadOnlySpan<Vector3> loop, Vector3 outward, Color color)
    {
        if (loop.Length < 3)
        {
            return this;
        }

        Vector3 n = Newell(loop);
        if (n.LengthSquared() < 1e-14f)
        {
            return this; // degenerate: a wedge's collapsed face
        }

        bool flip = Vector3.Dot(n, outward) < 0f;
        n = Vector3.Normalize(flip ? -n : n);
        Vector3 u = Mathf.Normalized(loop[1] - loop[0]);
        Vector3 v = Vector3.Cross(n, u);
        int start = vertices.Count;
        for (int i = 0; i < loop.Length; i++)
        {
            Vector3 d = loop[i] - loop[0];
            Add(loop[i], n, new Vector2(Vector3.Dot(d, u), Vector3.Dot(d, v)), color);
        }

        for (int i = 1; i + 1 < loop.Length; i++)
        {
            Triangle(start, start + i, start + i + 1, flip);
        }

        return this;
    }

    /// <summary>A flat quad a-b-c-d facing <paramref name="outward"/>.</summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color color) =>
        AddPolygon([a, b, c, d], outward, color);

    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color color) =>
        AddPolygon([a, b, c], outward, color);

    /// <summary>
    /// A convex six-faced solid from its 8 corners, indexed by bits: 1 = +X, 2 = +Y, 4 = +Z.
    /// Corners may coincide (a wedge); collapsed faces are dropped.
    /// </summary>
    public MeshBuilder AddHexahedron(ReadOnlySpan<Vector3> corners, Color color)
    {
        if (corners.Length != 8)
        {
            throw new ArgumentException("a hexahedron needs 8 corners", nameof(corners));
        }

        Vector3 center = Vector3.Zero;
        foreach (Vector3 c in corners)
        {
            center += c;
        }

        center /= 8f;
        Span<Vector3> face = stackalloc Vector3[4];
        for (int f = 0; f < 6; f++)
        {
            ReadOnlySpan<int> idx = FaceCorners.AsSpan(f * 4, 4);
            Vector3 mid = Vector3.Zero;
            int n = 0;
            for (int i = 0; i < 4; i++)
            {
                Vector3 p = corners[idx[i]];
                if (n > 0 && (p - face[n - 1]).LengthSquared() < 1e-12f)
                {
                    continue;
                }

                face[n++] = p;
                mid += p;
            }

            if (n > 2 && (face[n - 1] - face[0]).LengthSquared() < 1e-12f)
            {
                n--;
            }

            if (n < 3)
            {
                continue;
            }

            AddPolygon(face[..n], (mid / n) - center, color);
        }

        return this;
    }

    /// <summary>A box of the given size centred on the transform's origin.</summary>
    public MeshBuilder AddBox(Matrix4x4 transform, Vector3 size, Color color)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        Vector3 h = size * 0.5f;
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
            c[i] = Vector3.Transform(local, transform);
        }

        return AddHexahedron(c, color);
    }

    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color color) =>
        AddBox(Matrix4x4.CreateTranslation(center), size, color);

    public MeshBuilder AddBox(Vector3 center, Vector3 size, Quaternion rotation, Color color) =>
        AddBox(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center), size, color);

    /// <summary>
    /// A box whose top slopes down toward +Z: at the front the top stands at <paramref name="frontHeight"/>
    /// of the full height (0 makes a ramp). For bonnets, windscreens and ramps.
    /// </summary>
    public MeshBuilder AddWedge(Matrix4x4 transform, Vector3 size, float frontHeight, Color color)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        Vector3 h = size * 0.5f;
        float frontTop = -h.Y + (size.Y * Mathf.Clamp01(frontHeight));
        for (int i = 0; i < 8; i++)
        {
            bool top = (i & 2) != 0;
            bool front = (i & 4) != 0;
            float y = !top ? -h.Y : front ? frontTop : h.Y;
            c[i] = Vector3.Transform(new Vector3((i & 1) != 0 ? h.X : -h.X, y, front ? h.Z : -h.Z), transform);
        }

        return AddHexahedron(c, color);
    }

    /// <summary>
    /// A closed cylinder centred on the transform's origin, along Y (or X for wheels). Smooth sides share
    /// normals around; flat sides give the faceted low-poly look.
    /// </summary>
    public MeshBuilder AddCylinder(Matrix4x4 transform, float radius, float height, int segments, Color color, CylinderAxis axis = CylinderAxis.Y, bool smoothSides = true)
    {
        segments = Math.Max(3, segments);
        Matrix4x4 m = AxisMatrix(axis) * transform;
        float h = height * 0.5f;
        Vector3 axisDir = Mathf.Normalized(Vector3.TransformNormal(Vector3.UnitY, m));
        Vector3 top = Vector3.Transform(new Vector3(0f, h, 0f), m);
        Vector3 bottom = Vector3.Transform(new Vector3(0f, -h, 0f), m);
        Span<Vector3> ring = segments <= 128 ? stackalloc Vector3[segments] : new Vector3[segments];

        // Caps.
        for (int s = 0; s < segments; s++)
        {
            Vector3 local = RingPoint(s, segments, radius);
            ring[s] = Vector3.Transform(local + new Vector3(0f, h, 0f), m);
        }

        AddPolygon(ring, axisDir, color);
        for (int s = 0; s < segments; s++)
        {
            ring[s] = Vector3.Transform(RingPoint(s, segments, radius) - new Vector3(0f, h, 0f), m);
        }

        AddPolygon(ring, -axisDir, color);

        // Sides.
        Matrix4x4 normalMatrix = NormalMatrix(m);
        for (int s = 0; s < segments; s++)
        {
            int s1 = (s + 1) % segments;
            Vector3 b0 = Vector3.Transform(RingPoint(s, segments, radius) - new Vector3(0f, h, 0f), m);
            Vector3 b1 = Vector3.Transform(RingPoint(s1, segments, radius) - new Vector3(0f, h, 0f), m);
            Vector3 t0 = Vector3.Transform(RingPoint(s, segments, radius) + new Vector3(0f, h, 0f), m);
            Vector3 t1 = Vector3.Transform(RingPoint(s1, segments, radius) + new Vector3(0f, h, 0f), m);
            Vector3 outward = ((b0 + b1 + t0 + t1) * 0.25f) - ((top + bottom) * 0.5f);
            if (!smoothSides)
            {
                AddQuad(b0, t0, t1, b1, outward, color);
                continue;
            }

            Vector3 n0 = Mathf.Normalized(Vector3.TransformNormal(RingPoint(s, segments, 1f), normalMatrix));
            Vector3 n1 = Mathf.Normalized(Vector3.TransformNormal(RingPoint(s1, segments, 1f), normalMatrix));
            int start = vertices.Count;
            float u0 = (float)s / segments;
            float u1 = (float)(s + 1) / segments;
            Add(b0, n0, new Vector2(u0, 0f), color);
            Add(t0, n0, new Vector2(u0, 1f), color);
            Add(t1, n1, new Vector2(u1, 1f), color);
            Add(b1, n1, new Vector2(u1, 0f), color);
            Vector3 faceN = Vector3.Cross(t0 - b0, t1 - b0);
            bool flip = Vector3.Dot(faceN, outward) < 0f;
            Triangle(start, start + 1, start + 2, flip);
            Triangle(start, start + 2, start + 3, flip);
        }

        return this;
    }

    /// <summary>A low-poly sphere with smooth normals.</summary>
    public MeshBuilder AddSphere(Matrix4x4 transform, float radius, int segments, int rings, Color color)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        Matrix4x4 normalMatrix = NormalMatrix(transform);
        Vector3 center = Vector3.Transform(Vector3.Zero, transform);
        int start = vertices.Count;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var dir = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                Add(Vector3.Transform(dir * radius, transform), Mathf.Normalized(Vector3.TransformNormal(dir, normalMatrix)), new Vector2((float)s / segments, 1f - ((float)r / rings)), color);
            }
        }

        int row = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = start + (r * row) + s;
                int b = a + row;
                int c = b + 1;
                int d = a + 1;
                if (r > 0)
                {
                    OrientedTriangle(a, b, d, center);
                }

                if (r < rings - 1)
                {
                    OrientedTriangle(d, b, c, center);
                }
            }
        }

        return this;
    }

    /// <summary>Appends another mesh, transformed, with its colours multiplied by <paramref name="tint"/>.</summary>
    public MeshBuilder AddMesh(Mesh mesh, Matrix4x4 transform, Color? tint = null)
    {
        Matrix4x4 normalMatrix = NormalMatrix(transform);
        bool mirrored = transform.GetDeterminant() < 0f;
        int start = vertices.Count;
        Color t = tint ?? Color.White;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            Vector3 n = i < mesh.Normals.Length ? Mathf.Normalized(Vector3.TransformNormal(mesh.Normals[i], normalMatrix)) : Vector3.UnitY;
            Vector2 tex = i < mesh.Uv.Length ? mesh.Uv[i] : Vector2.Zero;
            Color c = i < mesh.Colors.Length ? mesh.Colors[i] * t : t;
            Add(Vector3.Transform(mesh.Vertices[i], transform), n, tex, c);
        }

        for (int i = 0; i + 2 < mesh.Triangles.Length; i += 3)
        {
            triangles.Add(start + mesh.Triangles[i]);
            // A mirroring transform turns the winding over; swap to keep the front in front.
            triangles.Add(start + mesh.Triangles[mirrored ? i + 2 : i + 1]);
            triangles.Add(start + mesh.Triangles[mirrored ? i + 1 : i + 2]);
        }

        return this;
    }

    /// <summary>The collected parts as a new mesh (bounds computed).</summary>
    public Mesh ToMesh(string name = "Mesh")
    {
        var mesh = new Mesh(name);
        WriteTo(mesh);
        return mesh;
    }

    /// <summary>Replaces a mesh's data with the collected parts (the renderer re-uploads it).</summary>
    public void WriteTo(Mesh mesh)
    {
        mesh.Vertices = vertices.ToArray();
        mesh.Normals = normals.ToArray();
        mesh.Uv = uv.ToArray();
        mesh.Colors = colors.ToArray();
        mesh.Triangles = triangles.ToArray();
        mesh.MarkChanged();
    }

    private static readonly int[] FaceCorners =
    {
        0, 2, 6, 4, // -X
        1, 3, 7, 5, // +X
        0, 1, 5, 4, // -Y
        2, 3, 7, 6, // +Y
        0, 1, 3, 2, // -Z
        4, 5, 7, 6, // +Z
    };

    private void Add(Vector3 p, Vector3 n, Vector2 t, Color c)
    {
        vertices.Add(p);
        normals.Add(n);
        uv.Add(t);
        colors.Add(c);
    }

    /// <summary>Adds a triangle; flip swaps b and c so cross(b - a, c - a) points to the front (our clockwise convention).</summary>
    private void Triangle(int a, int b, int c, bool flip)
    {
        triangles.Add(a);
        triangles.Add(flip ? c : b);
        triangles.Add(flip ? b : c);
    }

    private void OrientedTriangle(int a, int b, int c, Vector3 center)
    {
        Vector3 n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        Vector3 outward = ((vertices[a] + vertices[b] + vertices[c]) / 3f) - center;
        Triangle(a, b, c, Vector3.Dot(n, outward) < 0f);
    }

    private static Vector3 Newell(ReadOnlySpan<Vector3> loop)
    {
        // Sum of edge crosses: robust for quads with a collapsed corner. Sign matches cross(b - a, c - a).
        Vector3 n = Vector3.Zero;
        for (int i = 0; i < loop.Length; i++)
        {
            n += Vector3.Cross(loop[i], loop[(i + 1) % loop.Length]);
        }

        return n;
    }

    private static Vector3 RingPoint(int s, int segments, float radius)
    {
        float a = 2f * MathF.PI * s / segments;
        return new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius);
    }

    private static Matrix4x4 AxisMatrix(CylinderAxis axis) => axis switch
    {
        // Local Y becomes X (rotation about Z, keeps handedness).
        CylinderAxis.X => new Matrix4x4(0f, -1f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, 1f),
        CylinderAxis.Z => new Matrix4x4(1f, 0f, 0f, 0f, 0f, 0f, 1f, 0f, 0f, -1f, 0f, 0f, 0f, 0f, 0f, 1f),
        _ => Matrix4x4.Identity,
    };

    private static Matrix4x4 NormalMatrix(Matrix4x4 m)
    {
        m.Translation = Vector3.Zero;
        return Matrix4x4.Invert(m, out Matrix4x4 inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
    }
}
