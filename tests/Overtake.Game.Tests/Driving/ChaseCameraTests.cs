using System.Numerics;
using Overtake.Game.Driving;
using Overtake.Game.Foundation;
using Overtake.Game.Garage;
using Overtake.Game.Scenes;
using Overtake.Game.Scenes.Boot;
using Overtake.Game.Scenes.Menu;
using Overtake.Game.Scenes.Run;
using Overtake.Game.Templates;
using Overtake.Game.Traffic;
using Overtake.Platform.Core;
using Overtake.Platform.Persistence;
using Overtake.Platform.Physics;
using Overtake.Platform.Rendering;
using Overtake.Platform.Vehicles;
using Overtake.Sandbox.Driving;

namespace Overtake.Game.Tests.Driving;

/// <summary>The run's chase camera stays out of every collider: traffic, barriers, the road and the car itself.</summary>
public sealed class ChaseCameraTests : GameTestScope
{
    [Fact]
    public void The_camera_is_never_inside_a_collider_in_a_driven_run_with_restarts()
    {
        // Step: boot into map A at the highest density and let the car drive itself.
        KP_PlayerHandler player = BootIntoRun();
        MultiplayerGameManager manager = MultiplayerGameManager.instance!;
        AutoDriver.Install();
        Camera camera = RunCamera();
        var faults = new List<string>();

        // Step: drive 12 s, go back to the start (each start location in turn), twelve times; check every frame.
        for (int round = 0; round < 12; round++)
        {
            for (int i = 0; i < 600; i++)
            {
                Host.Frame();
                CheckOutside(camera.Transform.Position, $"round {round} frame {i}", faults);
            }

            manager.restartSpawnPointGame(round % manager.spawns.Count);
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(10)) + $"\n({faults.Count} frames)");
        Assert.True(player.Transform.Position != Vector3.Zero);
    }

    public static TheoryData<string, Vector3, Vector3> Obstacles => new()
    {
        // A lorry's box parked right behind the car, as after a restart in front of traffic.
        { "lorry behind", new Vector3(0f, 1.9f, -6.5f), new Vector3(2.5f, 3.8f, 9.5f) },
        { "wall close behind", new Vector3(0f, 2f, -3.2f), new Vector3(8f, 4f, 0.6f) },

        // A wall behind and a low roof over the car: the camera has to come right in, under the roof.
        { "wall and roof", new Vector3(0f, 3.4f, -3f), new Vector3(8f, 0.4f, 12f) },
        { "traffic car alongside", new Vector3(2.1f, 0.8f, -4f), new Vector3(1.9f, 1.5f, 4.6f) },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void Something_in_the_way_pulls_the_camera_in_front_of_it(string name, Vector3 centre, Vector3 size)
    {
        // Step: boot into the run; put a box where the camera would be, in the car's frame.
        KP_PlayerHandler player = BootIntoRun();
        Camera camera = RunCamera();
        Host.Seconds(1f);
        Transform car = player.Transform;
        var box = new GameObject("Obstacle " + name);
        box.Transform.SetPositionAndRotation(car.TransformPoint(centre), car.Rotation);
        box.AddComponent<BoxCollider>().Size = size;
        if (name == "wall and roof")
        {
            var wall = new GameObject("Obstacle wall");
            wall.Transform.SetPositionAndRotation(car.TransformPoint(new Vector3(0f, 2f, -3.2f)), car.Rotation);
            wall.AddComponent<BoxCollider>().Size = new Vector3(8f, 4f, 0.6f);
        }

        // Check: over two seconds standing there the camera is never inside anything, and still looks at the car.
        var faults = new List<string>();
        for (int i = 0; i < 100; i++)
        {
            Host.Frame();
            CheckOutside(camera.Transform.Position, $"{name} frame {i}", faults);
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(5)));
        Vector3 toCar = car.Position - camera.Transform.Position;
        Assert.True(Vector3.Dot(Vector3.Normalize(toCar), camera.Transform.Forward) > 0.7f, $"{name}: the camera looks away from the car");
    }

    private KP_PlayerHandler BootIntoRun()
    {
        MultiplayerGameManager.instance = null;
        NewTrafficManager.instance = null;
        Storage.SetInt(GarageSystem.DensityKey, 2);
        GameScenes.RegisterAll();
        BootScene.FillCatalogue = CarTemplates.RegisterAll(ContentFolder.Root).ApplyTo;
        StartGameManager.SceneOverride = MapScene.GameOnline;
        SceneLoader.LoadSceneNow(BootScene.Name);
        Assert.True(Host.Until(() => NewTrafficManager.instance != null && MultiplayerGameManager.instance?.my_car != null && VehicleRegistry.Instance.PlayerVehicle != null, 30f));
        return MultiplayerGameManager.instance!.my_car!;
    }

    private static Camera RunCamera() =>
        EngineObject.FindObjectsByType<Camera>().Single(c => c.GameObject.Name == RunSceneDressing.CameraName && c.GameObject.ActiveInHierarchy);

    /// <summary>Adds a line when the point is inside an active box collider, or under the road's surface.</summary>
    private static void CheckOutside(Vector3 p, string when, List<string> faults)
    {
        foreach (BoxCollider box in EngineObject.FindObjectsByType<BoxCollider>())
        {
            if (box.Enabled && box.GameObject.ActiveInHierarchy && Inside(box.Transform, box.Center, box.Size, Quaternion.Identity, p))
            {
                faults.Add($"{when}: camera {p} inside {box.GameObject.Name}");
                return;
            }
        }

        foreach (BoxStripCollider strip in EngineObject.FindObjectsByType<BoxStripCollider>())
        {
            foreach (StripBox b in strip.Boxes)
            {
                if (strip.Enabled && Inside(strip.Transform, b.Center, b.Size, b.Rotation, p))
                {
                    faults.Add($"{when}: camera {p} inside {strip.GameObject.Name}");
                    return;
                }
            }
        }

        int road = 1 << LayerMask.NameToLayer("Road");
        if (Physics.Raycast(p + new Vector3(0f, 40f, 0f), -Vector3.UnitY, out RaycastHit hit, 60f, road) && hit.Point.Y > p.Y)
        {
            faults.Add($"{when}: camera {p} under the road at {hit.Point.Y:F2}");
        }
    }

    private static bool Inside(Transform t, Vector3 centre, Vector3 size, Quaternion rotation, Vector3 p)
    {
        Vector3 local = t.InverseTransformPoint(p) - centre;
        local = Vector3.Transform(local, Quaternion.Conjugate(rotation));
        Vector3 half = size * 0.5f;
        return MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z;
    }
}
