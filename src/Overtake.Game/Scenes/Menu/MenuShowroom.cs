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

    /// <summary>Reach of the spot lights, about 7 m from the car: past the turntable's rim, short of the walls.</summary>
    public const float SpotReach = 11f;

    /// <summary>Half the side of the middle floor tile, which holds both spots' pools of light.</summary>
    public const float FloorMiddle = 6.5f;

    /// <summary>Half the side of the floor: to the middle of the walls.</summary>
    public const float FloorEdge = 13f;

    /// <summary>Builds the room; returns the spawn point of the car on show.</summary>
    public static GameObject Build()
    {
        RenderSettings.AmbientLight = new Color(0.3f, 0.32f, 0.38f);
        RenderSettings.Fog = false;
        RenderSettings.SkyColor = Backdrop;
        // The room costs no more to draw than a run: one hard shadow tap for the sun, and two spots (key and fill;
        // a back spot and a rim light cost a tenth of the frame each for little anyone could see), listed only on
        // what their cones reach (the car, the turntable and the middle of the floor), not on the walls and the
        // rest of the floor that fill most of the screen.
        SceneLook.AddSun(new Color(1f, 0.96f, 0.9f), 0.55f, 62f, 200f).Shadows = LightShadows.Hard;
        SceneLook.AddVolume();

        Material floor = SceneParts.Lit(new Color(0.16f, 0.17f, 0.19f), 0.25f, 0.75f);
        Material disc = SceneParts.Lit(new Color(0.34f, 0.36f, 0.4f), 0.6f, 0.8f);
        Material ring = SceneParts.Lit(new Color(0.08f, 0.08f, 0.09f), 0.2f, 0.5f);
        Material wall = SceneParts.Lit(new Color(0.2f, 0.21f, 0.24f), 0.05f, 0.3f);

        // The floor ends under the walls and is laid in tiles, the middle one holding the spots' pools of light.
        // Floor, turntable and the strips and panels on the walls cast no shadow anyone could see.
        GameObject ground = Flat(SceneParts.Part("Floor", Primitives.Box(new Vector3(2f * FloorMiddle, 1f, 2f * FloorMiddle)), floor, new Vector3(0f, -0.5f, 0f)));
        ground.Layer = LayerMask.NameToLayer("Road");
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        FloorEdges(floor);
        // The rim sits a little lower than the disc, so it sorts behind it and its middle, hidden under the disc, is never shaded.
        Flat(SceneParts.Part("TurntableRim", Primitives.Cylinder(3.7f, 0.05f, 64), ring, new Vector3(0f, -0.01f, 0f)));
        Flat(SceneParts.Part("Turntable", Primitives.Cylinder(3.5f, 0.08f, 64), disc, new Vector3(0f, 0.0f, 0f)));

        const float half = FloorEdge;
        const float height = 7f;
        Wall("WallBack", new Vector3(0f, height * 0.5f, -half), new Vector3(2f * half, height, 0.4f), wall);
        Wall("WallFront", new Vector3(0f, height * 0.5f, half), new Vector3(2f * half, height, 0.4f), wall);
        Wall("WallLeft", new Vector3(-half, height * 0.5f, 0f), new Vector3(0.4f, height, 2f * half), wall);
        Wall("WallRight", new Vector3(half, height * 0.5f, 0f), new Vector3(0.4f, height, 2f * half), wall);

        // Back panels: tall glowing strips along every wall and a lit band at head height.
        for (int i = -4; i <= 4; i++)
        {
            float x = i * 2.8f;
            Trim("StripBack" + (i + 4), new Vector3(x, 3.1f, -half + 0.25f), new Vector3(0.22f, 5f, 0.1f), BuildingMaterials.Strips);
            Trim("StripFront" + (i + 4), new Vector3(x, 3.1f, half - 0.25f), new Vector3(0.22f, 5f, 0.1f), BuildingMaterials.Strips);
            Trim("StripLeft" + (i + 4), new Vector3(-half + 0.25f, 3.1f, x), new Vector3(0.1f, 5f, 0.22f), BuildingMaterials.Strips);
            Trim("StripRight" + (i + 4), new Vector3(half - 0.25f, 3.1f, x), new Vector3(0.1f, 5f, 0.22f), BuildingMaterials.Strips);
        }

        Trim("PanelBack", new Vector3(0f, 1.2f, -half + 0.3f), new Vector3(2f * half - 1f, 0.5f, 0.1f), BuildingMaterials.Windows);
        Trim("PanelLeft", new Vector3(-half + 0.3f, 1.2f, 0f), new Vector3(0.1f, 0.5f, 2f * half - 1f), BuildingMaterials.Windows);
        Trim("PanelRight", new Vector3(half - 0.3f, 1.2f, 0f), new Vector3(0.1f, 0.5f, 2f * half - 1f), BuildingMaterials.Windows);
        Trim("PanelFront", new Vector3(0f, 1.2f, half - 0.3f), new Vector3(2f * half - 1f, 0.5f, 0.1f), BuildingMaterials.Windows);

        Spot("KeyLight", new Vector3(4f, 6f, 4.5f), new Color(1f, 0.95f, 0.88f), 2.2f);
        Spot("FillLight", new Vector3(-4.5f, 5.5f, 3f), new Color(0.8f, 0.88f, 1f), 1.4f);

        return new GameObject("SpawnPoint");
    }

    /// <summary>The eight tiles round the middle one, out to the walls.</summary>
    private static void FloorEdges(Material floor)
    {
        float[] cuts = { -FloorEdge, -FloorMiddle, FloorMiddle, FloorEdge };
        for (int x = 0; x < 3; x++)
        {
            for (int z = 0; z < 3; z++)
            {
                if (x == 1 && z == 1)
                {
                    continue;
                }

                var size = new Vector3(cuts[x + 1] - cuts[x], 1f, cuts[z + 1] - cuts[z]);
                var at = new Vector3((cuts[x] + cuts[x + 1]) * 0.5f, -0.5f, (cuts[z] + cuts[z + 1]) * 0.5f);
                Flat(SceneParts.Part("FloorEdge" + ((x * 3) + z), Primitives.Box(size), floor, at));
            }
        }
    }

    private static GameObject Flat(GameObject part)
    {
        part.GetComponent<MeshRenderer>()!.CastShadows = false;
        return part;
    }

    private static void Trim(string name, Vector3 position, Vector3 size, Material material) =>
        Flat(SceneParts.Part(name, Primitives.Box(size), material, position)).GetComponent<MeshRenderer>()!.ReceiveShadows = false;

    // The walls still cast the shadows along the floor's edges, but no shadow reaches up them that anyone could
    // see, so their pixels, most of the screen, skip the shadow lookup.
    private static void Wall(string name, Vector3 position, Vector3 size, Material material) =>
        SceneParts.Part(name, Primitives.Box(size), material, position).GetComponent<MeshRenderer>()!.ReceiveShadows = false;

    private static void Spot(string name, Vector3 position, Color color, float intensity)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LookAt(new Vector3(0f, 0.4f, 0f));
        Light light = go.AddComponent<Light>();
        light.Type = LightType.Spot;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = SpotReach;
        light.SpotAngle = 48f;
    }
}
