using System.Numerics;
using Overtake.Game.Driving;
using Overtake.Game.Scenes;
using Overtake.Game.Traffic;
using Overtake.Platform.Core;
using Overtake.Platform.Physics;
using Overtake.Platform.Randomness;

namespace Overtake.Sandbox.Fixtures;

/// <summary>
/// A map scene run headless with a scripted player: a kinematic box tagged and layered as the player's car,
/// driven along the road at a set speed in a set lane, around which the traffic is placed. For tests and the
/// traffic benchmark.
/// </summary>
public sealed class MapTestFixture
{
    private MapTestFixture(Scene scene, NewTrafficManager traffic, RoadFollower player, HeadlessHost host)
    {
        Scene = scene;
        Traffic = traffic;
        Player = player;
        Host = host;
    }

    public Scene Scene { get; }

    public NewTrafficManager Traffic { get; }

    public RoadFollower Player { get; }

    public HeadlessHost Host { get; }

    public IEnumerable<BotAI> Cars => Traffic.lanes.SelectMany(l => l.bots);

    public int ActiveCars => Cars.Count(c => c.GameObject.ActiveSelf);

    /// <summary>
    /// Loads a map scene by name with the player at <paramref name="startDistance"/> (by default the first start
    /// location's distance, where no slot behind the player lies before the road's first point) moving at
    /// <paramref name="speedKmh"/>. A seed for the shared random generator makes the offline traffic seed repeatable.
    /// </summary>
    public static MapTestFixture Load(string sceneName, float speedKmh = 150f, float startDistance = 800f, float laneOffset = 1.9f, int? randomSeed = null)
    {
        if (randomSeed.HasValue)
        {
            Overtake.Platform.Randomness.Random.InitState(randomSeed.Value);
        }

        Scene scene = SceneLoader.LoadSceneNow(sceneName);
        NewTrafficManager traffic = NewTrafficManager.instance ?? throw new InvalidOperationException($"scene {sceneName} has no traffic manager");
        var box = new GameObject("Scripted Player") { Tag = "Player", Layer = LayerMask.NameToLayer("PlayerCar") };
        BoxCollider collider = box.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0f, 0.75f, 0f);
        collider.Size = new Vector3(1.85f, 1.3f, 4.4f);
        Rigidbody body = box.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        RoadFollower follower = box.AddComponent<RoadFollower>();
        follower.road = traffic.splineContainer;
        follower.speed = speedKmh / 3.6f;
        follower.distance = startDistance;
        follower.offset = laneOffset;
        traffic.player = box.Transform;

        // The fly-along camera stays put so the scripted box is the only thing the traffic follows.
        foreach (RoadFollower other in EngineObject.FindObjectsByType<RoadFollower>())
        {
            if (other != follower)
            {
                other.Enabled = false;
            }
        }

        return new MapTestFixture(scene, traffic, follower, new HeadlessHost(Time.FixedDeltaTime));
    }

    /// <summary>Runs whole physics steps (one per frame).</summary>
    public void Steps(int count) => Host.Frames(count);

    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / Time.FixedDeltaTime));
}
