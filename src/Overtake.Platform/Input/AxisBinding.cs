namespace Overtake.Platform.Input;

/// <summary>
/// A named axis. Its value is the strongest of: the keys (−1, 0, 1), the pad axis past its dead zone times its
/// scale, the pointer drag, and an on-screen control's value.
/// </summary>
public sealed class AxisBinding
{
    public AxisBinding(string name) => Name = name;

    public string Name { get; }

    public Key[] Negative { get; init; } = Array.Empty<Key>();

    public Key[] Positive { get; init; } = Array.Empty<Key>();

    public GamepadAxis? GamepadAxis { get; init; }

    public float GamepadScale { get; init; } = 1f;

    public float DeadZone { get; init; } = 0.15f;

    public PointerAxis Pointer { get; init; }
}
