using System.Numerics;
using Overtake.Game.Garage;
using Overtake.Game.Templates.Maps;
using Overtake.Platform.Cameras;
using Overtake.Platform.Core;
using Overtake.Platform.Physics;
using Overtake.Platform.Rendering;
using Overtake.Platform.UI;

namespace Overtake.Game.Scenes.Menu;

/// <summary>
/// Build index 1, "Menu": the garage. A lit showroom with the car on show at the spawn point, eight camera
/// slots blended by the main camera's brain, the orbit rig, and the menu panels. The garage's object is made
/// before the menu shell's, so the garage wakes first.
/// </summary>
public static class MenuScene
{
    public const string Name = "Menu";
    public const int BuildIndex = 1;

    /// <summary>Camera slots; 1 (tuning) and 7 (orbit) are fixed by the shell and the orbit rig.</summary>
    public const int HomeSlot = 0;
    public const int TuningSlot = 1;
    public const int ShopSlot = 2;
    public const int RaceSlot = 3;
    public const int SettingsSlot = 4;
    public const int StoreSlot = 6;
    public const int SlotCount = 8;

    public static readonly Vector3 SpawnPosition = new(0f, 0.06f, 0f);

    public static void Build(Scene scene)
    {
        new GameObject("MenuManager").AddComponent<MenuManager>();

        GameObject spawn = MenuShowroom.Build();
        spawn.Transform.Position = SpawnPosition;
        spawn.Transform.Rotation = Mathf.Euler(0f, 0f, 0f);

        // Made first: the shell's wake opens panel 0 through the garage.
        GarageSystem garage = new GameObject("GarageSystem").AddComponent<GarageSystem>();
        garage.spawnPoint = spawn;

        EmmisionMapOffON emission = new GameObject("EmmisionMapOffON").AddComponent<EmmisionMapOffON>();
        emission.emissionBuildOnOFF = BuildingMaterials.All;
        emission.state = true;

        GameObject[] slots = BuildCameras(spawn.Transform, out FreeLookCamera orbit);

        UI_GarageSystem shell = new GameObject("UI_GarageSystem").AddComponent<UI_GarageSystem>();
        shell.cinemaMachineStatus = slots;
        MenuLayout layout = MenuPanels.Build(shell, garage);

        OrbitalCam orbital = new GameObject("OrbitalCam").AddComponent<OrbitalCam>();
        orbital.mainMenu = layout.MainMenu;
        orbital.camera = orbit;

        // The tuning menu shows while its tab is on; its controls live in the shell.
        shell.tuningUI = TuningMenuBuilder.Build(layout.TuningContainer.Transform, layout.Tabs[MenuPanels.TuningPanel]);
        new GameObject("MenuTuningSystem").AddComponent<MenuTuningSystem>();
    }

    private static GameObject[] BuildCameras(Transform target, out FreeLookCamera orbit)
    {
        var main = new GameObject("Main Camera") { Tag = "MainCamera" };
        Camera camera = main.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.BackgroundColor = MenuShowroom.Backdrop;
        CameraBrain brain = main.AddComponent<CameraBrain>();
        brain.DefaultBlend = new CameraBlend(BlendStyle.EaseInOut, 1.1f);

        var slots = new GameObject[SlotCount];

        // Panels sit right of the car (home, shop, race) or left of it (tuning): the view leaves them room.
        Vector3 car = target.Position;
        slots[HomeSlot] = Slot("CM Home", car, -140f, 8.6f, 1.9f, 1.5f, 38f);
        slots[TuningSlot] = Slot("CM Tuning", car, 135f, 8.2f, 1.6f, -1.7f, 38f);
        slots[ShopSlot] = Slot("CM Shop", car, -110f, 11f, 1.7f, 2.2f, 38f);
        slots[RaceSlot] = Slot("CM Race", car, -45f, 8.6f, 1.8f, 1.5f, 38f);
        slots[SettingsSlot] = Slot("CM Settings", car, 180f, 9.5f, 6.5f, 0f, 42f);
        slots[5] = Slot("CM Online", car, 60f, 9f, 2.4f, 0f, 40f);
        slots[StoreSlot] = Slot("CM Store", car, 180f, 7.5f, 1.1f, 0f, 36f);
        main.Transform.SetPositionAndRotation(slots[HomeSlot].Transform.Position, slots[HomeSlot].Transform.Rotation);

        var orbitObject = new GameObject("CM Orbit");
        orbit = orbitObject.AddComponent<FreeLookCamera>();
        orbit.Target = target;
        orbit.FieldOfView = 42f;
        orbit.TopRig = new Orbit(4.2f, 6.2f);
        orbit.MiddleRig = new Orbit(1.5f, 8f);
        orbit.BottomRig = new Orbit(0.4f, 7f);
        orbit.LookAtOffset = new Vector3(0f, 0.6f, 0f);
        orbit.XAxis.MaxSpeed = 240f;
        orbit.YAxis.MaxSpeed = 1.5f;
        slots[OrbitalCam.OrbitSlot] = orbitObject;

        foreach (GameObject slot in slots)
        {
            slot.SetActive(false);
        }

        return slots;
    }

    /// <summary>
    /// A fixed view of the car: at a heading (0 behind it, 180 in front, -90 on its right), distance and
    /// height, aimed <paramref name="shift"/> metres to the view's right of the car so it shows left of centre.
    /// </summary>
    private static GameObject Slot(string name, Vector3 car, float heading, float distance, float height, float shift, float fov)
    {
        var go = new GameObject(name);
        Vector3 position = car + Vector3.Transform(new Vector3(0f, 0f, -distance), Mathf.Euler(0f, heading, 0f)) + new Vector3(0f, height, 0f);
        Vector3 forward = Vector3.Normalize(new Vector3(car.X - position.X, 0f, car.Z - position.Z));
        Vector3 right = new(forward.Z, 0f, -forward.X);
        go.Transform.Position = position;
        go.Transform.LookAt(car + (right * shift) + new Vector3(0f, 0.55f, 0f));
        go.AddComponent<VirtualCamera>().FieldOfView = fov;
        return go;
    }
}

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
