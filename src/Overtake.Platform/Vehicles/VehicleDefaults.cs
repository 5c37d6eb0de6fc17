namespace Overtake.Platform.Vehicles;

/// <summary>
/// The tuning a vehicle has unless told otherwise: the controller starts from these, and a game's car
/// files fall back on them for every value they leave out.
/// </summary>
public static class VehicleDefaults
{
    public const float Mass = 1400f;

    /// <summary>Km/h.</summary>
    public const float TopSpeed = 250f;

    /// <summary>N·m.</summary>
    public const float MaxEngineTorque = 400f;

    public const float MaxEngineRpm = 7000f;

    public const int GearCount = 6;

    /// <summary>Degrees at full lock.</summary>
    public const float SteerAngle = 35f;

    /// <summary>Full locks per second.</summary>
    public const float SteerSpeed = 4f;

    /// <summary>g at full brake.</summary>
    public const float BrakeStrength = 1.1f;
}
