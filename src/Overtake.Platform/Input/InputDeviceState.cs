using System.Numerics;
using System.Text;

namespace Overtake.Platform.Input;

/// <summary>
/// Raw device state for one frame, as a backend reads it: held keys and buttons, pointer, wheel, typed text,
/// touches and the first gamepad. Per-frame parts (repeats, wheel, text) are cleared before every poll.
/// </summary>
public sealed class InputDeviceState
{
    public const int MaxTouches = 10;

    public bool[] Keys { get; } = new bool[(int)Key.Count];

    /// <summary>Keys whose auto-repeat fired this frame (held long enough; text fields step on these).</summary>
    public bool[] KeyRepeats { get; } = new bool[(int)Key.Count];

    public bool[] MouseButtons { get; } = new bool[(int)MouseButton.Count];

    /// <summary>Mouse position in window pixels, origin at the top left, y down.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Wheel steps this frame, positive away from the user.</summary>
    public float Scroll { get; set; }

    public StringBuilder Text { get; } = new();

    public int TouchCount { get; set; }

    /// <summary>Positions of the touches down this frame, in window pixels.</summary>
    public Vector2[] Touches { get; } = new Vector2[MaxTouches];

    public bool GamepadConnected { get; set; }

    public float[] GamepadAxes { get; } = new float[(int)GamepadAxis.Count];

    public bool[] GamepadButtons { get; } = new bool[(int)GamepadButton.Count];

    /// <summary>Window size in pixels; drag axes are scaled to a 1080-pixel-high screen with it.</summary>
    public Vector2 ScreenSize { get; set; } = new(1920f, 1080f);

    /// <summary>Clears what only lasts one frame; held state stays until the backend writes it.</summary>
    public void BeginFrame()
    {
        Array.Clear(KeyRepeats);
        Scroll = 0f;
        Text.Clear();
    }

    public void ClearAll()
    {
        BeginFrame();
        Array.Clear(Keys);
        Array.Clear(MouseButtons);
        Array.Clear(GamepadAxes);
        Array.Clear(GamepadButtons);
        TouchCount = 0;
        GamepadConnected = false;
    }
}
