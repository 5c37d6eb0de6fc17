using System.Numerics;
using Overtake.Platform.Core;

namespace Overtake.Platform.Input;

/// <summary>
/// The game's input by name: on-screen buttons ("Gas", "Brake", "Left", "Right", "Light", "Pause") and axes
/// ("Horizontal", "Vertical", "Gas", "Brake", "MouseX", "MouseY"), keys, and the pointer for the UI. Values
/// are latched at the start of each frame, so "down" and "up" hold for exactly one frame.
/// Tests drive it with the Simulate methods; on-screen controls with SetVirtualButton and SetVirtualAxis.
/// </summary>
public static class Input
{
    static Input()
    {
        // The state lives in a per-run service; make it at once so the first frame of every run polls devices.
        Engine.AfterReset += () => Engine.Service<InputSystem>();
        Engine.Service<InputSystem>();
    }

    /// <summary>The device reader of the window host; null headless.</summary>
    public static IInputBackend? Backend { get; set; }

    public static InputSystem Service => Engine.Service<InputSystem>();

    /// <summary>Window pixels, origin at the top left, y down.</summary>
    public static Vector2 PointerPosition => Service.PointerPosition;

    /// <summary>The primary pointer (left mouse button or a touch) went down this frame.</summary>
    public static bool PointerDown => Service.PointerDown;

    public static bool PointerHeld => Service.PointerHeld;

    public static bool PointerUp => Service.PointerUp;

    /// <summary>Pointer movement in window pixels since the last frame while it stayed down.</summary>
    public static Vector2 PointerDelta => Service.PointerDelta;

    /// <summary>Wheel steps this frame, positive away from the user.</summary>
    public static float ScrollDelta => Service.ScrollDelta;

    /// <summary>Characters typed this frame.</summary>
    public static string TypedText => Service.TypedText;

    public static int TouchCount => Service.TouchCount;

    public static bool GamepadConnected => Service.GamepadConnected;

    public static Vector2 GetTouch(int index) => Service.GetTouch(index);

    public static bool GetButton(string name) => Service.GetButton(name);

    public static bool GetButtonDown(string name) => Service.GetButtonDown(name);

    public static bool GetButtonUp(string name) => Service.GetButtonUp(name);

    public static float GetAxis(string name) => Service.GetAxis(name);

    public static bool GetKey(Key key) => Service.GetKey(key);

    public static bool GetKeyDown(Key key) => Service.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => Service.GetKeyUp(key);

    public static bool GetKeyRepeat(Key key) => Service.GetKeyRepeat(key);

    public static bool GetMouseButton(MouseButton button) => Service.GetMouseButton(button);

    public static bool GetMouseButtonDown(MouseButton button) => Service.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(MouseButton button) => Service.GetMouseButtonUp(button);

    public static void SetVirtualButton(string name, bool held) => Service.SetVirtualButton(name, held);

    public static void SetVirtualAxis(string name, float value) => Service.SetVirtualAxis(name, value);

    public static void SimulateKey(Key key, bool held) => Service.SimulateKey(key, held);

    public static void SimulateKeyRepeat(Key key) => Service.SimulateKeyRepeat(key);

    public static void SimulatePointer(Vector2 position, bool held) => Service.SimulatePointer(position, held);

    public static void ReleaseSimulatedPointer() => Service.ReleaseSimulatedPointer();

    public static void SimulateDrag(Vector2 pixels) => Service.SimulateDrag(pixels);

    public static void SimulateScroll(float steps) => Service.SimulateScroll(steps);

    public static void SimulateText(string text) => Service.SimulateText(text);

    public static void SimulateGamepadAxis(GamepadAxis axis, float value) => Service.SimulateGamepadAxis(axis, value);

    public static void SimulateGamepadButton(GamepadButton button, bool held) => Service.SimulateGamepadButton(button, held);

    public static void ClearSimulated() => Service.ClearSimulated();
}
