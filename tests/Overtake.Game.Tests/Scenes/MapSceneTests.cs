using System.Numerics;
using Overtake.Game.Driving;
using Overtake.Game.Foundation;
using Overtake.Game.Garage;
using Overtake.Game.Scenes;
using Overtake.Game.Templates.Maps;
using Overtake.Game.Tests.Traffic;
using Overtake.Game.Traffic;
using Overtake.Platform.Core;
using Overtake.Platform.Persistence;
using Overtake.Platform.Physics;
using Overtake.Platform.Rendering;
using Overtake.Platform.Splines;
using Overtake.Sandbox.Fixtures;

namespace Overtake.Game.Tests.Scenes;

public sealed class MapSceneTests : GameTestScope
{
    public MapSceneTests()
    {
        RoomStandIn.Remove();
        GameScenes.RegisterAll();
    }

    [Theory]
    [InlineData(2, "GameOnline")]
    [InlineData(3, "GameOnlineNight")]
    [InlineData(4, "Autobahn")]
    public void MapScenesAreInTheBuildListAtMapNumberPlusTwo(int index, string name)
    {
        Assert.Equal(name, SceneLoader.Find(index)?.Name);
    }

    [Theory]
    [InlineData("GameOnline", 11500f, 12800f, 2)]
    [InlineData("Autobahn", 15200f, 16800f, 1)]
    public void RoadIsAClosedLoopOfTheMapsLengthWithItsStartLocations(string scene, float min, float max, int starts)
    {
        // Build the scene.
        var progress = new List<float>();
        SceneLoadOperation load = SceneLoader.LoadSceneAsync(scene);
        Assert.True(Host.Until(() => { progress.Add(load.Progress); return load.IsDone; }, 30f));
        Assert.True(progress.Count > 3, "the load reports progress in steps");
        Step();

        // The road: spline 0 of a container at the origin, first and last knots the same.
        NewTrafficManager traffic = NewTrafficManager.instance!;
        SplineContainer road = traffic.splineContainer!;
        Assert.Equal(Vector3.Zero, road.Transform.Position);
        Spline spline = road.Spline;
        Assert.InRange(traffic.splinesDistance, min, max);
        Assert.Equal(spline[0], spline[spline.Count - 1]);
        Assert.True(spline.Count > traffic.splinesDistance / 11f, "a knot about every 10 m");
        Assert.Equal(spline.EvaluatePosition(0f), spline.EvaluatePosition(1f));
        Assert.True(Vector3.Dot(Vector3.Normalize(spline.EvaluateTangent(0f)), Vector3.Normalize(spline.EvaluateTangent(1f))) > 0.9999f);

        // Start locations stand on the road.
        MapStartLocations locations = EngineObject.FindFirstObjectByType<MapStartLocations>()!;
        Assert.Equal(starts, locations.points.Count);
        foreach (Transform p in locations.points)
        {
            Assert.True(Physics.Raycast(p.Position, -Vector3.UnitY, out RaycastHit hit, 5f, Physics.DefaultRaycastLayers, null));
            Assert.Equal(LayerMask.NameToLayer("Road"), hit.GameObject!.Layer);
        }

        // Scenery is in the detail lists, and the mesh count stays moderate.
        ObjectQuality quality = EngineObject.FindFirstObjectByType<ObjectQuality>()!;
        Assert.NotEmpty(quality.middleQuality);
        Assert.True(quality.lowQuality.Length > quality.middleQuality.Length);
        Assert.InRange(EngineObject.FindObjectsByType<MeshRenderer>(true).Count, 100, 1500);
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void FlatGroundCastsNoShadowButTheGorgeWallsDo()
    {
        // Map A has a viaduct over a gorge; its ground blocks with gorge walls cast, the flat ones don't.
        SceneLoader.LoadSceneNow("GameOnline");
        var ground = EngineObject.FindObjectsByType<MeshRenderer>(true).Where(r => r.GameObject.Name.StartsWith("Ground ", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(ground);
        Assert.Contains(ground, r => r.CastShadows);
        Assert.Contains(ground, r => !r.CastShadows);

        // Everything standing on the ground still casts: road rails, buildings, trees, lamps.
        Assert.All(EngineObject.FindObjectsByType<MeshRenderer>(true).Where(r => r.GameObject.Name.StartsWith("Road ", StringComparison.Ordinal)), r => Assert.True(r.CastShadows));
    }

    [Fact]
    public void LowDetailSwitchesOffTreesAndHills()
    {
        Storage.SetInt("mapObj", 0);
        SceneLoader.LoadSceneNow("GameOnline");
        ObjectQuality quality = EngineObject.FindFirstObjectByType<ObjectQuality>()!;
        Assert.All(quality.lowQuality, go => Assert.False(go.ActiveSelf));
    }

    [Fact]
    public void NightSceneHasLitWindowsStreetLightsAndCarLights()
    {
        MapTestFixture night = MapTestFixture.Load("GameOnlineNight");
        night.Seconds(3f);
        Assert.Contains(EngineObject.FindObjectsByType<MeshRenderer>(), r => r.GameObject.Name.StartsWith("Windows", StringComparison.Ordinal) && r.SharedMaterial!.IsKeywordEnabled("_EMISSION"));
        Assert.True(Light.AllLights.Count(l => l.GameObject.Name == "Street Light") >= 20);
        Assert.True(RenderSettings.AmbientLight.r < 0.1f);
        Assert.All(night.Cars, c => Assert.True(c.lightGO!.ActiveSelf));

        Engine.Reset();
        GameScenes.RegisterAll();
        MapTestFixture day = MapTestFixture.Load("GameOnline");
        day.Seconds(3f);
        Assert.DoesNotContain(Light.AllLights, l => l.GameObject.Name == "Street Light");
        Assert.All(day.Cars, c => Assert.False(c.lightGO!.ActiveSelf));
    }

    [Theory]
    [InlineData(0, "GameOnline", false)]
    [InlineData(2, "Autobahn", true)]
    public void DayMapWindowsFollowTheEmissionSwitchSetWhenTheRunStarts(int map, string scene, bool lit)
    {
        // The switch as the garage throws it when a map is picked; the materials keep it across the load.
        EmmisionMapOffON emission = new GameObject("EmmisionMapOffON").AddComponent<EmmisionMapOffON>();
        emission.emissionBuildOnOFF = BuildingMaterials.All;
        emission.SetEmission(map != 0);
        MapTestFixture.Load(scene);

        List<MeshRenderer> windows = EngineObject.FindObjectsByType<MeshRenderer>().Where(r => r.GameObject.Name.StartsWith("Windows", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(windows);
        Assert.All(windows, r => Assert.Contains(r.SharedMaterial!, BuildingMaterials.All));
        Assert.All(windows, r => Assert.Equal(lit, r.SharedMaterial!.IsKeywordEnabled(EmmisionMapOffON.EmissionKeyword)));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ACarThatLeavesTheViaductFallsBelowMinus40(bool onBridge, bool falls)
    {
        SceneLoader.LoadSceneNow("GameOnline");
        MapDefinition map = MapDefinition.Load("mapA");
        var road = new RoadBuilder(map, NewTrafficManager.instance!.splineContainer!.Spline);
        float distance = onBridge ? (map.Bridge!.From + map.Bridge.To) * 0.5f : 500f;

        // A car-sized box pushed off the road past the barrier line: beside the viaduct it drops into the gorge.
        Vector3 p = road.At(distance, road.BarrierOffset + 3f, out _) + new Vector3(0f, 1f, 0f);
        var box = new GameObject("Loose Car");
        box.Transform.Position = p;
        box.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4.4f);
        box.AddComponent<Rigidbody>().Mass = 1300f;
        Host.Seconds(5f);

        Assert.Equal(falls, box.Transform.Position.Y < -40f);
        if (!falls)
        {
            Assert.InRange(box.Transform.Position.Y, -1f, 1.5f);
        }
    }

    [Fact]
    public void TrafficDrivesInLanesAroundTheScriptedPlayer()
    {
        MapTestFixture run = MapTestFixture.Load("GameOnline", 150f, randomSeed: 77);
        run.Seconds(1f);
        Assert.Equal(39, run.Cars.Count());
        Assert.All(run.Cars, c => Assert.Equal("bot", c.GameObject.Tag));
        Assert.All(run.Cars, c => Assert.Equal(LayerMask.NameToLayer("TrafficCar"), c.GameObject.Layer));

        for (int second = 0; second < 40; second++)
        {
            // Check right after each pass, however many frames its job took on a busy machine.
            StepPastTheNextPass(run, second);
            // Only cars standing on their slot count; a car a pass placed drives there in the step after it.
            BotAI[] active = run.Cars.Where(c => c.GameObject.ActiveSelf && OnItsSlot(run, c)).ToArray();
            Vector3 player = run.Traffic.player!.Position;
            foreach (BotAI car in active)
            {
                // Slot −6 can lie up to seven spacings behind the player's sample; a later pass recycles it (the pass
                // lands a few frames after its job starts, later on a busy machine).
                float far = (7f * run.Traffic.contsDistAiMy) + 100f;
                float d = NewTrafficManager.distanceXZ(car.Transform.Position, player);
                Assert.True(d < far, $"{car.GameObject.Name} is {d:F0} m from the player");
                Assert.InRange(car.Transform.Position.Y, -0.05f, 0.05f);
            }

            // Each car sits at its own offset to the right of the road, and cars of different lanes never touch.
            foreach (BotAI car in active)
            {
                float t = (car.completedDistance + car.offsetForward) / run.Traffic.splinesDistance;
                Spline spline = run.Traffic.splineContainer!.Spline;
                Vector3 right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, spline.EvaluateTangent(t)));
                float lateral = Vector3.Dot(car.Transform.Position - spline.EvaluatePosition(t), right);
                Assert.InRange(lateral - car.offset, -0.05f, 0.05f);
            }

            for (int i = 0; i < active.Length; i++)
            {
                for (int j = i + 1; j < active.Length; j++)
                {
                    if (active[i].lineNumber != active[j].lineNumber && active[i].offset != active[j].offset)
                    {
                        float gap = NewTrafficManager.distanceXZ(active[i].Transform.Position, active[j].Transform.Position);
                        Assert.True(gap > 2.5f, $"{active[i].GameObject.Name} and {active[j].GameObject.Name} overlap at {second} s ({gap:F2} m)");
                    }
                }
            }
        }

        Assert.InRange(run.ActiveCars, 8, 39);
    }

    /// <summary>
    /// Steps until the next traffic pass has used its job's result, then on until a step lands no pass: the cars
    /// a pass places take their slots in the step after it.
    /// </summary>
    private static void StepPastTheNextPass(MapTestFixture run, int second)
    {
        int before = run.Traffic.PassesRun;
        Assert.True(run.Host.Until(() => run.Traffic.PassesRun > before), $"no traffic pass landed at {second} s");
        for (int steps = 0; steps < 10; steps++)
        {
            int landed = run.Traffic.PassesRun;
            run.Steps(1);
            if (run.Traffic.PassesRun == landed)
            {
                return;
            }
        }

        Assert.Fail($"traffic passes kept landing at {second} s");
    }

    private static bool OnItsSlot(MapTestFixture run, BotAI car)
    {
        float length = run.Traffic.splinesDistance;
        Vector3 p = run.Traffic.splineContainer!.Spline.EvaluatePosition((car.completedDistance + car.offsetForward) / length);
        return NewTrafficManager.distanceXZ(p, car.Transform.Position) < 10f;
    }

    [Theory]
    [InlineData(0.99f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void ALaneSpacingBelowOneMetreIsRefusedOnceAndTheOtherLanesKeepTheirTraffic(float spacing)
    {
        // Step: map A with the first lane's spacing (the density's spacing + the lane's offset) below one metre.
        MapTestFixture run = MapTestFixture.Load("GameOnline", 150f, randomSeed: 5);
        run.Steps(1);
        Lane refused = run.Traffic.lanes[0];
        refused.offsetForward = spacing - run.Traffic.contsDistAiMy;

        // Check: six passes later one clear line names the lane, nothing failed, and only that lane stays empty.
        run.Seconds(6f);
        string error = Assert.Single(Logs.Errors);
        Assert.Contains("'" + refused.laneName + "'", error, StringComparison.Ordinal);
        Assert.Contains("below 1 m", error, StringComparison.Ordinal);
        Assert.All(refused.bots, b => Assert.False(b.GameObject.ActiveSelf));
        Assert.Contains(run.Traffic.lanes.Skip(1).SelectMany(l => l.bots), b => b.GameObject.ActiveSelf);
    }

    [Fact]
    public void ACarWrappingFromTheEndToTheStartDoesNotJump()
    {
        MapTestFixture run = MapTestFixture.Load("Autobahn", 150f, startDistance: 100f);
        run.Seconds(1f);
        run.Traffic.Enabled = false;
        BotAI car = run.Cars.First();

        // Alone on the road: another car at the seam would stop it by the contact rule.
        foreach (BotAI other in run.Cars.Skip(1))
        {
            other.GameObject.SetActive(false);
        }

        car.offsetForward = 0f;
        car.updatingSpeed = 0f;
        car.completedDistance = run.Traffic.splinesDistance - 3f;
        car.GameObject.SetActive(true);
        run.Steps(2);
        Vector3 last = car.Transform.Position;
        float maxStep = 0f;
        for (int i = 0; i < 50; i++)
        {
            run.Steps(1);
            maxStep = MathF.Max(maxStep, Vector3.Distance(last, car.Transform.Position));
            last = car.Transform.Position;
        }

        Assert.True(car.completedDistance < 30f, "wrapped to the start");
        Assert.InRange(maxStep, 0.1f, (car.speed * 0.02f) + 0.05f);
    }
}
