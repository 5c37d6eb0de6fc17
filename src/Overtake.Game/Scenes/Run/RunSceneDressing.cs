/*
 * Assembles the objects a map needs to be driven as a run and returns them in a RunScene. AddTo
 * checks the start locations, then creates the managers, the camera rig, the instruments and the
 * drift switch, and finally the lamps if wanted. The camera has to come before the lamps, which
 * are given its transform. StartLocation is a helper for map builders, who need its result for the
 * setup before they call AddTo.
 */
using System.Numerics;
using Overtake.Game.Driving;
using Overtake.Game.Services;
using Overtake.Platform.Core;
using Overtake.Platform.Rendering;
using Overtake.Platform.Tween;
using Overtake.Platform.UI;
using Overtake.Platform.Vehicles;

namespace Overtake.Game.Scenes.Run;

/// <summary>
/// Makes a map a run: the game-scene manager with the map's start locations, the run's ads hook, the camera rig with its
/// speed shake, the instruments and minimap, the drift switch and (at night) the road lamps. Map builders
/// call <see cref="AddTo"/> once, after their road and spawn points exist; the map makes no camera itself.
/// </summary>
public static class RunSceneDressing
{
    /// <summary>
    /// Also the name by which the shake track finds the camera under the rig, so the object and the
    /// track must both use this constant.
    /// </summary>
    public const string CameraName = "Main Camera";

    public static RunScene AddTo(Scene scene, RunSceneSetup setup)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // Checked before any object is created, so a rejected setup leaves nothing half built. The
        // code below relies on it when it reads the first spawn point of location 0.
        if (setup.StartLocations.Count == 0 || setup.StartLocations.Any(l => l.spawnPoints.Length == 0))
        {
            throw new ArgumentException("a run needs at least one start location, each with at least one spawn point", nameof(setup));
        }

        var managerObject = new GameObject("MultiplayerGameManager");
        MultiplayerGameManager manager = managerObject.AddComponent<MultiplayerGameManager>();
        // A new list, so adding or removing entries in the manager does not change the setup's
        // list; the location objects themselves are shared.
        manager.spawns = setup.StartLocations.ToList();
        managerObject.AddComponent<GameSceneManager>().spawnPoint = setup.StartLocations[0].spawnPoints[0];
        new GameObject("ADS_game_manager").AddComponent<ADS_game_manager>();

        (VehicleCamera rig, Camera camera, Animation shakeAnimation, CameraShake shake) = AddCamera(setup);
        RunInstruments instruments = RunInstrumentsBuilder.Build(setup);

        var driftObject = new GameObject("ToogleDriftMode");
        ToogleDriftMode drift = driftObject.AddComponent<ToogleDriftMode>();
        drift.onOff = instruments.DriftToggle;

        LightGenerated? lamps = null;
        // An explicit RoadLamps value wins over Night: false gives a dark road at night, true
        // gives lamps by day, and null follows Night. A road is required in each case, because the
        // lamps are given its splines.
        if ((setup.RoadLamps ?? setup.Night) && setup.Road != null)
        {
            lamps = AddRoadLamps(setup, camera.Transform);
        }

        return new RunScene
        {
            Manager = manager,
            CameraRig = rig,
            Camera = camera,
            Shake = shake,
            ShakeAnimation = shakeAnimation,
            Speedometer = instruments.Speedometer,
            MapButton = instruments.MapButton,
            DriftToggle = instruments.DriftToggle,
            DriftMode = drift,
            Lamps = lamps,
        };
    }

    /// <summary>A start location whose spawn points are new transforms under one parent, in the given order.</summary>
    public static LoactionsSapwns StartLocation(string name, params (Vector3 Position, Quaternion Rotation)[] points)
    {
        // Each call creates its objects at once. With no points it returns an empty array, which
        // AddTo later rejects.
        var parent = new GameObject("Start " + name);
        var location = new LoactionsSapwns { nameLocation = name, spawnPoints = new Transform[points.Length] };
        for (int i = 0; i < points.Length; i++)
        {
            var point = new GameObject("Spawn " + i, parent.Transform);
            point.Transform.SetPositionAndRotation(points[i].Position, points[i].Rotation);
            location.spawnPoints[i] = point.Transform;
        }

        return location;
    }

    private static (VehicleCamera Rig, Camera Camera, Animation Shake, CameraShake Shaker) AddCamera(RunSceneSetup setup)
    {
        // The rig follows the car; the camera below it is free for the shake to move.
        var rigObject = new GameObject("Camera Rig");
        VehicleCamera rig = rigObject.AddComponent<VehicleCamera>();
        // Registered globally, so a later call replaces this rig as the player's camera.
        VehicleRegistry.Instance.PlayerCamera = rig;
        // The earlier check covers only the number of spawn points, so a null entry is possible;
        // the rig then keeps its default position.
        if (setup.StartLocations[0].spawnPoints[0] is { } first)
        {
            // The offset is along world axes and ignores the spawn's rotation: a spawn at (10, 0,
            // 50) puts the rig at (10, 2.5, 43).
            rigObject.Transform.Position = first.Position + new Vector3(0f, 2.5f, -7f);
        }

        var cameraObject = new GameObject(CameraName, rigObject.Transform) { Tag = "MainCamera" };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = setup.FarClip;
        camera.BackgroundColor = setup.SkyColor;

        // The animation sits on the rig but its track names the child camera, so the shake moves
        // the camera locally and does not fight the rig's own movement.
        Animation animation = rigObject.AddComponent<Animation>();
        var clip = new AnimationClip("Shake", AnimationWrap.Loop);
        clip.Add(AnimationTrack.ShakePosition(CameraName, 1f, new Vector3(0.035f, 0.025f, 0f), 14, 7));
        animation.Clip = clip;
        animation.Clips.Add(clip);
        CameraShake shake = rigObject.AddComponent<CameraShake>();
        shake.shakeAnimation = animation;
        shake.vehicleCamera = rig;
        return (rig, camera, animation, shake);
    }

    private static LightGenerated AddRoadLamps(RunSceneSetup setup, Transform camera)
    {
        var root = new GameObject("Road Lamps");
        LightGenerated lamps = root.AddComponent<LightGenerated>();
        lamps.splineContainer = setup.Road;
        lamps.cameraTransform = camera;
        lamps.offset = setup.LampOffset;
        // One slot per lamp, all filled by the loop below. The lamps get no position here; the
        // component holds the road, camera and offset for that.
        lamps.lights2 = new Light[LightGenerated.LampCount];
        for (int i = 0; i < LightGenerated.LampCount; i++)
        {
            var lampObject = new GameObject("Lamp " + i, root.Transform);
            Light lamp = lampObject.AddComponent<Light>();
            lamp.Type = LightType.Point;
            lamp.Color = new Color(1f, 0.82f, 0.55f);
            lamp.Range = 45f;
            // Read from the component just added, so its own default sets the brightness,
            // converted to the renderer's unit.
            lamp.Intensity = LightUnits.ToRenderer(lamps.intensityLight);
            lamps.lights2[i] = lamp;
        }

        return lamps;
    }
}
