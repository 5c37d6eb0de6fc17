using System.Numerics;
using Overtake.Game.Driving;
using Overtake.Game.Foundation;
using Overtake.Game.Garage;
using Overtake.Game.Scenes;
using Overtake.Game.Scenes.Boot;
using Overtake.Game.Scenes.Menu;
using Overtake.Game.Scenes.Run;
using Overtake.Game.Templates;
using Overtake.Game.Templates.Maps;
using Overtake.Game.Traffic;
using Overtake.Platform.Core;
using Overtake.Platform.Persistence;
using Overtake.Platform.Splines;
using Overtake.Platform.Vehicles;
using Overtake.Sandbox.Driving;

namespace Overtake.Game.Tests.Scenes;

/// <summary>The start locations of every map lie off the traffic's lanes: a car left standing there is safe.</summary>
public sealed class StartLocationTests : GameTestScope
{
    public static TheoryData<string, string> Maps => new()
    {
        { MapScene.GameOnline, "mapA" },
        { MapScene.GameOnlineNight, "mapA" },
        { MapScene.Autobahn, "mapB" },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void Every_spawn_point_is_clear_of_every_lane_the_traffic_drives(string scene, string mapFile)
    {
        // Step: build the map as a run would, at the highest density.
        MapDefinition map = MapDefinition.Load(mapFile);
        Storage.SetInt(GarageSystem.DensityKey, 2);
        SceneLoader.LoadSceneNow(scene);
        NewTrafficManager traffic = NewTrafficManager.instance!;
        SplineContainer road = traffic.splineContainer!;
        float length = road.CalculateLength(0);
        MultiplayerGameManager manager = MultiplayerGameManager.instance!;
        Assert.Equal(map.Starts.Length, manager.spawns.Count);

        // Check: every spawn point's lateral offset keeps a widest traffic car (a bus, 2.5 m) and a player's car
        // (up to 2 m) apart, in whichever lanes run at its distance along the road; and it is on the asphalt.
        foreach (LoactionsSapwns location in manager.spawns)
        {
            foreach (Transform point in location.spawnPoints)
            {
                road.GetNearestPoint(0, point.Position, out Vector3 nearest, out float t, 4, 2);
                Vector3 tangent = road.EvaluateTangent(0, t);
                Vector3 right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, tangent));
                float offset = Vector3.Dot(point.Position - nearest, right);
                float distance = t * length;
                for (int lane = 0; lane < traffic.lanes.Count; lane++)
                {
                    Lane l = traffic.lanes[lane];
                    bool runsHere = !l.useLimitedSpawn || (distance >= l.spawnStartDistance && distance <= l.spawnEndDistance);
                    if (runsHere)
                    {
                        float gap = MathF.Abs(offset - traffic.LaneOffsetAt(lane, distance));
                        Assert.True(gap >= 1.25f + 1f + 0.3f, $"{scene} {point.GameObject.Name} at {distance:F0} m, offset {offset:F2}: {gap:F2} m from {l.laneName}");
                    }
                }

                float halfWidth = (map.LaneWidth * 1.5f) + map.Shoulder;
                Assert.True(MathF.Abs(offset) + 1f <= halfWidth, $"{scene} {point.GameObject.Name}: offset {offset:F2} is off the asphalt (half width {halfWidth})");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Standing_still_at_every_start_location_for_30_s_at_the_highest_density_takes_no_damage(string scene, string mapFile)
    {
        // Step: boot into the map with the real catalogue at the highest density.
        MultiplayerGameManager.instance = null;
        NewTrafficManager.instance = null;
        Storage.SetInt(GarageSystem.DensityKey, 2);
        GameScenes.RegisterAll();
        BootScene.FillCatalogue = CarTemplates.RegisterAll(ContentFolder.Root).ApplyTo;
        StartGameManager.SceneOverride = scene;
        SceneLoader.LoadSceneNow(BootScene.Name);
        Assert.True(Host.Until(() => NewTrafficManager.instance != null && MultiplayerGameManager.instance?.my_car != null, 30f));
        MultiplayerGameManager manager = MultiplayerGameManager.instance!;
        KP_PlayerHandler player = manager.my_car!;
        Assert.Equal(MapDefinition.Load(mapFile).Starts.Length, manager.spawns.Count);

        for (int location = 0; location < manager.spawns.Count; location++)
        {
            // Step: put the car on the location, keys untouched, and wait 30 s while the traffic goes by.
            manager.restartSpawnPointGame(location);
            Host.Frame();
            var passed = new HashSet<BotAI>();
            for (int i = 0; i < 1500; i++)
            {
                Host.Frame();
                foreach (BotAI bot in NewTrafficManager.instance!.lanes.SelectMany(l => l.bots))
                {
                    if (bot.GameObject.ActiveSelf && Vector3.Distance(bot.Transform.Position, player.Transform.Position) < 12f)
                    {
                        passed.Add(bot);
                    }
                }
            }

            // Check: the traffic did go by close, and the car took nothing.
            Assert.True(passed.Count >= 5, $"{scene} start {location}: only {passed.Count} traffic cars came within 12 m");
            Assert.True(player.damage == 0f, $"{scene} start {location}: {player.damage} damage while standing");
            Assert.False(player.crashed);
        }
    }
}
