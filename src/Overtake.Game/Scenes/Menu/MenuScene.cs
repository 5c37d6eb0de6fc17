using System.Numerics;
using Overtake.Game.Garage;
using Overtake.Game.Templates.Maps;
using Overtake.Platform.Cameras;
using Overtake.Platform.Core;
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
    public const int OnlineSlot = 5;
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
        slots[OnlineSlot] = Slot("CM Online", car, 60f, 9f, 2.4f, 0f, 40f);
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
