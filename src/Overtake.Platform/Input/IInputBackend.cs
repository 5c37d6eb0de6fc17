namespace Overtake.Platform.Input;

/// <summary>Reads the devices once at the start of every frame (the window host's keyboard, mouse, touch, pad).</summary>
public interface IInputBackend
{
    /// <summary>Writes this frame's state; per-frame parts were cleared before the call.</summary>
    void Poll(InputDeviceState state);
}
