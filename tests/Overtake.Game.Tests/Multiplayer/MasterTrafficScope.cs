using System.Numerics;
using Overtake.Game.Multiplayer;
using Overtake.Game.Tests.Traffic;
using Overtake.Game.Traffic;
using Overtake.Platform.Core;
using Overtake.Platform.Net;
using Overtake.Platform.Splines;

namespace Overtake.Game.Tests.Multiplayer;

/// <summary>
/// The master-driven traffic on the straight 2 km test road: a road-only traffic manager (no pool of its own,
/// it gives the cars their road), a player marker at 1000 m facing +Z, the master-driven manager with 20
/// cars of three templates and the sync object beside it.
/// </summary>
public class MasterTrafficScope : TrafficScope
{
    public MasterTrafficScope()
    {
        TrafficMP_manager.instance = null;
        TrafficSyncManager.instance = null;
    }

    public TrafficMP_manager Mp { get; private set; } = null!;

    public TrafficSyncManager Sync { get; private set; } = null!;

    public Transform Player { get; private set; } = null!;

    public override void Dispose()
    {
        NetworkClient.Backend = NetworkClient.Client;
        base.Dispose();
    }

    public void BuildMasterTraffic(Action<TrafficMP_manager>? setup = null)
    {
        Build(_ =>
        {
            var roadObject = new GameObject("Road");
            SplineContainer container = roadObject.AddComponent<SplineContainer>();
            container.RemoveSplineAt(0);
            container.AddSpline(StraightRoad());
            var player = new GameObject("Player") { Tag = "Player" };
            player.Transform.Position = new Vector3(0f, 0f, 1000f);
            Player = player.Transform;

            var road = new GameObject("Traffic").AddComponent<NewTrafficManager>();
            road.splineContainer = container;
            road.player = player.Transform;
            road.totalBotsCount = 0;
            road.botTemplates = Templates();

            var go = new GameObject("TrafficMP");
            Mp = go.AddComponent<TrafficMP_manager>();
            Mp.splineContainer = container;
            Mp.player = player.Transform;
            Mp.botTemplates = Templates();
            Sync = go.AddComponent<TrafficSyncManager>();
            go.AddComponent<NetworkView>().ViewId = 7;
            setup?.Invoke(Mp);
        });
    }

    /// <summary>A scripted random source: the given draws for the range 3..6 (cluster sizes) and 5..12 (lane steps), in turn.</summary>
    public static Func<int, int, int> Draws(int[] clusterSizes, int laneStep)
    {
        int next = 0;
        return (min, max) =>
        {
            if (min == 3)
            {
                return clusterSizes[next++ % clusterSizes.Length];
            }

            return laneStep;
        };
    }

    public static IEnumerable<BotAI> Active(TrafficMP_manager m) => m.bots.Where(b => b.GameObject.ActiveSelf);

    /// <summary>Puts a pool car on the road now, at a position (the manager's removal reads its transform).</summary>
    public static void ActivateAt(BotAI bot, Vector3 position)
    {
        bot.GameObject.SetActive(true);
        bot.Transform.Position = position;
    }
}
