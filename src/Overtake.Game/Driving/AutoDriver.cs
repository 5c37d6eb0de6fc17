using System.Numerics;
using Overtake.Game.Traffic;
using Overtake.Platform.Core;
using Overtake.Platform.Splines;
using Overtake.Platform.Vehicles;

namespace Overtake.Game.Driving;

/// <summary>
/// Drives the player's car by itself along the map's road at a cruising speed, in the lane it started in
/// (for timing runs without a player at the keys). Lives across scene changes and picks up whichever car
/// and road the current scene has.
/// </summary>
public sealed class AutoDriver : Behaviour
{
    public float cruiseSpeed = 150f;

    private VehicleController? car;
    private SplineContainer? road;
    private float roadLength;
    private float laneOffset;

    /// <summary>Adds the driver to the persistent scene; calling it again keeps the one already there.</summary>
    public static AutoDriver Install()
    {
        AutoDriver? existing = FindFirstObjectByType<AutoDriver>();
        if (existing != null)
        {
            return existing;
        }

        var go = new GameObject("AutoDriver");
        DontDestroyOnLoad(go);
        return go.AddComponent<AutoDriver>();
    }

    protected override void FixedUpdate()
    {
        VehicleController? player = VehicleRegistry.Instance.PlayerVehicle;
        SplineContainer? current = NewTrafficManager.instance?.splineContainer;
        if (player == null || current == null || !Alive(player) || !Alive(current))
        {
            car = null;
            return;
        }

        if (player != car || current != road)
        {
            car = player;
            road = current;
            roadLength = MathF.Max(1f, road.CalculateLength(0));

            // Keep to the lane the car was put in: its side offset from the road's middle line.
            Vector3 start = car.Transform.Position;
            road.GetNearestPoint(0, start, out Vector3 nearest, out float t0, 4, 2);
            laneOffset = Vector3.Dot(start - nearest, Right(road, t0));
        }

        if (!car.EngineRunning)
        {
            car.StartEngine();
        }

        Vector3 p = car.Transform.Position;
        road!.GetNearestPoint(0, p, out Vector3 onRoad, out float t, 4, 2);
        float side = Vector3.Dot(p - onRoad, Right(road, t));
        bool blocked = ChooseLane(side, out float gap);
        float ahead = t + (MathF.Max(14f, car.Speed / 3.6f * 1.2f) / roadLength);
        ahead = ahead > 1f ? ahead - 1f : ahead;
        Vector3 target = road.EvaluatePosition(0, ahead) + (Right(road, ahead) * laneOffset);
        Vector3 local = car.Transform.InverseTransformPoint(target);
        car.Controls.Steer = Mathf.Clamp(local.X / MathF.Max(local.Z, 5f) * 3f, -1f, 1f);
        bool slow = blocked && gap < car.Speed / 3.6f * 1.2f;
        car.Controls.Throttle = !slow && car.Speed < cruiseSpeed ? 1f : 0f;
        car.Controls.Brake = slow || car.Speed > cruiseSpeed + 10f ? 0.6f : 0f;
    }

    /// <summary>
    /// Moves to a free traffic lane when a car is ahead in this one; answers whether the lane kept is still
    /// taken, and how far ahead the car in it is.
    /// </summary>
    private bool ChooseLane(float side, out float gap)
    {
        gap = float.MaxValue;
        NewTrafficManager? traffic = NewTrafficManager.instance;
        if (traffic == null)
        {
            return false;
        }

        float reach = MathF.Max(45f, car!.Speed / 3.6f * 2.5f);
        gap = Gap(traffic, side, laneOffset, 2f, reach);
        if (gap == float.MaxValue)
        {
            return false;
        }

        float best = laneOffset;
        float bestGap = gap;
        for (int i = 0; i < traffic.lanes.Count; i++)
        {
            float offset = traffic.lanes[i].offset;
            float g = Gap(traffic, side, offset, 10f, reach);
            if (g > bestGap || (g == bestGap && MathF.Abs(offset - side) < MathF.Abs(best - side)))
            {
                best = offset;
                bestGap = g;
            }
        }

        laneOffset = best;
        gap = bestGap;
        return gap != float.MaxValue;
    }

    /// <summary>Distance to the nearest traffic car ahead (or up to <paramref name="behind"/> m behind) in the lane at <paramref name="offset"/>.</summary>
    private float Gap(NewTrafficManager traffic, float side, float offset, float behind, float range)
    {
        float gap = float.MaxValue;
        for (int i = 0; i < traffic.lanes.Count; i++)
        {
            List<BotAI> bots = traffic.lanes[i].bots;
            for (int k = 0; k < bots.Count; k++)
            {
                BotAI bot = bots[k];
                if (!bot.GameObject.ActiveSelf)
                {
                    continue;
                }

                Vector3 local = car!.Transform.InverseTransformPoint(bot.Transform.Position);
                if (local.Z > -behind && local.Z < range && MathF.Abs(side + local.X - offset) < 2.2f)
                {
                    gap = MathF.Min(gap, MathF.Max(0f, local.Z));
                }
            }
        }

        return gap;
    }

    private static Vector3 Right(SplineContainer road, float t)
    {
        Vector3 tangent = road.EvaluateTangent(0, t);
        tangent.Y = 0f;
        return tangent.LengthSquared() < 1e-8f ? Vector3.UnitX : Vector3.Normalize(Vector3.Cross(Vector3.UnitY, tangent));
    }
}
