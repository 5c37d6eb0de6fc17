using Overtake.Platform.Core;

namespace Overtake.Platform.Vehicles;

/// <summary>Settings shared by every vehicle: speed unit, tilt steering and the driving-behaviour preset.</summary>
public sealed class VehicleSettings : IEngineService
{
    /// <summary>Index of the drift preset.</summary>
    public const int DriftBehaviour = 2;

    /// <summary>Index of the preset cars use unless told otherwise.</summary>
    public const int DefaultBehaviour = 3;

    private static readonly DrivingBehaviour[] Presets =
    {
        new() { Name = "Simulator", FrontGrip = 1.05f, RearGrip = 1.0f, LateralStiffness = 0.35f, SteeringLateralG = 1.2f, YawDamping = 0.4f, MaxDriftAngle = 60f },
        new() { Name = "Racing", FrontGrip = 1.3f, RearGrip = 1.3f, LateralStiffness = 0.5f, SteeringLateralG = 1.7f, YawDamping = 1.2f, MaxDriftAngle = 20f },
        new()
        {
            Name = "Drift", FrontGrip = 1.2f, RearGrip = 0.9f, LateralStiffness = 0.3f, ThrottleOversteer = 0.3f, HandbrakeGrip = 0.25f,
            SteeringLateralG = 2.2f, YawDamping = 0.6f, MaxDriftAngle = 40f, CounterSteer = 0.5f,
        },
        new() { Name = "Default", FrontGrip = 1.2f, RearGrip = 1.25f, LateralStiffness = 0.5f, SteeringLateralG = 1.6f, YawDamping = 1.5f, MaxDriftAngle = 25f },
    };

    private int behaviourIndex = DefaultBehaviour;

    public static VehicleSettings Instance => Engine.Service<VehicleSettings>();

    public static IReadOnlyList<DrivingBehaviour> Behaviours => Presets;

    public SpeedUnit SpeedUnit { get; set; } = SpeedUnit.KilometersPerHour;

    /// <summary>Whether the player's steering comes from tilting the device (read by the player's input code).</summary>
    public bool UseTiltSteering { get; set; }

    public int BehaviourIndex => behaviourIndex;

    public DrivingBehaviour Behaviour => Presets[behaviourIndex];

    /// <summary>Selects the preset every vehicle drives with (2 drift, 3 the default).</summary>
    public void SelectBehaviour(int index)
    {
        if (index < 0 || index >= Presets.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"driving-behaviour preset must be 0..{Presets.Length - 1}");
        }

        behaviourIndex = index;
    }
}
