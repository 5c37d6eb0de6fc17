namespace Overtake.Platform.Input;

/// <summary>Gamepad axes: sticks −1..1 with up and right positive, triggers 0..1 (released 0).</summary>
public enum GamepadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
    Count,
}
