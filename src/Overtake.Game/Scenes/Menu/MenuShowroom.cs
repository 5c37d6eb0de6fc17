using System.Numerics;
using Overtake.Game.Templates.Maps;
using Overtake.Platform.Core;
using Overtake.Platform.Physics;
using Overtake.Platform.Rendering;

namespace Overtake.Game.Scenes.Menu;

/// <summary>The showroom: floor with a turntable, walls with glowing panels, and the lights on the car.</summary>
public static class MenuShowroom
{
    public static readonly Color Backdrop = new(0.05f, 0.055f, 0.07f);

    /// <summary>Builds the room; returns the spawn point of the car on show.</summary>
    public static GameObject Build()
    {
        RenderSettings.AmbientLight = new Color(0.3f, 0.32f, 0.38f);
        RenderSettings.Fog = false;
        RenderSettings.SkyColor = Backdrop;
        SceneLook.AddSun(new Color(1f, 0.96f, 0.9f), 0.55f, 62f, 200f);
        SceneLook.AddVolume();

        Material floor = SceneParts.Lit(new Color(0.16f, 0.17f, 0.19f), 0.25f, 0.75f);
        Material disc = SceneParts.Lit(new Color(0.34f, 0.36f, 0.4f), 0.6f, 0.8f);
        Material ring = SceneParts.Lit(new Color(0.08f, 0.08f, 0.09f), 0.2f, 0.5f);
        Material wall = SceneParts.Lit(new Color(0.2f, 0.21f, 0.24f), 0.05f, 0.3f);

        GameObject ground = SceneParts.Part("Floor", Primitives.Box(new Vector3(40f, 1f, 40f)), floor, new Vector3(0f, -0.5f, 0f));
        ground.Layer = LayerMask.NameToLayer("Road");
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        SceneParts.Part("TurntableRim", Primitives.Cylinder(3.7f, 0.05f, 64), ring, new Vector3(0f, 0.0f, 0f));
        SceneParts.Part("Turntable", Primitives.Cylinder(3.5f, 0.08f, 64), disc, new Vector3(0f, 0.0f, 0f));

        const float half = 13f;
        const float height = 7f;
        Wall("WallBack", new Vector3(0f, height * 0.5f, -half), new Vector3(2f * half, height, 0.4f), wall);
        Wall("WallFront", new Vector3(0f, height * 0.5f, half), new Vector3(2f * half, height, 0.4f), wall);
        Wall("WallLeft", new Vector3(-half, height * 0.5f, 0f), new Vector3(0.4f, height, 2f * half), wall);
        Wall("WallRight", new Vector3(half, height * 0.5f, 0f), new Vector3(0.4f, height, 2f * half), wall);

        // Back panels: tall glowing strips along every wall and a lit band at head height.
        for (int i = -4; i <= 4; i++)
        {
            float x = i * 2.8f;
            Wall("StripBack" + (i + 4), new Vector3(x, 3.1f, -half + 0.25f), new Vector3(0.22f, 5f, 0.1f), BuildingMaterials.Strips);
            Wall("StripFront" + (i + 4), new Vector3(x, 3.1f, half - 0.25f), new Vector3(0.22f, 5f, 0.1f), BuildingMaterials.Strips);
            Wall("StripLeft" + (i + 4), new Vector3(-half + 0.25f, 3.1f, x), new Vector3(0.1f, 5f, 0.22f), BuildingMaterials.Strips);
            Wall("StripRight" + (i + 4), new Vector3(half - 0.25f, 3.1f, x), new Vector3(0.1f, 5f, 0.22f), BuildingMaterials.Strips);
        }

        Wall("PanelBack", new Vector3(0f, 1.2f, -half + 0.3f), new Vector3(2f * half - 1f, 0.5f, 0.1f), BuildingMaterials.Windows);
        Wall("PanelLeft", new Vector3(-half + 0.3f, 1.2f, 0f), new Vector3(0.1f, 0.5f, 2f * half - 1f), BuildingMaterials.Windows);
        Wall("PanelRight", new Vector3(half - 0.3f, 1.2f, 0f), new Vector3(0.1f, 0.5f, 2f * half - 1f), BuildingMaterials.Windows);
        Wall("PanelFront", new Vector3(0f, 1.2f, half - 0.3f), new Vector3(2f * half - 1f, 0.5f, 0.1f), BuildingMaterials.Windows);

        Spot("KeyLight", new Vector3(4f, 6f, 4.5f), new Color(1f, 0.95f, 0.88f), 2.2f);
        Spot("FillLight", new Vector3(-4.5f, 5.5f, 3f), new Color(0.8f, 0.88f, 1f), 1.4f);
        Spot("BackLight", new Vector3(0f, 6f, -5f), new Color(0.9f, 0.92f, 1f), 1.6f);
        Point("RimLeft", new Vector3(-6f, 2.2f, -3f), new Color(0.5f, 0.75f, 1f), 1.2f);
        Point("RimRight", new Vector3(6f, 2.2f, -3f), new Color(1f, 0.7f, 0.45f), 1.0f);

        return new GameObject("SpawnPoint");
    }

    private static void Wall(string name, Vector3 position, Vector3 size, Material material) =>
        SceneParts.Part(name, Primitives.Box(size), material, position);

    private static void Spot(string name, Vector3 position, Color color, float intensity)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LookAt(new Vector3(0f, 0.4f, 0f));
        Light light = go.AddComponent<Light>();
        light.Type = LightType.Spot;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = 16f;
        light.SpotAngle = 48f;
    }

    private static void Point(string name, Vector3 position, Color color, float intensity)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        Light light = go.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = 10f;
    }
}
