/*
 * Cleans each control value on write, so readers get a number within range without checking it
 * themselves.
 */
using Overtake.Platform.Core;

namespace Overtake.Platform.Vehicles;

/// <summary>Settable controls: every vehicle has one, and code that drives the car writes to it.</summary>
public sealed class VehicleControls : IVehicleInput
{
    private float throttle;
    private float brake;
    private float steer;
    private float handbrake;

    public float Throttle
    {
        get => throttle;
        set => throttle = Mathf.Clamp01(Sanitize(value));
    }

    public float Brake
    {
        get => brake;
        set => brake = Mathf.Clamp01(Sanitize(value));
    }

    public float Steer
    {
        get => steer;
        set => steer = Mathf.Clamp(Sanitize(value), -1f, 1f);
    }

    public float Handbrake
    {
        get => handbrake;
        set => handbrake = Mathf.Clamp01(Sanitize(value));
    }

    /// <summary>
    /// Skips the setters because 0 lies within each range.
    /// </summary>
    public void Release()
    {
        throttle = brake = steer = handbrake = 0f;
    }

    /// <summary>
    /// NaN compares false with any bound and could slip through a clamp; infinity needs no handling
    /// here, as Clamp01 turns it into 1.
    /// </summary>
    private static float Sanitize(float v) => float.IsNaN(v) ? 0f : v;
}
