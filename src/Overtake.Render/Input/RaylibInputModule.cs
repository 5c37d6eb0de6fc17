/*
 * Copies raylib's keyboard, mouse, text, touch and gamepad readings into the engine's
 * InputDeviceState. Init notes whether there is a window and installs this object as
 * Input.Backend, BeforeFrame refreshes the window size, Poll does the reading, and Shutdown
 * withdraws the backend. Poll walks two fixed tables that pair engine keys and buttons with
 * raylib's, and uses the engine's enum value as the array index. Until Init has run with a window,
 * Poll does nothing.
 */
using System.Numerics;
using Overtake.Platform.Input;
using Raylib_cs;

namespace Overtake.Render.Input;

using Input = Overtake.Platform.Input.Input;
using PadAxis = Overtake.Platform.Input.GamepadAxis;
using PadButton = Overtake.Platform.Input.GamepadButton;

/// <summary>Feeds the engine's input from the window: keyboard, mouse, touch and the first gamepad.</summary>
public sealed class RaylibInputModule : IHostModule, IInputBackend
{
    private const int Pad = 0;

    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeys();

    /// <summary>
    /// Raylib names buttons by place, so RightFaceDown is the bottom face button. Its LeftTrigger1
    /// and RightTrigger1 are the upper shoulder buttons; Poll reads the analogue triggers below
    /// them as axes.
    /// </summary>
    private static readonly (PadButton Ours, Raylib_cs.GamepadButton Raylib)[] PadButtons =
    {
        (PadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (PadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (PadButton.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (PadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (PadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (PadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (PadButton.Select, Raylib_cs.GamepadButton.MiddleLeft),
        (PadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (PadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb),
        (PadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
    };

    private bool hasWindow;
    /// <summary>
    /// Init replaces this before Poll can report it, since Poll waits for hasWindow, which Init
    /// also sets.
    /// </summary>
    private Vector2 windowSize = new(1920f, 1080f);

    public void Init(HostContext context)
    {
        hasWindow = context.HasWindow;
        windowSize = new Vector2(context.WindowWidth, context.WindowHeight);
        if (hasWindow)
        {
            // Escape opens the pause panel; it must not close the window.
            Raylib.SetExitKey(KeyboardKey.Null);
        }

        Input.Backend = this;
    }

    /// <summary>
    /// Taken again each frame so that Poll reports the new size after the window is resized.
    /// </summary>
    public void BeforeFrame(HostContext context) => windowSize = new Vector2(context.WindowWidth, context.WindowHeight);

    public void DrawOverlay(HostContext context)
    {
    }

    public void Shutdown(HostContext context)
    {
        // Clears the backend only while it is still this object, so one installed later by other
        // code stays in place.
        if (ReferenceEquals(Input.Backend, this))
        {
            Input.Backend = null;
        }
    }

    public void Poll(InputDeviceState state)
    {
        // Headless, the state is left untouched rather than zeroed, so values put there by other
        // means survive.
        if (!hasWindow)
        {
            return;
        }

        state.ScreenSize = windowSize;
        foreach ((Key key, KeyboardKey raylib) in Keys)
        {
            state.Keys[(int)key] = Raylib.IsKeyDown(raylib);
            // True only in frames where the system's auto-repeat fires for a held key, not for the
            // first press.
            state.KeyRepeats[(int)key] = Raylib.IsKeyPressedRepeat(raylib);
        }

        state.MousePosition = Raylib.GetMousePosition();
        state.MouseButtons[(int)Platform.Input.MouseButton.Left] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        state.MouseButtons[(int)Platform.Input.MouseButton.Right] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right);
        state.MouseButtons[(int)Platform.Input.MouseButton.Middle] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle);
        state.Scroll = Raylib.GetMouseWheelMove();

        // Each call takes one code point off raylib's queue and 0 means it is empty, so the loop
        // collects everything typed since the last read, in order.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // Drops control codes below the space character. A code point above 0xFFFF becomes two
            // chars, so one typed character can add two to Text.
            if (c >= 32)
            {
                state.Text.Append(char.ConvertFromUtf32(c));
            }
        }

        // The cap keeps the index inside Touches when the device reports more fingers. Entries
        // past TouchCount keep old positions, so readers must stop at the count.
        int touches = Math.Min(Raylib.GetTouchPointCount(), InputDeviceState.MaxTouches);
        state.TouchCount = touches;
        for (int i = 0; i < touches; i++)
        {
            state.Touches[i] = Raylib.GetTouchPosition(i);
        }

        state.GamepadConnected = Raylib.IsGamepadAvailable(Pad);
        if (!state.GamepadConnected)
        {
            // Without this, a stick or button held while the pad was unplugged would stay held.
            Array.Clear(state.GamepadAxes);
            Array.Clear(state.GamepadButtons);
            return;
        }

        // Our sticks are up-positive; the pad reports down-positive. Triggers rest at −1 there, at 0 here.
        state.GamepadAxes[(int)PadAxis.LeftX] = Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.LeftX);
        state.GamepadAxes[(int)PadAxis.LeftY] = -Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.LeftY);
        state.GamepadAxes[(int)PadAxis.RightX] = Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.RightX);
        state.GamepadAxes[(int)PadAxis.RightY] = -Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.RightY);
        state.GamepadAxes[(int)PadAxis.LeftTrigger] = Trigger(Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.LeftTrigger));
        state.GamepadAxes[(int)PadAxis.RightTrigger] = Trigger(Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.RightTrigger));
        foreach ((PadButton ours, Raylib_cs.GamepadButton raylib) in PadButtons)
        {
            state.GamepadButtons[(int)ours] = Raylib.IsGamepadButtonDown(Pad, raylib);
        }
    }

    /// <summary>
    /// Maps raylib's −1..1 to 0..1: −1 gives 0, 0 gives 0.5 and 1 gives 1. The clamp catches
    /// readings slightly outside the range.
    /// </summary>
    private static float Trigger(float raw) => Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);

    /// <summary>
    /// Builds the table once, when the type is initialised. A key missing here is never written by
    /// Poll.
    /// </summary>
    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var keys = new List<(Key, KeyboardKey)>();
        // Steps through both enums by the same offset, so Key.C, two after Key.A, pairs with
        // KeyboardKey.A + 2. This and the two loops below need Key to keep its letters, digits and
        // function keys consecutive and in order.
        for (Key k = Key.A; k <= Key.Z; k++)
        {
            keys.Add((k, KeyboardKey.A + (k - Key.A)));
        }

        for (Key k = Key.Digit0; k <= Key.Digit9; k++)
        {
            keys.Add((k, KeyboardKey.Zero + (k - Key.Digit0)));
        }

        for (Key k = Key.F1; k <= Key.F12; k++)
        {
            keys.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        }

        // These keys are paired by name because they have no shared run of values to step through;
        // a new engine key outside the ranges above needs its own entry here.
        keys.AddRange(new[]
        {
            (Key.Space, KeyboardKey.Space),
            (Key.Enter, KeyboardKey.Enter),
            (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace),
            (Key.Tab, KeyboardKey.Tab),
            (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert),
            (Key.Home, KeyboardKey.Home),
            (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp),
            (Key.PageDown, KeyboardKey.PageDown),
            (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right),
            (Key.Up, KeyboardKey.Up),
            (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift),
            (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl),
            (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt),
            (Key.RightAlt, KeyboardKey.RightAlt),
        });
        return keys.ToArray();
    }
}
