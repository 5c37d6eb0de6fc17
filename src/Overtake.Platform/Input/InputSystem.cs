/*
 * Turns raw device state, scripted input and on-screen controls into one set of values per frame.
 * OnFrameStart polls the backend into one device state, and Latch merges that with a second,
 * scripted state of the same shape. Latch settles keys and mouse first, then the pointer, and last
 * the named buttons and axes, because each stage reads the results of the one before. The Simulate
 * and SetVirtual methods only record what they are given, so their effect shows after the next
 * OnFrameStart. Named state sits in dictionaries that Rebuild binds to the current map.
 */
using System.Numerics;
using Overtake.Platform.Core;

namespace Overtake.Platform.Input;

/// <summary>
/// The per-run input state. At every frame start it polls the backend, merges scripted input and on-screen
/// controls, and latches named buttons and axes, so every reader in the frame sees the same values.
/// Main thread only.
/// </summary>
public sealed class InputSystem : IEngineService, IFrameStartHook
{
    /// <summary>Drag axes: reference pixels (of a 1080-pixel-high screen) per frame times this.</summary>
    public const float DragScale = 0.05f;

    private readonly InputDeviceState device = new();
    private readonly InputDeviceState scripted = new();
    private readonly bool[] keysBefore = new bool[(int)Key.Count];
    private readonly bool[] keysNow = new bool[(int)Key.Count];
    private readonly bool[] repeatsNow = new bool[(int)Key.Count];
    private readonly bool[] mouseBefore = new bool[(int)MouseButton.Count];
    private readonly bool[] mouseNow = new bool[(int)MouseButton.Count];
    private readonly Dictionary<string, ButtonState> buttons = new();
    private readonly Dictionary<string, AxisState> axes = new();
    private readonly HashSet<string> warned = new();
    private InputMap map = InputMap.CreateDefault();
    /// <summary>
    /// While set, this outranks touches and the mouse; null hands the position back to them.
    /// </summary>
    private Vector2? scriptedPointer;
    private Vector2 scriptedDrag;
    private Vector2 pointerBefore;
    private bool pointerHeldBefore;
    private int touchCountBefore;

    public InputSystem() => Rebuild();

    public InputMap Map
    {
        get => map;
        set
        {
            // Bindings are copied into the dictionaries by Rebuild, so adding to the map's lists
            // afterwards has no effect until the map is assigned again. Values stay as latched
            // until the next frame start.
            map = value ?? throw new ArgumentNullException(nameof(value));
            Rebuild();
        }
    }

    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerDown { get; private set; }

    public bool PointerUp { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    public float ScrollDelta { get; private set; }

    public string TypedText { get; private set; } = string.Empty;

    public int TouchCount { get; private set; }

    public Vector2 ScreenSize => device.ScreenSize;

    public bool GamepadConnected => device.GamepadConnected || scripted.GamepadConnected;

    /// <summary>
    /// The live scripted state, not a copy. Scripted touches are written here directly, and they
    /// stay down until TouchCount is set back, since BeginFrame leaves it alone.
    /// </summary>
    public InputDeviceState Scripted => scripted;

    public void OnFrameStart()
    {
        device.BeginFrame();
        Input.Backend?.Poll(device);
        Latch();
        // Scripted input gathers between frames, so its one-frame parts are cleared after Latch
        // has read them; clearing them before, as is done for the device, would lose them.
        scripted.BeginFrame();
        scriptedDrag = Vector2.Zero;
    }

    public bool GetKey(Key key) => keysNow[(int)key];

    public bool GetKeyDown(Key key) => keysNow[(int)key] && !keysBefore[(int)key];

    public bool GetKeyUp(Key key) => !keysNow[(int)key] && keysBefore[(int)key];

    /// <summary>Pressed this frame, or its auto-repeat fired (Backspace and arrows in text fields).</summary>
    public bool GetKeyRepeat(Key key) => GetKeyDown(key) || repeatsNow[(int)key];

    public bool GetMouseButton(MouseButton b) => mouseNow[(int)b];

    public bool GetMouseButtonDown(MouseButton b) => mouseNow[(int)b] && !mouseBefore[(int)b];

    public bool GetMouseButtonUp(MouseButton b) => !mouseNow[(int)b] && mouseBefore[(int)b];

    public Vector2 GetTouch(int index)
    {
        InputDeviceState source = scripted.TouchCount > 0 ? scripted : device;
        // The casts turn a negative index into a huge number, so one comparison rejects both −1
        // and an index at or past the count.
        return (uint)index < (uint)source.TouchCount ? source.Touches[index] : throw new ArgumentOutOfRangeException(nameof(index));
    }

    public bool GetButton(string name) => Button(name)?.Held ?? false;

    /// <summary>
    /// An unknown name gives null, which fails the pattern and reads as false.
    /// </summary>
    public bool GetButtonDown(string name) => Button(name) is { } b && b.Held && !b.HeldBefore;

    public bool GetButtonUp(string name) => Button(name) is { } b && !b.Held && b.HeldBefore;

    public float GetAxis(string name)
    {
        if (axes.TryGetValue(name, out AxisState? a))
        {
            return a.Value;
        }

        WarnUnknown("axis", name);
        return 0f;
    }

    /// <summary>An on-screen control holds or lets go of a named button; it counts from the next frame start.</summary>
    public void SetVirtualButton(string name, bool held) => ButtonOrNew(name).Virtual = held;

    /// <summary>An on-screen control sets a named axis; the value stays until set again (0 to release).</summary>
    public void SetVirtualAxis(string name, float value) => AxisOrNew(name).Virtual = value;

    /// <summary>
    /// The key stays held across frames until it is let go here or by ClearSimulated, whereas a
    /// simulated repeat lasts for one latch.
    /// </summary>
    public void SimulateKey(Key key, bool held) => scripted.Keys[(int)key] = held;

    public void SimulateKeyRepeat(Key key) => scripted.KeyRepeats[(int)key] = true;

    public void SimulatePointer(Vector2 position, bool held)
    {
        scriptedPointer = position;
        scripted.MouseButtons[(int)MouseButton.Left] = held;
    }

    public void ReleaseSimulatedPointer()
    {
        // Position and button are let go together. If nothing else holds the left button, the next
        // latch reports PointerUp, at the position of the touch or mouse that takes over.
        scriptedPointer = null;
        scripted.MouseButtons[(int)MouseButton.Left] = false;
    }

    /// <summary>A drag by this many window pixels in the next frame (y down, as on screen).</summary>
    public void SimulateDrag(Vector2 pixels) => scriptedDrag += pixels;

    public void SimulateScroll(float steps) => scripted.Scroll += steps;

    public void SimulateText(string text) => scripted.Text.Append(text);

    public void SimulateGamepadAxis(GamepadAxis axis, float value)
    {
        scripted.GamepadConnected = true;
        scripted.GamepadAxes[(int)axis] = value;
    }

    public void SimulateGamepadButton(GamepadButton button, bool held)
    {
        scripted.GamepadConnected = true;
        scripted.GamepadButtons[(int)button] = held;
    }

    /// <summary>Lets go of every scripted key, button, axis and pointer.</summary>
    public void ClearSimulated()
    {
        scripted.ClearAll();
        scriptedPointer = null;
        scriptedDrag = Vector2.Zero;
        // Virtual values live in the named states and not in the scripted device, so they need
        // their own reset. This lets go of what on-screen controls hold, too.
        foreach (ButtonState b in buttons.Values)
        {
            b.Virtual = false;
        }

        foreach (AxisState a in axes.Values)
        {
            a.Virtual = 0f;
        }
    }

    private void Latch()
    {
        // The old values must be saved before the loops below overwrite them, or the down and up
        // tests would compare a frame with itself.
        Array.Copy(keysNow, keysBefore, keysNow.Length);
        Array.Copy(mouseNow, mouseBefore, mouseNow.Length);
        for (int i = 0; i < keysNow.Length; i++)
        {
            keysNow[i] = device.Keys[i] || scripted.Keys[i];
            repeatsNow[i] = device.KeyRepeats[i] || scripted.KeyRepeats[i];
        }

        // A touch counts as the left button, so touch screens drive the same pointer as the mouse.
        int touches = Math.Max(device.TouchCount, scripted.TouchCount);
        for (int i = 0; i < mouseNow.Length; i++)
        {
            mouseNow[i] = device.MouseButtons[i] || scripted.MouseButtons[i];
        }

        mouseNow[(int)MouseButton.Left] |= touches > 0;
        TouchCount = touches;

        // Order of precedence: scripted pointer, first scripted touch, first device touch, mouse.
        Vector2 position = scriptedPointer ?? (device.TouchCount > 0 ? device.Touches[0] : device.MousePosition);
        if (scriptedPointer == null && scripted.TouchCount > 0)
        {
            position = scripted.Touches[0];
        }

        PointerPosition = position;
        PointerHeld = mouseNow[(int)MouseButton.Left];
        PointerDown = PointerHeld && !mouseBefore[(int)MouseButton.Left];
        PointerUp = !PointerHeld && mouseBefore[(int)MouseButton.Left];

        // Drag only between two frames of one press, so a new touch elsewhere does not jump the camera.
        bool dragging = PointerHeld && pointerHeldBefore && touches == touchCountBefore;
        // The scripted drag is added outside the dragging test, so SimulateDrag moves the drag
        // axes even with no pointer held.
        PointerDelta = (dragging ? position - pointerBefore : Vector2.Zero) + scriptedDrag;
        // Stored on frames without a press as well, so the next drag is measured from where the
        // press began.
        pointerBefore = position;
        pointerHeldBefore = PointerHeld;
        touchCountBefore = touches;

        ScrollDelta = device.Scroll + scripted.Scroll;
        TypedText = device.Text.Length + scripted.Text.Length == 0 ? string.Empty : string.Concat(device.Text.ToString(), scripted.Text.ToString());

        foreach (ButtonState b in buttons.Values)
        {
            b.HeldBefore = b.Held;
            b.Held = b.Virtual || (b.Binding != null && Held(b.Binding));
        }

        // Makes a drag count the same at any window height: 6 pixels at 1080 high give 6 × 0.05 =
        // 0.3, and 12 pixels at 2160 high give 12 × 0.025 = 0.3. The lower bound of 1 prevents a
        // division by zero.
        float dragUnit = DragScale * 1080f / Math.Max(1f, device.ScreenSize.Y);
        foreach (AxisState a in axes.Values)
        {
            a.Value = a.Binding != null ? Strongest(AxisValue(a.Binding, dragUnit), a.Virtual) : a.Virtual;
        }
    }

    private bool Held(ButtonBinding b)
    {
        foreach (Key k in b.Keys)
        {
            if (keysNow[(int)k])
            {
                return true;
            }
        }

        foreach (GamepadButton g in b.GamepadButtons)
        {
            if (device.GamepadButtons[(int)g] || scripted.GamepadButtons[(int)g])
            {
                return true;
            }
        }

        // The comparison is signed and includes the threshold: with 0.5, a reading of 0.5 holds
        // the button and −1 does not.
        return b.GamepadAxis is { } axis && Pad(axis) >= b.AxisThreshold;
    }

    private float AxisValue(AxisBinding a, float dragUnit)
    {
        // Each side counts once however many of its keys are held, and opposite sides cancel: W
        // with Up gives 1, A with D gives 0.
        float keys = 0f;
        foreach (Key k in a.Positive)
        {
            if (keysNow[(int)k])
            {
                keys += 1f;
                break;
            }
        }

        foreach (Key k in a.Negative)
        {
            if (keysNow[(int)k])
            {
                keys -= 1f;
                break;
            }
        }

        float value = keys;
        if (a.GamepadAxis is { } axis)
        {
            float raw = Pad(axis);
            float magnitude = MathF.Abs(raw);
            // Rescales what lies past the dead zone so the value grows from 0 without a jump and
            // still reaches full range. With a dead zone of 0.15, 0.15 gives 0, 0.575 gives 0.425
            // / 0.85 = 0.5, and −1 gives −1.
            float pad = magnitude <= a.DeadZone ? 0f : MathF.Sign(raw) * (magnitude - a.DeadZone) / (1f - a.DeadZone);
            value = Strongest(value, pad * a.GamepadScale);
        }

        // PointerDelta has y down, so DragY flips it to make an upward drag positive. Drag values
        // are not clamped: 30 pixels at 1080 high give 1.5.
        value = a.Pointer switch
        {
            PointerAxis.DragX => Strongest(value, PointerDelta.X * dragUnit),
            PointerAxis.DragY => Strongest(value, -PointerDelta.Y * dragUnit),
            _ => value,
        };
        return value;
    }

    private float Pad(GamepadAxis axis) => Strongest(device.GamepadAxes[(int)axis], scripted.GamepadAxes[(int)axis]);

    /// <summary>
    /// Compares by size and keeps the sign. A tie keeps the first argument, so keys at 1 win over a
    /// stick at −1.
    /// </summary>
    private static float Strongest(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    private ButtonState? Button(string name)
    {
        if (buttons.TryGetValue(name, out ButtonState? b))
        {
            return b;
        }

        WarnUnknown("button", name);
        return null;
    }

    private ButtonState ButtonOrNew(string name)
    {
        if (!buttons.TryGetValue(name, out ButtonState? b))
        {
            // A control may use a name the map lacks. The state then has no binding and follows
            // Virtual alone, and reading that name no longer warns.
            b = new ButtonState(null);
            buttons[name] = b;
        }

        return b;
    }

    private AxisState AxisOrNew(string name)
    {
        if (!axes.TryGetValue(name, out AxisState? a))
        {
            a = new AxisState(null);
            axes[name] = a;
        }

        return a;
    }

    private void WarnUnknown(string kind, string name)
    {
        // Add returns false for a name already seen, so code that reads an unknown name every
        // frame logs it once. The kind prefix keeps a button and an axis of the same name apart.
        if (warned.Add(kind + ":" + name))
        {
            Log.Warning($"Input {kind} \"{name}\" is not defined");
        }
    }

    private void Rebuild()
    {
        // Unbinding everything first means names missing from the new map lose their old keys but
        // keep their entry and virtual value.
        foreach (ButtonState b in buttons.Values)
        {
            b.Rebound(null);
        }

        foreach (AxisState a in axes.Values)
        {
            a.Rebound(null);
        }

        foreach (ButtonBinding b in map.Buttons)
        {
            // Reusing the state keeps Held, so a button held across a map change does not report
            // "down" a second time. If the map lists a name twice, the later binding wins.
            buttons[b.Name] = buttons.TryGetValue(b.Name, out ButtonState? old) ? old.Rebound(b) : new ButtonState(b);
        }

        foreach (AxisBinding a in map.Axes)
        {
            axes[a.Name] = axes.TryGetValue(a.Name, out AxisState? old) ? old.Rebound(a) : new AxisState(a);
        }
    }

    private sealed class ButtonState
    {
        public ButtonState(ButtonBinding? binding) => Binding = binding;

        public ButtonBinding? Binding { get; private set; }

        public bool Held;
        public bool HeldBefore;
        public bool Virtual;

        public ButtonState Rebound(ButtonBinding? b)
        {
            Binding = b;
            return this;
        }
    }

    private sealed class AxisState
    {
        public AxisState(AxisBinding? binding) => Binding = binding;

        public AxisBinding? Binding { get; private set; }

        public float Value;
        public float Virtual;

        public AxisState Rebound(AxisBinding? a)
        {
            Binding = a;
            return this;
        }
    }
}
