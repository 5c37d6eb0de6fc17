namespace Overtake.Platform.Vehicles;

/// <summary>
/// The driver's controls of one vehicle, read on every physics step. Whoever drives the car (the player's
/// input code, a script, a test) provides them; the vehicle itself never reads devices.
/// </summary>
public interface IVehicleInput
{
    /// <summary>Accelerator, 0..1.</summary>
    float Throttle { get; }

    /// <summary>Brake pedal, 0..1. Held at a standstill it engages reverse.</summary>
    float Brake { get; }

    /// <summary>Steering, -1 (full left) .. 1 (full right).</summary>
    float Steer { get; }

    /// <summary>Handbrake, 0..1: locks the rear wheels.</summary>
    float Handbrake { get; }
}
