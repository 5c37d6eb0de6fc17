/*
 * Checks the meshes that Primitives generates: array sizes, bounds, unit normals and winding.
 * Shapes holds the expected numbers and Make turns a row's name into a mesh, so the two must agree
 * on names and dimensions. Winding is tested twice, against the stored normals for the whole table
 * and against the solid's centre for closed shapes, because normals and winding could be wrong
 * together.
 */
using System.Numerics;
using Overtake.Platform.Rendering;

namespace Overtake.Platform.Tests.Rendering;

public sealed class PrimitivesTests
{
    /// <summary>
    /// The counts follow from the arguments in Make. A plane of 4 divisions has 5 * 5 = 25 vertices
    /// and 4 * 4 * 2 = 32 triangles. The 12 x 8 sphere has 13 * 9 = 117 vertices, and 192 triangles
    /// less the 24 that would collapse at the poles. A 16-sided cylinder has 32 side triangles and
    /// 14 in each cap.
    /// </summary>
    public static TheoryData<string, int, int, Vector3, Vector3> Shapes => new()
    {
        // name, vertices, triangles, bounds min, bounds max
        { "cube", 24, 12, new(-0.5f), new(0.5f) },
        { "box", 24, 12, new(-1f, -0.25f, -2f), new(1f, 0.25f, 2f) },
        { "plane", 25, 32, new(-5f, 0f, -2f), new(5f, 0f, 2f) },
        { "cylinder", 96, 60, new(-0.5f, -1f, -0.5f), new(0.5f, 1f, 0.5f) },
        { "wheel", 96, 60, new(-0.15f, -0.4f, -0.4f), new(0.15f, 0.4f, 0.4f) },
        { "sphere", 117, 168, new(-1f), new(1f) },
        { "quad", 4, 2, new(-1f, -0.5f, 0f), new(1f, 0.5f, 0f) },
        { "wedge", 18, 8, new(-1f, -0.5f, -1.5f), new(1f, 0.5f, 1.5f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Counts_and_bounds(string name, int vertices, int triangles, Vector3 min, Vector3 max)
    {
        Mesh mesh = Make(name);

        Assert.Equal(vertices, mesh.Vertices.Length);
        Assert.Equal(triangles, mesh.Triangles.Length / 3);
        AssertNear(min, mesh.BoundsMin);
        AssertNear(max, mesh.BoundsMax);
        Assert.All(new[] { mesh.Normals.Length, mesh.Uv.Length, mesh.Colors.Length }, n => Assert.Equal(vertices, n));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Normals_are_unit_and_triangles_face_the_way_of_their_normals(string name, int vertices, int triangles, Vector3 min, Vector3 max)
    {
        // The rows of Shapes carry five values, so the method has to accept them all although it
        // needs the name alone.
        _ = (vertices, triangles, min, max);
        Mesh mesh = Make(name);

        Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        for (int i = 0; i < mesh.Triangles.Length; i += 3)
        {
            int a = mesh.Triangles[i];
            int b = mesh.Triangles[i + 1];
            int c = mesh.Triangles[i + 2];
            Vector3 front = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            // This comes before the facing check because a zero-area triangle has a zero cross
            // product and would fail there with a misleading message.
            Assert.True(front.LengthSquared() > 0f, $"{name}: triangle {i / 3} is degenerate");
            // On curved shapes the three corner normals differ, so their sum stands for the face.
            // Its length does not matter, as only the sign of the dot product is used.
            Vector3 n = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(front, n) > 0f, $"{name}: triangle {i / 3} winds against its normals");
        }
    }

    /// <summary>
    /// Plane and quad are left out: their mean vertex lies in their own surface, so the dot product
    /// would be 0 and not positive.
    /// </summary>
    [Theory]
    [InlineData("cube")]
    [InlineData("cylinder")]
    [InlineData("wheel")]
    [InlineData("sphere")]
    [InlineData("wedge")]
    public void Closed_shapes_face_outward(string name)
    {
        Mesh mesh = Make(name);
        // The mean of the vertices lies inside a convex solid (the bounds centre may sit on a wedge's slope).
        Vector3 center = mesh.Vertices.Aggregate(Vector3.Zero, (sum, v) => sum + v) / mesh.Vertices.Length;
        for (int i = 0; i < mesh.Triangles.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Triangles[i]];
            Vector3 b = mesh.Vertices[mesh.Triangles[i + 1]];
            Vector3 c = mesh.Vertices[mesh.Triangles[i + 2]];
            Vector3 front = Vector3.Cross(b - a, c - a);
            // The vector from the centre to the triangle's middle points out of a convex solid, so
            // a positive dot product means that the front does too.
            Assert.True(Vector3.Dot(front, ((a + b + c) / 3f) - center) > 0f, $"{name}: triangle {i / 3} faces inward");
        }
    }

    [Fact]
    public void Plane_faces_up_and_quad_faces_a_camera_looking_along_z()
    {
        Assert.All(Primitives.Plane(2f, 2f, 3).Normals, n => Assert.Equal(Vector3.UnitY, n));
        Mesh quad = Primitives.Quad();
        Vector3 front = Vector3.Cross(quad.Vertices[quad.Triangles[1]] - quad.Vertices[quad.Triangles[0]], quad.Vertices[quad.Triangles[2]] - quad.Vertices[quad.Triangles[0]]);
        // A front pointing to -Z is what a camera looking along +Z sees.
        Assert.True(front.Z < 0f);
    }

    /// <summary>
    /// A name added to Shapes or to the closed-shape list needs an arm here, or its tests stop with
    /// the exception.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "cube" => Primitives.Cube(),
        "box" => Primitives.Box(new Vector3(2f, 0.5f, 4f)),
        "plane" => Primitives.Plane(10f, 4f, 4),
        "cylinder" => Primitives.Cylinder(0.5f, 2f, 16),
        "wheel" => Primitives.Cylinder(0.4f, 0.3f, 16, CylinderAxis.X),
        "sphere" => Primitives.Sphere(1f, 12, 8),
        "quad" => Primitives.Quad(2f, 1f),
        "wedge" => Primitives.Wedge(new Vector3(2f, 1f, 3f)),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// The tolerance absorbs float rounding in computed corners.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
