/*
 * Checks that MeshBuilder merges coloured, transformed parts into one mesh without spoiling their
 * geometry. Each test adds parts, gets the result through ToMesh or WriteTo and inspects the mesh
 * directly. Parts land in the arrays in the order they were added, so slices of Colors tell them
 * apart.
 */
using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Rendering;

namespace Overtake.Platform.Tests.Rendering;

public sealed class MeshBuilderTests
{
    [Fact]
    public void Parts_keep_their_colours_and_transforms()
    {
        var builder = new MeshBuilder();
        builder.AddBox(new Vector3(0f, 1f, 0f), new Vector3(2f), Color.Red);
        builder.AddCylinder(Matrix4x4.CreateTranslation(5f, 0f, 0f), 0.5f, 0.2f, 8, Color.Blue, CylinderAxis.X);

        Mesh mesh = builder.ToMesh("car");

        Assert.Equal(24 + 16 + 32, mesh.Vertices.Length);
        Assert.All(mesh.Colors[..24], c => Assert.Equal(Color.Red, c));
        Assert.All(mesh.Colors[24..], c => Assert.Equal(Color.Blue, c));
        // The lower bound mixes both parts: x and z come from the box, y from the cylinder's
        // radius of 0.5. The upper x is the cylinder's centre at 5 plus half its length of 0.2.
        Assert.Equal(new Vector3(-1f, -0.5f, -1f), mesh.BoundsMin);
        Assert.Equal(5.1f, mesh.BoundsMax.X, 4);
    }

    [Fact]
    public void A_mirrored_copy_still_faces_outward()
    {
        Mesh wedge = Primitives.Wedge(new Vector3(1f, 1f, 2f), 0.3f);
        var builder = new MeshBuilder();
        // The scale applies first, so x becomes -x - 3. Its negative determinant reverses triangle
        // winding, which AddMesh has to undo for the checks below to hold.
        Matrix4x4 mirror = Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(-3f, 0f, 0f);
        builder.AddMesh(wedge, mirror, Color.Gray);
        Mesh mesh = builder.ToMesh();

        // The mean of the vertices lies inside a convex solid (the bounds centre may sit on a wedge's slope).
        Vector3 center = mesh.Vertices.Aggregate(Vector3.Zero, (sum, v) => sum + v) / mesh.Vertices.Length;
        for (int i = 0; i < mesh.Triangles.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Triangles[i]];
            Vector3 b = mesh.Vertices[mesh.Triangles[i + 1]];
            Vector3 c = mesh.Vertices[mesh.Triangles[i + 2]];
            Vector3 front = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(front, ((a + b + c) / 3f) - center) > 0f, $"triangle {i / 3} faces inward");
            Assert.True(Vector3.Dot(front, mesh.Normals[mesh.Triangles[i]]) > 0f, $"triangle {i / 3} normal flipped");
        }

        Assert.All(mesh.Colors, c => Assert.Equal(Color.Gray, c));
    }

    [Fact]
    public void A_collapsed_hexahedron_drops_its_empty_faces()
    {
        // A tetrahedron-like solid: the whole top collapsed to one point.
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            // The bit worth 2 picks the apex, the bit worth 1 the sign of x and the bit worth 4
            // the sign of z: corner 5 is (1, 0, 1), while 2, 3, 6 and 7 coincide.
            corners[i] = (i & 2) != 0 ? new Vector3(0f, 1f, 0f) : new Vector3((i & 1) != 0 ? 1f : -1f, 0f, (i & 4) != 0 ? 1f : -1f);
        }

        // Of the 12 triangles of a full hexahedron, the top loses both of its own and the four
        // sides lose one apiece.
        Mesh mesh = new MeshBuilder().AddHexahedron(corners, Color.White).ToMesh();

        // A square pyramid: base quad plus four triangles.
        Assert.Equal(6, mesh.Triangles.Length / 3);
        Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
    }

    [Fact]
    public void Writing_into_a_mesh_bumps_its_version()
    {
        Mesh mesh = Primitives.Cube();
        int before = mesh.Version;
        new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color.White).WriteTo(mesh);
        Assert.NotEqual(before, mesh.Version);
    }
}
