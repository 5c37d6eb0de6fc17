namespace Overtake.Platform.Cameras;

/// <summary>
/// One axis of an orbit rig. The game sets <see cref="Value"/> directly or drives it through
/// <see cref="InputAxisValue"/>, a rate: every frame Value grows by input × <see cref="MaxSpeed"/> × frame time,
/// then wraps around (Wrap) or is kept within Min..Max.
/// </summary>
public sealed class OrbitAxis
{
    public OrbitAxis(float min, float max, bool wrap, float maxSpeed, float value = 0f)
    {
        MinValue = min;
        MaxValue = max;
        Wrap = wrap;
        MaxSpeed = maxSpeed;
        Value = value;
    }

    public float Value { get; set; }

    /// <summary>−1..1 typically; the drag or stick that turns the axis.</summary>
    public float InputAxisValue { get; set; }

    public float MinValue { get; set; }

    public float MaxValue { get; set; }

    public bool Wrap { get; set; }

    /// <summary>Units per second at an input of 1.</summary>
    public float MaxSpeed { get; set; }

    public OrbitAxis Copy() => new(MinValue, MaxValue, Wrap, MaxSpeed, Value) { InputAxisValue = InputAxisValue };

    /// <summary>Applies the input over one frame and keeps the value in range.</summary>
    public void Update(float deltaTime)
    {
        Value += InputAxisValue * MaxSpeed * deltaTime;
        Value = Constrain(Value);
    }

    public float Constrain(float value)
    {
        float range = MaxValue - MinValue;
        if (Wrap && range > 0f)
        {
            if (value < MinValue || value > MaxValue)
            {
                value = MinValue + (((value - MinValue) % range) + range) % range;
            }

            return value;
        }

        return Math.Clamp(value, MinValue, MaxValue);
    }
}
