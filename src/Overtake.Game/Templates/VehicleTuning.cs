using System.Text.Json.Serialization;
using Overtake.Platform.Vehicles;

namespace Overtake.Game.Templates;

/// <summary>A car file's tuning; every value it leaves out is the platform's vehicle default.</summary>
public sealed class VehicleTuning
{
    public float Mass { get; set; } = VehicleDefaults.Mass;

    public float MaxEngineTorque { get; set; } = VehicleDefaults.MaxEngineTorque;

    /// <summary>Km/h; the catalogue's maxSpeed.</summary>
    public float TopSpeed { get; set; } = VehicleDefaults.TopSpeed;

    public int GearCount { get; set; } = VehicleDefaults.GearCount;

    public float MaxEngineRpm { get; set; } = VehicleDefaults.MaxEngineRpm;

    public float SteerAngle { get; set; } = VehicleDefaults.SteerAngle;

    public float SteerSpeed { get; set; } = VehicleDefaults.SteerSpeed;

    public float BrakeStrength { get; set; } = VehicleDefaults.BrakeStrength;

    public DriveKind Drive { get; set; } = DriveKind.Rear;
}
