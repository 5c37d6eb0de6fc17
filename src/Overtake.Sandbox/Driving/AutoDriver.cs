using System.Numerics;
using Overtake.Game.Driving;
using Overtake.Game.Multiplayer;
using Overtake.Game.Traffic;
using Overtake.Platform.Core;
using Overtake.Platform.Input;
using Overtake.Platform.Splines;
using Overtake.Platform.Vehicles;

namespace Overtake.Sandbox.Driving;

/// <summary>
/// Drives the player's car by itself along the map's road at a cruising speed, in the lane it started in
/// (for timing runs without a player at the keys). Lives across scene changes and picks up whichever car
/// and road the current scene has. It passes traffic close enough for the side rays to count the overtake.
/// Once the player touches the driving controls the car is theirs for the rest of the process (a scripted
/// session lets it drive, then takes the wheel).
/// </summary>
public sealed class AutoDriver : Behaviour
{
    public float cruiseSpeed = 180f;

    /// <summary>Metres the car leans from its lane's middle towards a car it passes in the next lane.</summary>
    private const float PassCloseness = 1.4f;

    private VehicleController? car;
    private SplineContainer? road;
    private float roadLength;
    private float laneOffset;
    private bool handedOver;

    // Where the active traffic cars are, in this car's frame: gathered once a step for every lane check.
    private readonly List<Vector3> nearbyTraffic = new(64);
    private readonly List<float> nearbySpeeds = new(64);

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
        if (handedOver)
        {
            return;
        }

        if (PlayerTouchesControls())
        {
            handedOver = true;
            if (player != null && Alive(player))
            {
                player.Controls.Throttle = 0f;
                player.Controls.Brake = 0f;
                player.Controls.Steer = 0f;
            }

            Log.Info("autodrive: the player took over");
            return;
        }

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
        GatherTraffic();
        bool blocked = ChooseLane(side, t * roadLength, out float gap);
        float ahead = t + (MathF.Max(14f, car.Speed / 3.6f * 1.2f) / roadLength);
        ahead = ahead > 1f ? ahead - 1f : ahead;
        Vector3 target = road.EvaluatePosition(0, ahead) + (Right(road, ahead) * (laneOffset + PassBias(side)));
        Vector3 local = car.Transform.InverseTransformPoint(target);
        car.Controls.Steer = Mathf.Clamp(local.X / MathF.Max(local.Z, 5f) * 3f, -1f, 1f);
        // Less than 1.5 s to the car ahead: ease off; less than 0.8 s: brake hard.
        float metresPerSecond = car.Speed / 3.6f;
        bool slow = blocked && gap < metresPerSecond * 1.5f;
        bool close = blocked && gap < metresPerSecond * 0.8f;
        car.Controls.Throttle = !slow && car.Speed < cruiseSpeed ? 1f : 0f;
        car.Controls.Brake = close ? 1f : slow || car.Speed > cruiseSpeed + 10f ? 0.6f : 0f;
    }

    /// <summary>
    /// Drifts towards a car in the next lane while passing it, close enough for the side rays to count the
    /// overtake (as a player chasing the bonus would), and back to the lane's middle once it is behind.
    /// </summary>
    private float PassBias(float side)
    {
        float nearest = float.MaxValue;
        float bias = 0f;
        foreach (Vector3 local in nearbyTraffic)
        {
            float across = side + local.X - laneOffset;
            if (local.Z > -4f && local.Z < 30f && MathF.Abs(across) is > 2.5f and < 5f && local.Z < nearest)
            {
                nearest = local.Z;
                bias = MathF.Sign(across) * PassCloseness;
            }
        }

        return bias;
    }

    private void GatherTraffic()
    {
        nearbyTraffic.Clear();
        nearbySpeeds.Clear();
        NewTrafficManager? manager = NewTrafficManager.instance;
        if (manager == null || car == null)
        {
            return;
        }

        for (int i = 0; i < manager.lanes.Count; i++)
        {
            List<BotAI> bots = manager.lanes[i].bots;
            for (int k = 0; k < bots.Count; k++)
            {
                BotAI bot = bots[k];
                Gather(bot);
            }
        }

        // On a map with the master-placed traffic the road's manager has no cars of its own: the pool is the master's.
        if (TrafficMP_manager.instance is { } master && Alive(master))
        {
            foreach (BotAI bot in master.bots)
            {
                Gather(bot);
            }
        }
    }

    private void Gather(BotAI bot)
    {
        if (bot.GameObject.ActiveSelf)
        {
            nearbyTraffic.Add(car!.Transform.InverseTransformPoint(bot.Transform.Position));
            nearbySpeeds.Add(bot.speed + bot.updatingSpeed);
        }
    }

    private static bool PlayerTouchesControls() =>
        Input.GetButton("Gas") || Input.GetButton("Brake") || Input.GetButton("Left") || Input.GetButton("Right")
        || MathF.Abs(Input.GetAxis("Horizontal")) > 0.1f;

    /// <summary>
    /// Moves to a free traffic lane (where the traffic drives at this point of the road) when a car is ahead in
    /// this one; answers whether the lane kept is still taken, and how far ahead the car in it is. A lane further
    /// over is taken only when every lane on the way leaves room to cross, and a lane is worth moving to only
    /// when it has room for the move itself.
    /// </summary>
    private bool ChooseLane(float side, float along, out float gap)
    {
        gap = float.MaxValue;
        NewTrafficManager? traffic = NewTrafficManager.instance;
        if (traffic == null)
        {
            return false;
        }

        float speed = car!.Speed / 3.6f;
        float wanted = cruiseSpeed / 3.6f;
        float reach = MathF.Max(45f, speed * 2.5f);
        gap = Gap(side, laneOffset, 2f, reach, out float aheadSpeed);

        // Off the traffic's lanes (a start on the shoulder): join the carriageway at the first room.
        bool offLanes = true;
        for (int i = 0; i < traffic.lanes.Count; i++)
        {
            offLanes &= MathF.Abs(Spot(traffic, i, along) - laneOffset) > 1f;
        }

        float crossing = MathF.Max(15f, speed * 1.0f);
        if (gap == float.MaxValue && !offLanes)
        {
            SeekBeside(traffic, side, along, reach, crossing);
            return false;
        }

        // A lane is worth as many seconds of full speed as it leaves before the car catches the one ahead in it;
        // a good driver moves over for clearly more of them, not for a few metres more of gap.
        float best = laneOffset;
        float bestGap = gap;
        float bestTime = offLanes ? -1f : TimeToCatch(gap, wanted, aheadSpeed);
        for (int i = 0; i < traffic.lanes.Count; i++)
        {
            float offset = Spot(traffic, i, along);
            if (offset == laneOffset)
            {
                continue;
            }

            float g = Gap(side, offset, 10f, reach, out float laneSpeed);
            float time = TimeToCatch(g, wanted, laneSpeed);
            if (g < crossing || !(time > (bestTime * 1.3f) + 0.5f || (time == bestTime && MathF.Abs(offset - side) < MathF.Abs(best - side))))
            {
                continue;
            }

            if (RoomToCross(traffic, side, along, offset, crossing, reach))
            {
                best = offset;
                bestGap = g;
                bestTime = time;
            }
        }

        laneOffset = best;
        gap = bestGap;
        return gap != float.MaxValue;
    }

    /// <summary>
    /// With the lane clear ahead, moves to a free lane next to the nearest car ahead in another lane, so the
    /// pass is close enough to count, as a player chasing the overtake bonus would.
    /// </summary>
    private void SeekBeside(NewTrafficManager traffic, float side, float along, float reach, float crossing)
    {
        float nearest = float.MaxValue;
        float carLane = 0f;
        foreach (Vector3 local in nearbyTraffic)
        {
            if (local.Z > 15f && local.Z < reach && local.Z < nearest)
            {
                nearest = local.Z;
                carLane = side + local.X;
            }
        }

        if (nearest == float.MaxValue || MathF.Abs(carLane - laneOffset) is > 2.5f and < 5f)
        {
            return;
        }

        float best = laneOffset;
        for (int i = 0; i < traffic.lanes.Count; i++)
        {
            float offset = Spot(traffic, i, along);
            if (MathF.Abs(offset - carLane) is > 2.5f and < 5f
                && MathF.Abs(offset - laneOffset) < MathF.Abs(best - laneOffset) + (best == laneOffset ? 100f : 0f)
                && Gap(side, offset, 10f, reach, out _) == float.MaxValue
                && RoomToCross(traffic, side, along, offset, crossing, reach))
            {
                best = offset;
            }
        }

        laneOffset = best;
    }

    private static float TimeToCatch(float gap, float speed, float aheadSpeed) =>
        gap == float.MaxValue ? float.MaxValue : gap / MathF.Max(0.5f, speed - aheadSpeed);

    /// <summary>
    /// Where the car drives in a lane: where that lane's traffic drives, except that a lane squeezed next to
    /// another one (the two-lane stretch of a special road moves the first two lanes over) is held
    /// further out, clear of the cars beside it.
    /// </summary>
    private static float Spot(NewTrafficManager traffic, int lane, float along)
    {
        const float Clearance = 2.6f;
        float offset = traffic.LaneOffsetAt(lane, along);
        for (int j = 0; j < traffic.lanes.Count; j++)
        {
            float other = traffic.LaneOffsetAt(j, along);
            if (j != lane && MathF.Abs(other - offset) < Clearance && MathF.Abs(offset) >= MathF.Abs(other))
            {
                offset = other + (offset >= other ? Clearance : -Clearance);
            }
        }

        return offset;
    }

    /// <summary>Whether every lane strictly between the car and the target lane is clear for a crossing.</summary>
    private bool RoomToCross(NewTrafficManager traffic, float side, float along, float target, float crossing, float reach)
    {
        float lo = MathF.Min(side, target);
        float hi = MathF.Max(side, target);
        for (int i = 0; i < traffic.lanes.Count; i++)
        {
            float offset = Spot(traffic, i, along);
            if (offset > lo + 1f && offset < hi - 1f && Gap(side, offset, 10f, reach, out _) < crossing)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Distance to the nearest traffic car ahead (or up to <paramref name="behind"/> m behind) in the lane at <paramref name="offset"/>.</summary>
    private float Gap(float side, float offset, float behind, float range, out float speedAhead)
    {
        float gap = float.MaxValue;
        speedAhead = float.MaxValue;
        for (int i = 0; i < nearbyTraffic.Count; i++)
        {
            Vector3 local = nearbyTraffic[i];
            if (local.Z > -behind && local.Z < range && MathF.Abs(side + local.X - offset) < 2.2f && MathF.Max(0f, local.Z) < gap)
            {
                gap = MathF.Max(0f, local.Z);
                speedAhead = nearbySpeeds[i];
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
