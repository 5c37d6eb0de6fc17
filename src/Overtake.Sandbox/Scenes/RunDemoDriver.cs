using System.Numerics;
using Overtake.Game.Scenes;
using Overtake.Platform.Core;
using Overtake.Platform.Splines;
using Overtake.Platform.Vehicles;

namespace Overtake.Sandbox.Scenes;

/// <summary>
/// Drives a car of the run demo along the road at a cruising speed. On the player's car it also takes the
/// place the run's player handler has elsewhere: it makes the car the registry's player car and the
/// camera's target.
/// </summary>
public sealed class RunDemoDriver : Behaviour
{
    public SplineContainer? road;
    public float cruiseSpeed = 130f;
    public float laneOffset;
    public bool isPlayer;

    private VehicleController? car;

    protected override void Start()
    {
        car = GetComponent<VehicleController>();
        road ??= FindFirstObjectByType<RunDemoRoad>()?.Road;
        if (isPlayer && car != null)
        {
            car.StartEngine();
            VehicleRegistry.Instance.PlayerVehicle = car;
            VehicleRegistry.Instance.PlayerCamera?.SetTarget(car);
        }
    }

    protected override void FixedUpdate()
    {
        if (car == null || road == null)
        {
            return;
        }

        Vector3 p = Transform.Position;
        road.GetNearestPoint(0, p, out _, out float t, 4, 2);
        float length = road.CalculateLength(0);
        float ahead = MathF.Min(1f, t + (14f / length));
        Vector3 target = road.EvaluatePosition(0, ahead);
        Vector3 tangent = Vector3.Normalize(road.EvaluateTangent(0, ahead));
        target += Vector3.Normalize(Vector3.Cross(Vector3.UnitY, tangent)) * laneOffset;
        Vector3 local = Transform.InverseTransformPoint(target);
        car.Controls.Steer = Mathf.Clamp(local.X * 0.2f, -1f, 1f);
        car.Controls.Throttle = car.Speed < cruiseSpeed ? 0.7f : 0f;
        car.Controls.Brake = t >= 0.98f ? 1f : 0f;
    }
}
