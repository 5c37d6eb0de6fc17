namespace Overtake.Platform.Input;

/// <summary>The names the game reads and what drives them on a desktop.</summary>
public sealed class InputMap
{
    public List<ButtonBinding> Buttons { get; } = new();

    public List<AxisBinding> Axes { get; } = new();

    /// <summary>
    /// Buttons "Gas", "Brake", "Left", "Right", "Light", "Pause"; axes "Horizontal", "Vertical", "Gas", "Brake"
    /// (0..1), "MouseX", "MouseY" (pointer drag, right stick).
    /// </summary>
    public static InputMap CreateDefault()
    {
        var map = new InputMap();
        map.Buttons.Add(new ButtonBinding("Gas") { Keys = new[] { Key.W, Key.Up }, GamepadButtons = new[] { GamepadButton.South }, GamepadAxis = GamepadAxis.RightTrigger });
        map.Buttons.Add(new ButtonBinding("Brake") { Keys = new[] { Key.S, Key.Down }, GamepadButtons = new[] { GamepadButton.West }, GamepadAxis = GamepadAxis.LeftTrigger });
        map.Buttons.Add(new ButtonBinding("Left") { Keys = new[] { Key.A, Key.Left }, GamepadButtons = new[] { GamepadButton.DpadLeft } });
        map.Buttons.Add(new ButtonBinding("Right") { Keys = new[] { Key.D, Key.Right }, GamepadButtons = new[] { GamepadButton.DpadRight } });
        map.Buttons.Add(new ButtonBinding("Light") { Keys = new[] { Key.L }, GamepadButtons = new[] { GamepadButton.North } });
        map.Buttons.Add(new ButtonBinding("Pause") { Keys = new[] { Key.Escape }, GamepadButtons = new[] { GamepadButton.Start } });

        map.Axes.Add(new AxisBinding("Horizontal") { Negative = new[] { Key.A, Key.Left }, Positive = new[] { Key.D, Key.Right }, GamepadAxis = GamepadAxis.LeftX });
        map.Axes.Add(new AxisBinding("Vertical") { Negative = new[] { Key.S, Key.Down }, Positive = new[] { Key.W, Key.Up }, GamepadAxis = GamepadAxis.LeftY });
        map.Axes.Add(new AxisBinding("Gas") { Positive = new[] { Key.W, Key.Up }, GamepadAxis = GamepadAxis.RightTrigger, DeadZone = 0.05f });
        map.Axes.Add(new AxisBinding("Brake") { Positive = new[] { Key.S, Key.Down }, GamepadAxis = GamepadAxis.LeftTrigger, DeadZone = 0.05f });

        // A full stick gives about what a quick drag of 6 reference pixels per frame does.
        map.Axes.Add(new AxisBinding("MouseX") { Pointer = PointerAxis.DragX, GamepadAxis = GamepadAxis.RightX, GamepadScale = 0.3f });
        map.Axes.Add(new AxisBinding("MouseY") { Pointer = PointerAxis.DragY, GamepadAxis = GamepadAxis.RightY, GamepadScale = 0.3f });
        return map;
    }
}
