using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Rendering;

namespace Overtake.Game.Templates;

/// <summary>
/// The wheel models of the tuning menu: one tyre with a different rim design each. A wheel mesh is one unit
/// across its radius and one unit wide along X, its rim face on +X; the car scales it to its own wheel size
/// and turns it round on the left side. Rim parts are white (the wheel paint colours them), the tyre dark.
/// </summary>
public static class WheelModels
{
    private static readonly Color Tyre = new(0.07f, 0.07f, 0.075f);
    private static readonly Color Barrel = new(0.32f, 0.32f, 0.34f);
    private static readonly Color Shade = new(0.18f, 0.18f, 0.2f);
    private static readonly Color Rim = Color.White;
    private static readonly Color Dim = new(0.55f, 0.55f, 0.57f);

    /// <summary>The designs, by wheel resource name.</summary>
    public static IReadOnlyList<string> Names { get; } = ["classic", "sport", "mesh", "deepdish", "fivespoke", "turbine", "star", "forged"];

    public static bool Has(string name) => Names.Contains(name);

    /// <summary>The mesh of a design; an unknown name is an error.</summary>
    public static Mesh Build(string name)
    {
        var b = new MeshBuilder();
        TyreAndBarrel(b);
        switch (name)
        {
            case "classic":
                Classic(b);
                break;
            case "sport":
                Sport(b);
                break;
            case "mesh":
                MeshSpokes(b);
                break;
            case "deepdish":
                DeepDish(b);
                break;
            case "fivespoke":
                FiveSpoke(b);
                break;
            case "turbine":
                Turbine(b);
                break;
            case "star":
                Star(b);
                break;
            case "forged":
                Forged(b);
                break;
            default:
                throw new ArgumentException($"no wheel design is named '{name}'", nameof(name));
        }

        return b.ToMesh("wheel " + name);
    }

    private static void TyreAndBarrel(MeshBuilder b)
    {
        const int segments = 22;
        for (int i = 0; i < segments; i++)
        {
            float a0 = 2f * MathF.PI * i / segments;
            float a1 = 2f * MathF.PI * (i + 1) / segments;
            Annulus(b, a0, a1, 0.7f, 0.93f, -0.5f, 0.5f, 0f, Tyre);
            Annulus(b, a0, a1, 0.93f, 1f, -0.45f, 0.45f, 0f, Tyre);
        }

        // The barrel and a dark back plate: what shows between the spokes.
        b.AddCylinder(Matrix4x4.CreateTranslation(-0.175f, 0f, 0f), 0.71f, 0.55f, segments, Barrel, CylinderAxis.X, false);
        b.AddCylinder(Matrix4x4.CreateTranslation(0.15f, 0f, 0f), 0.69f, 0.1f, segments, Shade, CylinderAxis.X, false);
    }

    private static void Lip(MeshBuilder b, float inner, float outer, float x0, float x1, Color color)
    {
        const int segments = 22;
        for (int i = 0; i < segments; i++)
        {
            Annulus(b, 2f * MathF.PI * i / segments, 2f * MathF.PI * (i + 1) / segments, inner, outer, x0, x1, 0f, color);
        }
    }

    private static void Hub(MeshBuilder b, float radius, float x0, float x1, Color color, int segments = 10)
    {
        b.AddCylinder(Matrix4x4.CreateTranslation((x0 + x1) * 0.5f, 0f, 0f), radius, x1 - x0, segments, color, CylinderAxis.X, false);
    }

    private static void Classic(MeshBuilder b)
    {
        // A pressed disc with cooling slots and a domed cap.
        Lip(b, 0.6f, 0.7f, 0.3f, 0.44f, Rim);
        Lip(b, 0.15f, 0.6f, 0.28f, 0.36f, Dim);
        for (int i = 0; i < 8; i++)
        {
            float a = (2f * MathF.PI * i / 8f) + 0.2f;
            Spoke(b, a, 0.4f, 0.52f, 0.09f, 0.07f, 0.35f, 0.37f, 0f, Shade);
        }

        Hub(b, 0.32f, 0.34f, 0.42f, Rim, 16);
        Hub(b, 0.14f, 0.42f, 0.47f, Dim, 12);
    }

    private static void Sport(MeshBuilder b)
    {
        Lip(b, 0.62f, 0.7f, 0.36f, 0.47f, Rim);
        for (int i = 0; i < 6; i++)
        {
            float a = 2f * MathF.PI * i / 6f;
            Spoke(b, a - 0.07f, 0.15f, 0.63f, 0.07f, 0.05f, 0.36f, 0.45f, -0.12f, Rim);
            Spoke(b, a + 0.07f, 0.15f, 0.63f, 0.07f, 0.05f, 0.36f, 0.45f, 0.12f, Rim);
        }

        Hub(b, 0.17f, 0.34f, 0.47f, Rim);
        Hub(b, 0.08f, 0.47f, 0.5f, Shade);
    }

    private static void MeshSpokes(MeshBuilder b)
    {
        // Cross-laced fine spokes, the lattice look.
        Lip(b, 0.62f, 0.7f, 0.36f, 0.47f, Rim);
        for (int i = 0; i < 14; i++)
        {
            float a = 2f * MathF.PI * i / 14f;
            Spoke(b, a, 0.16f, 0.63f, 0.035f, 0.03f, 0.36f, 0.42f, 0.45f, Rim);
            Spoke(b, a, 0.16f, 0.63f, 0.035f, 0.03f, 0.37f, 0.43f, -0.45f, Rim);
        }

        Lip(b, 0.38f, 0.42f, 0.37f, 0.44f, Rim);
        Hub(b, 0.17f, 0.34f, 0.48f, Rim);
        Hub(b, 0.07f, 0.48f, 0.51f, Dim);
    }

    private static void DeepDish(MeshBuilder b)
    {
        // A wide polished lip stepping down to spokes deep in the wheel.
        Lip(b, 0.56f, 0.72f, 0.42f, 0.5f, Rim);
        const int segments = 22;
        for (int i = 0; i < segments; i++)
        {
            Annulus(b, 2f * MathF.PI * i / segments, 2f * MathF.PI * (i + 1) / segments, 0.48f, 0.57f, 0.2f, 0.46f, 0.2f, Dim);
        }

        for (int i = 0; i < 4; i++)
        {
            float a = (2f * MathF.PI * i / 4f) + 0.4f;
            Spoke(b, a, 0.12f, 0.5f, 0.17f, 0.13f, 0.2f, 0.3f, 0f, Rim);
        }

        Hub(b, 0.16f, 0.2f, 0.36f, Rim);
        Hub(b, 0.07f, 0.36f, 0.4f, Shade);
    }

    private static void FiveSpoke(MeshBuilder b)
    {
        Lip(b, 0.62f, 0.7f, 0.36f, 0.47f, Rim);
        for (int i = 0; i < 5; i++)
        {
            float a = 2f * MathF.PI * i / 5f;
            Spoke(b, a, 0.15f, 0.63f, 0.16f, 0.25f, 0.34f, 0.45f, 0f, Rim);
        }

        Hub(b, 0.2f, 0.34f, 0.47f, Rim);
        for (int i = 0; i < 5; i++)
        {
            float a = (2f * MathF.PI * (i + 0.5f) / 5f);
            var at = new Vector3(0.475f, MathF.Cos(a) * 0.12f, MathF.Sin(a) * 0.12f);
            b.AddBox(at, new Vector3(0.02f, 0.035f, 0.035f), Shade);
        }
    }

    private static void Turbine(MeshBuilder b)
    {
        // Many thin blades twisted like a fan, round a large flat cap.
        Lip(b, 0.62f, 0.7f, 0.36f, 0.46f, Rim);
        for (int i = 0; i < 16; i++)
        {
            float a = 2f * MathF.PI * i / 16f;
            Spoke(b, a, 0.26f, 0.63f, 0.06f, 0.1f, 0.35f, 0.44f, 0.35f, i % 2 == 0 ? Rim : Dim);
        }

        Hub(b, 0.28f, 0.36f, 0.46f, Rim, 16);
        Hub(b, 0.12f, 0.46f, 0.49f, Shade, 12);
    }

    private static void Star(MeshBuilder b)
    {
        // Five broad spokes that narrow to points at the rim.
        Lip(b, 0.63f, 0.7f, 0.36f, 0.46f, Rim);
        for (int i = 0; i < 5; i++)
        {
            float a = 2f * MathF.PI * i / 5f;
            Spoke(b, a, 0.12f, 0.64f, 0.34f, 0.03f, 0.35f, 0.47f, 0f, Rim);
            Spoke(b, a + (MathF.PI / 5f), 0.12f, 0.45f, 0.12f, 0.02f, 0.35f, 0.43f, 0f, Dim);
        }

        Hub(b, 0.16f, 0.35f, 0.49f, Rim);
    }

    private static void Forged(MeshBuilder b)
    {
        // Ten thin spokes in split pairs, dark finish, bright centre.
        Lip(b, 0.63f, 0.7f, 0.38f, 0.48f, Rim);
        for (int i = 0; i < 5; i++)
        {
            float a = 2f * MathF.PI * i / 5f;
            Spoke(b, a, 0.15f, 0.38f, 0.12f, 0.1f, 0.35f, 0.46f, 0f, Dim);
            Spoke(b, a - 0.11f, 0.36f, 0.64f, 0.05f, 0.05f, 0.35f, 0.45f, -0.18f, Dim);
            Spoke(b, a + 0.11f, 0.36f, 0.64f, 0.05f, 0.05f, 0.35f, 0.45f, 0.18f, Dim);
        }

        Hub(b, 0.17f, 0.34f, 0.48f, Dim);
        Hub(b, 0.09f, 0.48f, 0.51f, new Color(0.75f, 0.12f, 0.1f));
    }

    /// <summary>
    /// A spoke in the YZ plane from radius <paramref name="r0"/> to <paramref name="r1"/> at angle <paramref name="a"/>,
    /// its width changing from <paramref name="w0"/> to <paramref name="w1"/>; <paramref name="twist"/> sweeps the
    /// outer end round by that many radians.
    /// </summary>
    private static void Spoke(MeshBuilder b, float a, float r0, float r1, float w0, float w1, float x0, float x1, float twist, Color color)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (int k = 0; k < 8; k++)
        {
            bool plusSide = (k & 1) != 0;
            bool outer = (k & 2) != 0;
            bool front = (k & 4) != 0;
            float r = outer ? r1 : r0;
            float angle = a + (outer ? twist : 0f);
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var perp = new Vector2(-dir.Y, dir.X);
            float w = (outer ? w1 : w0) * (plusSide ? 0.5f : -0.5f);
            Vector2 p = (dir * r) + (perp * w);
            c[k] = new Vector3(front ? x1 : x0, p.X, p.Y);
        }

        b.AddHexahedron(c, color);
    }

    /// <summary>
    /// One segment of a ring about the X axis between two angles; <paramref name="cone"/> pulls the inner
    /// edge's front back along X, for a dish.
    /// </summary>
    private static void Annulus(MeshBuilder b, float a0, float a1, float r0, float r1, float x0, float x1, float cone, Color color)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (int k = 0; k < 8; k++)
        {
            float a = (k & 1) != 0 ? a1 : a0;
            bool outer = (k & 2) != 0;
            float r = outer ? r1 : r0;
            bool front = (k & 4) != 0;
            float x = front ? x1 - (outer ? 0f : cone) : x0;
            c[k] = new Vector3(x, MathF.Cos(a) * r, MathF.Sin(a) * r);
        }

        b.AddHexahedron(c, color);
    }
}
