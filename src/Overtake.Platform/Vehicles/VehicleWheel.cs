using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Physics;

namespace Overtake.Platform.Vehicles;

/// <summary>
/// One wheel of a vehicle. Its object sits at the top of the suspension travel; the wheel hangs up to
/// <see cref="SuspensionDistance"/> below it and rests about halfway down, so a longer suspension lifts the
/// car. The visual wheel model follows the suspension, steers, leans by the camber and spins.
/// </summary>
public sealed class VehicleWheel : Component
{
    private float suspensionDistance = 0.2f;
    private float radius = 0.34f;
    private bool? canHandbrake;

    // Visual state, updated every physics step.
    internal float spinDegrees;
    internal float steerDegrees;
    internal float travel;
    internal float lastCompression;
    internal bool hasModelBase;
    internal Quaternion modelBase = Quaternion.Identity;

    /// <summary>Front wheels steer; the tuning menu treats steering wheels as the front axle.</summary>
    public bool CanSteer { get; set; }

    /// <summary>Whether the engine drives this wheel.</summary>
    public bool CanPower { get; set; }

    /// <summary>Whether the handbrake locks this wheel; by default the wheels that do not steer.</summary>
    public bool CanHandbrake
    {
        get => canHandbrake ?? !CanSteer;
        set => canHandbrake = value;
    }

    /// <summary>The visible wheel (model and children); posed by the vehicle, never simulated.</summary>
    public Transform? WheelModel { get; set; }

    /// <summary>Suspension travel in metres.</summary>
    public float SuspensionDistance
    {
        get => suspensionDistance;
        set => suspensionDistance = Mathf.Clamp(float.IsNaN(value) ? 0.2f : value, 0.02f, 1f);
    }

    /// <summary>Camber in degrees: positive leans the top of the wheel in towards the car.</summary>
    public float Camber { get; set; }

    public float Radius
    {
        get => radius;
        set => radius = Mathf.Clamp(float.IsNaN(value) ? 0.34f : value, 0.1f, 1.5f);
    }

    public bool IsGrounded { get; internal set; }

    /// <summary>Where the tyre touches the ground (valid while grounded).</summary>
    public RaycastHit GroundHit { get; internal set; }

    /// <summary>Suspension compression, 0 (hanging) .. 1 (fully compressed).</summary>
    public float Compression { get; internal set; }

    /// <summary>Load on the tyre in newtons.</summary>
    public float Load { get; internal set; }

    /// <summary>Sideways sliding speed of the tyre, m/s.</summary>
    public float LateralSlip { get; internal set; }

    /// <summary>Spin of the wheel, rad/s.</summary>
    public float AngularSpeed { get; internal set; }

    protected internal override void OnCloned(Component source)
    {
        hasModelBase = false;
        spinDegrees = 0f;
        travel = 0f;
        lastCompression = 0f;
    }
}
