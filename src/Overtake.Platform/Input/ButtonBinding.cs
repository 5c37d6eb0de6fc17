namespace Overtake.Platform.Input;

/// <summary>A named button: held while any of its keys, pad buttons or pad axis (past the threshold) is held.</summary>
public sealed class ButtonBinding
{
    public ButtonBinding(string name) => Name = name;

    public string Name { get; }

    public Key[] Keys { get; init; } = Array.Empty<Key>();

    public GamepadButton[] GamepadButtons { get; init; } = Array.Empty<GamepadButton>();

    public GamepadAxis? GamepadAxis { get; init; }

    public float AxisThreshold { get; init; } = 0.5f;
}
