/*
 * Assembles a fixed scene in one call: atmosphere, camera and sun, then the ground, the road and
 * the shapes, then a turntable carrying the car. Part takes a mesh, a material and a position and
 * returns the object, so a rotation, a component or a parent is set on what it gives back.
 * BuildCar joins the whole car into one mesh with a colour for each piece, so it needs only one
 * object and one material. The car has no motion of its own and follows the turntable as its
 * child.
 */
using System.Numerics;
using Overtake.Game.Scenes;
using Overtake.Platform.Core;
using Overtake.Platform.Rendering;
using static Overtake.Game.Scenes.SceneParts;

namespace Overtake.Sandbox.Scenes;

/// <summary>
/// A look at the renderer on its own: a stretch of road with lit shapes, a glowing box and a small
/// turning car, seen from behind. The red box stands at +X, so it must show on the right.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";
    public const int BuildIndex = 25;

    /// <summary>
    /// Shared by the atmosphere and the camera, so the two stay the same colour when it is changed.
    /// </summary>
    private static readonly Color Sky = new(0.58f, 0.72f, 0.9f);

    public static void Build(Scene scene)
    {
        Atmosphere(Sky, new Color(0.36f, 0.4f, 0.5f), 30f, 140f);
        Camera camera = MainCamera(Sky, 55f);
        camera.Transform.Position = new Vector3(-1.5f, 4.2f, -10f);
        camera.Transform.LookAt(new Vector3(0f, 0.8f, 3f));
        Sun("Sun", new Color(1f, 0.95f, 0.86f), 1.05f, LightShadows.Soft, 48f, -35f);

        Part("Ground", Primitives.Plane(400f, 400f, 20), Lit(new Color(0.42f, 0.55f, 0.34f), 0f, 0.1f), Vector3.Zero);
        Part("Road", Primitives.Box(new Vector3(8f, 0.04f, 400f)), Lit(new Color(0.23f, 0.24f, 0.26f), 0f, 0.25f), new Vector3(0f, 0.02f, 0f));
        Mesh dash = Primitives.Box(new Vector3(0.15f, 0.02f, 2.5f));
        Material paint = Lit(new Color(0.92f, 0.92f, 0.88f), 0f, 0.3f);
        // 61 marks from z -120 to 240. Dashes 2.5 long at steps of 6 leave gaps of 3.5, and all
        // share one mesh and material.
        for (int i = -20; i <= 40; i++)
        {
            // The road's top is at 0.04 and a mark is 0.02 thick, so a centre at 0.05 rests it on
            // the surface instead of inside it.
            Part("Lane Mark", dash, paint, new Vector3(0f, 0.05f, i * 6f));
        }

        // The shapes are placed by their centres, at half their height, so they stand on y 0: 1.2
        // high gives 0.6. Change a size and its y together.
        Part("Red Box", Primitives.Cube(1.2f), Lit(new Color(0.85f, 0.18f, 0.15f), 0f, 0.45f), new Vector3(3.2f, 0.6f, 1.5f));
        Part("Blue Box", Primitives.Box(new Vector3(1.4f, 2.2f, 1.4f)), Lit(new Color(0.2f, 0.38f, 0.85f), 0.1f, 0.6f), new Vector3(-3.4f, 1.1f, 4.5f))
            .Transform.Rotation = Mathf.Euler(0f, 25f, 0f);
        Part("Yellow Ramp", Primitives.Wedge(new Vector3(2f, 1f, 3f)), Lit(new Color(0.95f, 0.78f, 0.18f), 0f, 0.35f), new Vector3(5.5f, 0.5f, 7f));
        Part("Pillar", Primitives.Cylinder(0.45f, 3f, 20), Lit(new Color(0.8f, 0.8f, 0.82f), 0.9f, 0.75f), new Vector3(-5.5f, 1.5f, 9f));
        Part("Ball", Primitives.Sphere(0.7f, 16, 10), Lit(new Color(0.3f, 0.75f, 0.45f), 0.2f, 0.8f), new Vector3(2.2f, 0.7f, 8f));

        var glow = Lit(new Color(0.9f, 0.35f, 0.08f), 0f, 0.5f);
        // The emission colour takes effect only with this keyword on.
        glow.EnableKeyword("_EMISSION");
        glow.SetColor("_EmissionColor", new Color(0.75f, 0.25f, 0.03f));
        Part("Glow Box", Primitives.Cube(0.8f), glow, new Vector3(-2.4f, 0.4f, 0.5f)).Transform.Rotation = Mathf.Euler(0f, 40f, 0f);
        // The glowing material alone doesn't light its surroundings; this point light does, 0.4
        // above the top of the box.
        var lampObject = new GameObject("Glow Light");
        Light lamp = lampObject.AddComponent<Light>();
        lamp.Type = LightType.Point;
        lamp.Color = new Color(1f, 0.55f, 0.2f);
        lamp.Intensity = 1.6f;
        lamp.Range = 5f;
        lampObject.Transform.Position = new Vector3(-2.4f, 1.2f, 0.5f);

        GameObject turntable = Part("Turntable", Primitives.Cylinder(2.2f, 0.2f, 32), Lit(new Color(0.55f, 0.56f, 0.6f), 0.6f, 0.6f), new Vector3(0f, 0.1f, 4f));
        turntable.AddComponent<DemoTurntable>();
        // White leaves the colours in the car's mesh untinted.
        GameObject car = Part("Car", BuildCar(), Lit(Color.White, 0.3f, 0.65f), new Vector3(0f, 0.1f, 0f));
        car.Transform.SetParent(turntable.Transform, false);
        // Local to the turntable's centre at y 0.1, so the car's origin comes to 0.2, the top of
        // the disc, where the wheels touch it.
        car.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
    }

    /// <summary>A toy car from a box, a sloped nose, a tapered cabin and four wheels, to show composed low-poly parts.</summary>
    private static Mesh BuildCar()
    {
        // Not red: the smoke test finds the red box by colour.
        var paint = new Color(0.15f, 0.5f, 0.85f);
        var glass = new Color(0.15f, 0.2f, 0.28f);
        var tyre = new Color(0.1f, 0.1f, 0.11f);
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0.55f, 0f), new Vector3(1.7f, 0.5f, 3.8f), paint);
        // The body ends at z 1.9 and the nose, 0.5 long around 2.15, starts there, so the car
        // faces +Z.
        b.AddWedge(Matrix4x4.CreateTranslation(0f, 0.55f, 2.15f), new Vector3(1.7f, 0.5f, 0.5f), 0.4f, paint);
        Span<Vector3> cabin = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            // The bits of the index pick the corner: 1 is right, 2 is top, 4 is front. Index 6 is
            // left, top, front: (-0.62, 1.45, 0.25). AddHexahedron gets the corners in this order,
            // so the bits can't be swapped freely. The bottom at 0.8 meets the top of the body.
            bool x = (i & 1) != 0;
            bool top = (i & 2) != 0;
            bool front = (i & 4) != 0;
            float half = top ? 0.62f : 0.78f;
            float z = top ? (front ? 0.25f : -1.05f) : (front ? 0.7f : -1.5f);
            cabin[i] = new Vector3(x ? half : -half, top ? 1.45f : 0.8f, z);
        }

        b.AddHexahedron(cabin, glass);
        foreach (float side in new[] { -1f, 1f })
        {
            foreach (float axle in new[] { -1.25f, 1.25f })
            {
                // The centre is as high as the radius, 0.36, so the wheels reach down to y 0 of
                // the mesh. Their outer faces at 0.92 stand 0.07 out from the body's side.
                b.AddCylinder(Matrix4x4.CreateTranslation(side * 0.78f, 0.36f, axle), 0.36f, 0.28f, 14, tyre, CylinderAxis.X);
            }
        }

        return b.ToMesh("Demo Car");
    }
}
