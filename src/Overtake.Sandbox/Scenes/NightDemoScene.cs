/*
 * Builds the night street in one pass: Build sets the atmosphere, camera, moon and post-processing
 * volume, lays the ground and road, then calls the builders for lamps, houses and the car. The
 * builders keep no shared state and meet only through fixed positions, with the street along Z and
 * its centre at x = 0, so moving the road means moving the lamps and facades too. Glowing surfaces
 * get their material from Emissive, while the light they seem to cast comes from separate Light
 * objects.
 */
using System.Numerics;
using Overtake.Game.Foundation;
using Overtake.Game.Scenes;
using Overtake.Platform.Core;
using Overtake.Platform.Rendering;
using static Overtake.Game.Scenes.SceneParts;

namespace Overtake.Sandbox.Scenes;

/// <summary>
/// A street at night for checking the glow of emissive materials by eye: dark sky and ambient, lit
/// windows in the buildings, street lamps with point lights, a car with head and tail lights, a moon with
/// hard shadows, and a post-processing volume with the Vivid profile (bloom on).
/// </summary>
public static class NightDemoScene
{
    public const int BuildIndex = 22;
    public const string Name = "NightDemo";

    private static readonly Color Sky = new(0.025f, 0.035f, 0.075f);

    /// <summary>
    /// Passes Build on as a delegate, so registering creates none of the scene's objects.
    /// </summary>
    public static void Register() => SceneLoader.Register(BuildIndex, Name, Build);

    public static void Build(Scene scene)
    {
        Atmosphere(Sky, new Color(0.07f, 0.08f, 0.13f), 35f, 170f);
        Camera camera = MainCamera(Sky);
        camera.Transform.Position = new Vector3(-1.2f, 3.2f, -9f);
        camera.Transform.LookAt(new Vector3(0.5f, 1.8f, 12f));
        Sun("Moon", new Color(0.55f, 0.65f, 1f), 0.25f, LightShadows.Hard, 40f, 30f);

        var volumeObject = new GameObject("Post-processing");
        volumeObject.AddComponent<Volume>().Profile = PostProcessingProfiles.Vivid();

        Part("Ground", Primitives.Plane(400f, 400f, 20), Lit(new Color(0.1f, 0.12f, 0.1f), 0f, 0.1f), Vector3.Zero);
        // The slab is 0.04 thick and centred at 0.02, so it stands on the ground with its top at
        // 0.04, which is where the underside of the lane marks begins.
        Part("Road", Primitives.Box(new Vector3(9f, 0.04f, 400f)), Lit(new Color(0.16f, 0.16f, 0.18f), 0f, 0.55f), new Vector3(0f, 0.02f, 0f));
        Mesh dash = Primitives.Box(new Vector3(0.15f, 0.02f, 2.5f));
        Material paint = Lit(new Color(0.85f, 0.85f, 0.8f), 0f, 0.3f);
        // Gives 51 dashes from z = -60 to z = 240; each is 2.5 long in a step of 6, which leaves
        // gaps of 3.5. They share one mesh and one material.
        for (int i = -10; i <= 40; i++)
        {
            Part("Lane Mark", dash, paint, new Vector3(0f, 0.05f, i * 6f));
        }

        BuildStreetLamps();
        BuildHouses();
        BuildCar();
    }

    private static void BuildStreetLamps()
    {
        Mesh pole = Primitives.Cylinder(0.09f, 5f, 10);
        Mesh arm = Primitives.Box(new Vector3(1.2f, 0.1f, 0.12f));
        Mesh head = Primitives.Box(new Vector3(0.5f, 0.12f, 0.3f));
        Material metal = Lit(new Color(0.25f, 0.26f, 0.28f), 0.7f, 0.5f);
        Material bulb = Emissive(new Color(1f, 0.85f, 0.6f), new Color(1f, 0.78f, 0.45f));
        for (int i = 0; i < 4; i++)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                // The right-hand lamps are shifted by half the spacing, so the two sides
                // alternate: 0, 18, 36, 54 on the left and 9, 27, 45, 63 on the right.
                float z = (i * 18f) + (side > 0f ? 9f : 0f);
                var basePos = new Vector3(side * 5.4f, 0f, z);
                Part("Lamp Pole", pole, metal, basePos + new Vector3(0f, 2.5f, 0f));
                // Multiplying by -side points the arm towards the road from either side. The head
                // then hangs at x = 4.35 either way, just inside the road's edge at 4.5.
                Part("Lamp Arm", arm, metal, basePos + new Vector3(-side * 0.55f, 4.95f, 0f));
                Part("Lamp Head", head, bulb, basePos + new Vector3(-side * 1.05f, 4.86f, 0f));

                var lightObject = new GameObject("Lamp Light");
                Light lamp = lightObject.AddComponent<Light>();
                lamp.Type = LightType.Point;
                lamp.Color = new Color(1f, 0.72f, 0.42f);
                lamp.Intensity = 2.2f;
                lamp.Range = 11f;
                // The light sits 0.4 below the underside of the lamp head, outside the head's own
                // box.
                lightObject.Transform.Position = basePos + new Vector3(-side * 1.05f, 4.4f, 0f);
            }
        }
    }

    /// <summary>Rows of blocks on both sides of the street, some of their windows lit warm or cold.</summary>
    private static void BuildHouses()
    {
        // The fixed seed gives the same street on each run, which keeps pictures comparable. House
        // sizes, walls and windows draw from this one sequence, so an added or removed draw
        // changes everything after it.
        var rng = new System.Random(7);
        Material[] walls =
        {
            Lit(new Color(0.22f, 0.2f, 0.19f), 0f, 0.2f),
            Lit(new Color(0.16f, 0.18f, 0.22f), 0f, 0.2f),
            Lit(new Color(0.26f, 0.22f, 0.2f), 0f, 0.2f),
        };
        Material warm = Emissive(new Color(0.2f, 0.14f, 0.08f), new Color(1f, 0.62f, 0.26f));
        Material cold = Emissive(new Color(0.12f, 0.15f, 0.2f), new Color(0.6f, 0.8f, 1f));
        Material dark = Lit(new Color(0.05f, 0.06f, 0.08f), 0.3f, 0.8f);

        for (int i = 0; i < 9; i++)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                float width = 8f + (float)(rng.NextDouble() * 4f);
                float height = 7f + (float)(rng.NextDouble() * 12f);
                float depth = 8f;
                // Widths stay below 12 and the step is 14, so neighbours in a row keep a gap of at
                // least 2. The different offsets keep the two rows from facing each other exactly.
                float z = (i * 14f) + (side > 0f ? 4f : -2f);
                // The centre lies at x = 14 on either side, which puts the street facade at x = 10
                // whatever the random size.
                var center = new Vector3(side * (10f + (depth * 0.5f)), height * 0.5f, z);
                Part("House", Primitives.Box(new Vector3(depth, height, width)), walls[rng.Next(walls.Length)], center);

                // One mesh per window kind, on the facade that faces the street.
                var lit = new MeshBuilder();
                var coldLit = new MeshBuilder();
                var unlit = new MeshBuilder();
                // With a depth of 8 the window centres lie at x = 9.97. The boxes are 0.06 thick,
                // so their backs touch the wall and their fronts stand out from it, not level with
                // it.
                float face = center.X - (side * ((depth * 0.5f) + 0.03f));
                // A house 7 high gets rows at 1.6 and 4.2; the next, at 6.8, would pass the limit
                // of 6.
                for (float y = 1.6f; y < height - 1f; y += 2.6f)
                {
                    // A width of 8 gives four columns, at -2.8, -1, 0.8 and 2.6 from the middle of
                    // the house.
                    for (float w = -width * 0.5f + 1.2f; w < (width * 0.5f) - 0.8f; w += 1.8f)
                    {
                        double roll = rng.NextDouble();
                        // One roll decides the kind: 35% warm, 15% cold and the remaining half
                        // dark.
                        MeshBuilder into = roll < 0.35 ? lit : roll < 0.5 ? coldLit : unlit;
                        into.AddBox(new Vector3(face, y, z + w), new Vector3(0.06f, 1.3f, 0.9f), Color.White);
                    }
                }

                Windows("Windows Warm", lit, warm);
                Windows("Windows Cold", coldLit, cold);
                Windows("Windows Dark", unlit, dark);
            }
        }
    }

    private static void BuildCar()
    {
        var body = new MeshBuilder();
        var paint = new Color(0.75f, 0.1f, 0.12f);
        body.AddBox(new Vector3(0f, 0.55f, 0f), new Vector3(1.75f, 0.5f, 4f), paint);
        body.AddBox(new Vector3(0f, 1.05f, -0.35f), new Vector3(1.45f, 0.5f, 2f), new Color(0.1f, 0.12f, 0.16f));
        foreach (float side in new[] { -1f, 1f })
        {
            foreach (float axle in new[] { -1.3f, 1.3f })
            {
                // The radius equals the height of the axle, so the wheels just touch y = 0.
                body.AddCylinder(Matrix4x4.CreateTranslation(side * 0.8f, 0.36f, axle), 0.36f, 0.26f, 14, new Color(0.08f, 0.08f, 0.09f), CylinderAxis.X);
            }
        }

        var car = Part("Car", body.ToMesh("Night Car"), Lit(Color.White, 0.5f, 0.8f), new Vector3(2.2f, 0f, 6f));
        var head = new MeshBuilder();
        var tail = new MeshBuilder();
        foreach (float side in new[] { -0.6f, 0.6f })
        {
            // The body ends at z = 2 and this box runs from 1.99 to 2.03, so it sinks in slightly
            // and still shows in front of the paint.
            head.AddBox(new Vector3(side, 0.62f, 2.01f), new Vector3(0.35f, 0.14f, 0.04f), Color.White);
            tail.AddBox(new Vector3(side, 0.66f, -2.01f), new Vector3(0.4f, 0.12f, 0.04f), Color.White);
        }

        // The lamp boxes are modelled in the car's own coordinates, so a zero offset under the car
        // puts them in place and they follow when the car is moved.
        Part("Headlights", head.ToMesh("Headlights"), Emissive(Color.White, new Color(1f, 0.97f, 0.9f)), Vector3.Zero).Transform.SetParent(car.Transform, false);
        Part("Tail Lights", tail.ToMesh("Tail Lights"), Emissive(new Color(0.9f, 0.05f, 0.05f), new Color(1f, 0.05f, 0.04f)), Vector3.Zero).Transform.SetParent(car.Transform, false);

        var beamObject = new GameObject("Headlight Beam");
        Light beam = beamObject.AddComponent<Light>();
        beam.Type = LightType.Spot;
        beam.Color = new Color(1f, 0.95f, 0.85f);
        beam.Intensity = 2.5f;
        beam.Range = 25f;
        beam.SpotAngle = 50f;
        beamObject.Transform.SetParent(car.Transform, false);
        // Set after the parent, as it is relative to the car. One spot light in the middle, ahead
        // of the lamp boxes, serves for both headlights.
        beamObject.Transform.LocalPosition = new Vector3(0f, 0.8f, 2.2f);
        beamObject.Transform.LocalRotation = Mathf.Euler(8f, 0f, 0f);
    }

    private static void Windows(string name, MeshBuilder builder, Material material)
    {
        // The random rolls can leave a house without one kind of window; an empty builder then
        // makes no object and no mesh.
        if (builder.TriangleCount > 0)
        {
            Part(name, builder.ToMesh(name), material, Vector3.Zero).GetComponent<MeshRenderer>()!.CastShadows = false;
        }
    }

    /// <summary>
    /// Adds to a Lit material the two settings its glow rests on, the keyword and the emission
    /// colour, so callers get both together.
    /// </summary>
    private static Material Emissive(Color color, Color emission)
    {
        Material m = Lit(color, 0f, 0.5f);
        m.EnableKeyword("_EMISSION");
        m.SetColor("_EmissionColor", emission);
        return m;
    }
}
