namespace Overtake.Platform.Vehicles;

/// <summary>One driving-behaviour preset: how the tyres grip and how much the car helps the driver.</summary>
public sealed record DrivingBehaviour
{
    public required string Name { get; init; }

    /// <summary>Tyre friction coefficient of the front and rear axle.</summary>
    public float FrontGrip { get; init; } = 1.2f;

    public float RearGrip { get; init; } = 1.2f;

    /// <summary>Share of a wheel's sideways velocity the tyre removes per step while it grips (0..1).</summary>
    public float LateralStiffness { get; init; } = 0.5f;

    /// <summary>Rear grip lost at full throttle (power oversteer), 0..1.</summary>
    public float ThrottleOversteer { get; init; }

    /// <summary>Rear grip left with the handbrake pulled, 0..1.</summary>
    public float HandbrakeGrip { get; init; } = 0.35f;

    /// <summary>Sideways acceleration full steering asks for at speed, in g; limits the steering angle as speed grows.</summary>
    public float SteeringLateralG { get; init; } = 1.6f;

    /// <summary>Damps turning about the vertical axis (straight-line stability), per second.</summary>
    public float YawDamping { get; init; } = 1.5f;

    /// <summary>Largest drift angle (degrees) before the car pulls itself straight.</summary>
    public float MaxDriftAngle { get; init; } = 25f;

    /// <summary>Steering added against a slide, 0..1.</summary>
    public float CounterSteer { get; init; }
}
