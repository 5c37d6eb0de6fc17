using System.Numerics;
using Overtake.Game.Driving;
using Overtake.Game.Foundation;
using Overtake.Game.Multiplayer;
using Overtake.Game.Templates;
using Overtake.Game.Templates.Maps;
using Overtake.Game.Tools;
using Overtake.Game.Traffic;
using Overtake.Platform.Core;
using Overtake.Platform.Net;
using Overtake.Platform.Rendering;
using Overtake.Platform.Splines;

namespace Overtake.Game.Scenes.Run;

/// <summary>
/// The map scenes (build index = map number + 2): the road of a map file with its traffic, scenery and start
/// locations. Until the player's car is added, the camera flies along the road and the traffic is placed
/// around it.
/// </summary>
public static class MapScene
{
    public const string GameOnline = "GameOnline";
    public const string GameOnlineNight = "GameOnlineNight";
    public const string Autobahn = "Autobahn";

    /// <summary>The autobahn with the traffic that the room's master device places and sends to the others.</summary>
    public const string AutobahnRoom = "AutobahnRoom";

    /// <summary>The scene's traffic sync object has this network view on every device.</summary>
    public const int TrafficSyncViewId = 12;

    /// <summary>Fly-along camera speed: 130 km/h.</summary>
    public const float CameraSpeed = 130f / 3.6f;

    public static bool IsMapScene(string name) => name is GameOnline or GameOnlineNight or Autobahn;

    public static void Register()
    {
        SceneLoader.Register(2, GameOnline, scene => Build(scene, "mapA", false));
        SceneLoader.Register(3, GameOnlineNight, scene => Build(scene, "mapA", true));
        SceneLoader.Register(4, Autobahn, scene => Build(scene, "mapB", false));
        SceneLoader.Register(5, AutobahnRoom, scene => Build(scene, "mapB", false, masterTraffic: true));

        // The race tab's map pictures, written by the map icon tool; a map without one shows none.
        string[] scenes = [GameOnline, GameOnlineNight, Autobahn];
        for (int map = 0; map < scenes.Length; map++)
        {
            string file = ContentFolder.Path("MapIcons", scenes[map] + ".png");
            string name = scenes[map];
            Resources.Register(PicturePath(map), () => File.Exists(file) ? PngFile.Load(file, "map " + name) : null!);
        }
    }

    /// <summary>The resource path of map number <paramref name="map"/>'s picture.</summary>
    public static string PicturePath(int map) => "MapIcons/" + map;

    public static IEnumerable<float> Build(Scene scene, string mapFile, bool night, bool masterTraffic = false)
    {
        MapDefinition map = MapDefinition.Load(mapFile);
        Lighting(night);
        SceneLook.AddVolume();
        yield return 0.02f;

        var roadObject = new GameObject("Road");
        SplineContainer container = roadObject.AddComponent<SplineContainer>();
        Spline spline = RoadBuilder.BuildSpline(RoadKnotsFile.Load(mapFile).LoopKnots());
        container.RemoveSplineAt(0);
        container.AddSpline(spline);
        var road = new RoadBuilder(map, spline);
        Material roadMaterial = new("Lit", "Road");
        roadMaterial.SetFloat("_Smoothness", 0.2f);
        for (int chunk = 0; chunk < road.ChunkCount; chunk++)
        {
            road.BuildChunk(chunk, roadObject.Transform, roadMaterial);
            if (chunk % 8 == 7)
            {
                yield return 0.05f + (0.3f * chunk / road.ChunkCount);
            }
        }

        var sceneryObject = new GameObject("Scenery");
        var scenery = new SceneryBuilder(map, road, night);
        foreach (float p in scenery.BuildGround(sceneryObject.Transform))
        {
            if (p >= 1f || (int)(p * 100f) % 10 == 0)
            {
                yield return 0.35f + (0.2f * p);
            }
        }

        var trees = new List<GameObject>();
        var hills = new List<GameObject>();
        foreach (float p in scenery.BuildScenery(sceneryObject.Transform, trees, hills))
        {
            yield return 0.55f + (0.3f * p);
        }

        ObjectQuality quality = sceneryObject.AddComponent<ObjectQuality>();
        quality.middleQuality = hills.ToArray();
        quality.lowQuality = hills.Concat(trees).ToArray();

        var startObject = new GameObject("Start Locations");
        MapStartLocations starts = startObject.AddComponent<MapStartLocations>();
        for (int i = 0; i < map.Starts.Length; i++)
        {
            StartSpec s = map.Starts[i];
            var point = new GameObject("Start " + i, startObject.Transform);
            Vector3 p = road.At(s.Distance, s.Offset, out Vector3 right);
            point.Transform.SetPositionAndRotation(p + new Vector3(0f, 0.5f, 0f), Mathf.LookRotation(Vector3.Cross(right, Vector3.UnitY), Vector3.UnitY));
            starts.points.Add(point.Transform);
        }

        yield return 0.9f;

        // A run: start locations of four spawn points (players 1 to 4 side by side and staggered), the run's
        // camera, instruments and HUD. The traffic starts around the camera rig at the first start location; the
        // game-scene manager hands it the player's car once the car is made.
        var locations = new List<LoactionsSapwns>();
        for (int i = 0; i < map.Starts.Length; i++)
        {
            StartSpec s = map.Starts[i];
            var points = new (Vector3, Quaternion)[4];
            for (int k = 0; k < points.Length; k++)
            {
                Vector3 p = road.At(s.Distance - (12f * k), s.Offset + (k % 2 == 0 ? 0f : map.LaneWidth), out Vector3 right);
                points[k] = (p + new Vector3(0f, 0.5f, 0f), Mathf.LookRotation(Vector3.Cross(right, Vector3.UnitY), Vector3.UnitY));
            }

            locations.Add(RunSceneDressing.StartLocation("Start " + i, points));
        }

        RunScene run = RunSceneDressing.AddTo(scene, new RunSceneSetup
        {
            StartLocations = locations,
            Road = container,
            RoadWidth = road.HalfWidth * 2f,
            Night = night,
            SkyColor = RenderSettings.SkyColor,
            FarClip = 2500f,
        });
        RunHudBuilder.Build();
        RoomChatBuilder.Build();
        BuildTraffic(container, map, road, run.CameraRig.Transform, masterTraffic);
        yield return 1f;
    }

    private static void BuildTraffic(SplineContainer container, MapDefinition map, RoadBuilder road, Transform player, bool masterTraffic)
    {
        var go = new GameObject("Traffic");
        NewTrafficManager manager = go.AddComponent<NewTrafficManager>();
        manager.splineContainer = container;
        manager.player = player;
        manager.botTemplates = TrafficCarTemplates.LoadAll();
        manager.offsetBot = map.LaneWidth;
        LaneManager lanes = go.AddComponent<LaneManager>();
        lanes.defaultLaneOffset = map.LaneWidth;
        if (map.SpecialRoad != null)
        {
            manager.useSpecialRoad = true;
            manager.offsetTwoLine = map.SpecialRoad.OffsetTwoLine;
            manager.start3line = lanes.start3line = map.SpecialRoad.Start3line;
            manager.end3line = lanes.end3line = map.SpecialRoad.End3line;
        }
        else
        {
            // Three lanes all the way round: the third lane is placed anywhere on the loop, also on slots past the
            // end of the road, which the cars wrap to the start themselves.
            manager.start3line = lanes.start3line = 0f;
            manager.end3line = lanes.end3line = road.Length + 500f;
        }

        if (masterTraffic)
        {
            // The road's manager only gives the cars their road and lanes; the master's pool is the traffic.
            manager.totalBotsCount = 0;
            var mpObject = new GameObject("TrafficMP");
            TrafficMP_manager mp = mpObject.AddComponent<TrafficMP_manager>();
            mp.splineContainer = container;
            mp.player = player;
            mp.botTemplates = manager.botTemplates;
            mp.offsetBot = map.LaneWidth;
            mp.start3line = manager.start3line;
            mp.end3line = manager.end3line;
            mpObject.AddComponent<NetworkView>().ViewId = TrafficSyncViewId;
            mpObject.AddComponent<TrafficSyncManager>();
        }
    }

    private static Transform BuildCamera(SplineContainer container, MapDefinition map, bool night)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClip = 0.3f;
        camera.FarClip = 2500f;
        camera.BackgroundColor = RenderSettings.SkyColor;
        RoadFollower fly = cameraObject.AddComponent<RoadFollower>();
        fly.road = container;
        fly.speed = CameraSpeed;
        fly.distance = map.Starts[0].Distance;
        fly.offset = -1.5f;
        fly.height = night ? 3.2f : 4.5f;
        fly.lookAhead = 45f;
        fly.lookHeight = 0.5f;
        fly.moveEveryFrame = true;
        return cameraObject.Transform;
    }

    private static void Lighting(bool night)
    {
        var sunObject = new GameObject(night ? "Moon" : "Sun");
        Light sun = sunObject.AddComponent<Light>();
        sun.Type = LightType.Directional;
        RenderSettings.Sun = sun;
        RenderSettings.Fog = true;
        if (night)
        {
            var sky = new Color(0.02f, 0.03f, 0.07f);
            sun.Color = new Color(0.55f, 0.62f, 0.85f);
            sun.Intensity = 0.12f;
            sunObject.Transform.Rotation = Mathf.Euler(40f, 60f, 0f);
            RenderSettings.AmbientLight = new Color(0.05f, 0.06f, 0.1f);
            RenderSettings.SkyColor = sky;
            RenderSettings.FogColor = sky;
            RenderSettings.FogStart = 60f;
            RenderSettings.FogEnd = 700f;
        }
        else
        {
            var sky = new Color(0.6f, 0.74f, 0.92f);
            sun.Color = new Color(1f, 0.95f, 0.86f);
            sun.Intensity = 1.05f;
            sun.Shadows = LightShadows.Soft;
            sunObject.Transform.Rotation = Mathf.Euler(45f, -30f, 0f);

            // The shadow setting reaches the sun through its hook; the moon casts none.
            sunObject.AddComponent<ShadowLight>().lightShadow = sun;
            RenderSettings.AmbientLight = new Color(0.38f, 0.42f, 0.5f);
            RenderSettings.SkyColor = sky;
            RenderSettings.FogColor = sky;
            RenderSettings.FogStart = 150f;
            RenderSettings.FogEnd = 1600f;
        }
    }
}
