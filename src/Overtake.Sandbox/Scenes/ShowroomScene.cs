/*
 * Shows three car templates side by side on a floor whose top is at y = 0. Build first makes sure
 * the templates are registered, then sets the light, camera and floor, and Place turns a template
 * name into a standing instance. Registration must come before the Place calls, which look the
 * templates up by path.
 */
using System.Numerics;
using Overtake.Game.Scenes;
using Overtake.Game.Templates;
using Overtake.Platform.Core;
using Overtake.Platform.Physics;
using Overtake.Platform.Rendering;

namespace Overtake.Sandbox.Scenes;

/// <summary>A look at the car templates in the real renderer: three cars standing on a lit floor.</summary>
public static class ShowroomScene
{
    public const string Name = "Showroom";
    public const int BuildIndex = 23;

    private static readonly Color Backdrop = new(0.62f, 0.68f, 0.76f);

    public static void Build(Scene scene)
    {
        // One template is the probe for the whole set: if it exists, registration is skipped.
        if (!Resources.Exists(CarTemplates.CarPath("hatch")))
        {
            CarTemplates.RegisterAll(ContentFolder.Root);
        }

        SceneParts.Atmosphere(Backdrop, new Color(0.42f, 0.45f, 0.52f));
        Camera camera = SceneParts.MainCamera(Backdrop, 40f);
        camera.Transform.Position = new Vector3(-5.5f, 3.2f, 9.5f);
        camera.Transform.LookAt(new Vector3(0f, 0.6f, 0f));
        SceneParts.Sun("Sun", new Color(1f, 0.96f, 0.9f), 1.1f, LightShadows.Soft, 52f, 150f);

        var floor = new GameObject("Floor") { Layer = LayerMask.NameToLayer("Road") };
        floor.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(new Vector3(40f, 1f, 40f));
        floor.AddComponent<MeshRenderer>().SharedMaterial = CarTemplateFactory.Lit("floor", new Color(0.5f, 0.52f, 0.55f), 0f, 0.4f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        // The box is 1 thick, so half of it goes below zero and cars can be placed at y = 0.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);

        Place("rally", new Vector3(-3f, 0f, 1.5f), 20f);
        Place("gtr", new Vector3(0f, 0f, 0f), 25f);
        Place("roadster", new Vector3(3.2f, 0f, -1.5f), 30f);
    }

    private static void Place(string res, Vector3 at, float yaw)
    {
        GameObject? template = Resources.Load(CarTemplates.CarPath(res));
        // A missing template costs one car and an error in the log; the others are still placed.
        if (template == null)
        {
            Log.Error($"Showroom: no car template '{res}'");
            return;
        }

        // The small lift starts the car just above the floor instead of in contact with it.
        EngineObject.Instantiate(template, at + new Vector3(0f, 0.05f, 0f), Mathf.Euler(0f, yaw, 0f));
    }
}
