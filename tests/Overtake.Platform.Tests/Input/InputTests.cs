/*
 * Checks how scripted keys, gamepad axes, on-screen buttons and a polled backend turn into named
 * buttons, axes, pointer state and typed text. Input set between frames takes effect when
 * host.Frame runs, so the tests follow a pattern of changing input, stepping a frame and then
 * reading. Down, up, text and scroll last for one frame, while held state stays until it is
 * released. Input and Engine are static, so the constructor and Dispose both clear the backend and
 * reset the engine.
 */
using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Input;

namespace Overtake.Platform.Tests.Input;

using Input = Overtake.Platform.Input.Input;

public sealed class InputTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public InputTests()
    {
        Engine.Reset();
        Input.Backend = null;
    }

    public void Dispose()
    {
        Input.Backend = null;
        Engine.Reset();
    }

    private sealed class FakeBackend : IInputBackend
    {
        public bool LeftDown;
        public Vector2 Mouse;
        public string Typed = string.Empty;

        /// <summary>
        /// Button and mouse position are reported on each poll, but typed text is handed over once
        /// and then emptied, or it would be typed again next frame. Text is appended, which leaves
        /// room for scripted text in the same frame.
        /// </summary>
        public void Poll(InputDeviceState state)
        {
            state.MouseButtons[(int)MouseButton.Left] = LeftDown;
            state.MousePosition = Mouse;
            // The height of 720 matters: drag distances are scaled by it.
            state.ScreenSize = new Vector2(1280f, 720f);
            state.Text.Append(Typed);
            Typed = string.Empty;
        }
    }

    // Records what behaviours would see in Update, frame by frame.
    private sealed class Reader : Behaviour
    {
        public readonly List<string> Seen = new();

        /// <summary>
        /// Builds one entry per frame from D (went down), H (held) and U (went up); an idle frame
        /// gives an empty string.
        /// </summary>
        protected internal override void Update() =>
            Seen.Add($"{(Input.GetButtonDown("Light") ? "D" : "")}{(Input.GetButton("Light") ? "H" : "")}{(Input.GetButtonUp("Light") ? "U" : "")}");
    }

    [Fact]
    public void ScriptedPressIsDownForOneFrameThenHeldThenUpForOneFrame()
    {
        var reader = new GameObject("reader").AddComponent<Reader>();
        host.Frame();
        Input.SimulateKey(Key.L, true);
        host.Frames(3);
        Input.SimulateKey(Key.L, false);
        host.Frames(2);

        // One idle frame, then three with the key down, then two after release. The first pressed
        // frame is both down and held, and the release frame is up but no longer held.
        Assert.Equal(new[] { "", "DH", "H", "H", "U", "" }, reader.Seen);
    }

    [Fact]
    public void OnScreenButtonCountsFromTheNextFrame()
    {
        host.Frame();
        Input.SetVirtualButton("Gas", true);
        // The change waits for the next frame, so behaviours within one frame agree on the
        // button's state.
        Assert.False(Input.GetButton("Gas"));
        host.Frame();
        Assert.True(Input.GetButtonDown("Gas"));
        Input.SetVirtualButton("Gas", false);
        host.Frame();
        Assert.True(Input.GetButtonUp("Gas"));
    }

    /// <summary>
    /// Opposite keys cancel out, so A and D together give 0. Some keys feed two axes: W and Up
    /// drive both "Vertical" and "Gas", S and Down both "Vertical" and "Brake".
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D }, "Horizontal", 1f)]
    [InlineData(new[] { Key.Left }, "Horizontal", -1f)]
    [InlineData(new[] { Key.A, Key.D }, "Horizontal", 0f)]
    [InlineData(new[] { Key.W }, "Vertical", 1f)]
    [InlineData(new[] { Key.Down }, "Vertical", -1f)]
    [InlineData(new[] { Key.Up }, "Gas", 1f)]
    [InlineData(new[] { Key.S }, "Brake", 1f)]
    [InlineData(new Key[0], "Gas", 0f)]
    public void AxesFollowTheirKeys(Key[] keys, string axis, float expected)
    {
        foreach (Key k in keys)
        {
            Input.SimulateKey(k, true);
        }

        host.Frame();
        Assert.Equal(expected, Input.GetAxis(axis));
    }

    [Theory]
    [InlineData("Gas", new[] { Key.W }, true)]
    [InlineData("Gas", new[] { Key.Up }, true)]
    [InlineData("Brake", new[] { Key.S }, true)]
    [InlineData("Left", new[] { Key.A }, true)]
    [InlineData("Right", new[] { Key.Right }, true)]
    [InlineData("Pause", new[] { Key.Escape }, true)]
    [InlineData("Light", new[] { Key.W }, false)]
    public void DefaultKeysHoldTheirButtons(string button, Key[] keys, bool held)
    {
        foreach (Key k in keys)
        {
            Input.SimulateKey(k, true);
        }

        host.Frame();
        Assert.Equal(held, Input.GetButton(button));
    }

    [Fact]
    public void GamepadStickAndTriggersDriveAxesAndButtons()
    {
        // A deflection of 0.1 is small enough to count as a resting stick and must read as exactly
        // 0.
        Input.SimulateGamepadAxis(GamepadAxis.LeftX, -0.1f);
        Input.SimulateGamepadAxis(GamepadAxis.RightTrigger, 0.8f);
        host.Frame();
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
        Assert.True(Input.GetAxis("Gas") > 0.75f);
        // A trigger is analogue, but pulled to 0.8 it also counts as a held button.
        Assert.True(Input.GetButton("Gas"));

        // The stronger of keyboard and stick wins; they do not add up past full.
        Input.SimulateGamepadAxis(GamepadAxis.LeftX, 1f);
        Input.SimulateKey(Key.D, true);
        host.Frame();
        Assert.Equal(1f, Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void MouseDragGivesTheDragAxesOnlyWhileHeld()
    {
        var backend = new FakeBackend { Mouse = new Vector2(100f, 100f) };
        Input.Backend = backend;
        host.Frame();

        // Moving without a press does not orbit.
        backend.Mouse = new Vector2(150f, 100f);
        host.Frame();
        Assert.Equal(0f, Input.GetAxis("MouseX"));

        backend.LeftDown = true;
        host.Frame();
        Assert.True(Input.PointerDown);
        // The move to x = 150 happened before the press, so the frame of the press starts the drag
        // with no distance.
        Assert.Equal(0f, Input.GetAxis("MouseX"));

        // 720 pixels high: 10 pixels right and 20 up are 15 and 30 reference pixels.
        backend.Mouse = new Vector2(160f, 80f);
        host.Frame();
        Assert.Equal(15f * InputSystem.DragScale, Input.GetAxis("MouseX"), 4);
        // The pointer's y went from 100 to 80, so screen y grows downwards while an upward drag
        // gives a positive MouseY. The factor is 1.5 at this height: 20 pixels become 30.
        Assert.Equal(30f * InputSystem.DragScale, Input.GetAxis("MouseY"), 4);
        Assert.Equal(new Vector2(160f, 80f), Input.PointerPosition);

        host.Frame();
        // The drag axes carry the movement since the last frame, so a still pointer gives 0 even
        // while held.
        Assert.Equal(0f, Input.GetAxis("MouseX"));
        Assert.True(Input.PointerHeld);

        backend.LeftDown = false;
        host.Frame();
        Assert.True(Input.PointerUp);
    }

    [Fact]
    public void TypedTextScrollAndKeysForTextFieldsLastOneFrame()
    {
        var backend = new FakeBackend { Typed = "Öz" };
        Input.Backend = backend;
        Input.SimulateText("ç");
        Input.SimulateScroll(2f);
        Input.SimulateKey(Key.Backspace, true);
        host.Frame();
        // The backend's text comes before the scripted text, although the script call was made
        // first.
        Assert.Equal("Özç", Input.TypedText);
        Assert.Equal(2f, Input.ScrollDelta);
        // The initial press counts as a repeat too, so a text field can act on GetKeyRepeat alone.
        Assert.True(Input.GetKeyRepeat(Key.Backspace));

        host.Frame();
        Assert.Equal(string.Empty, Input.TypedText);
        Assert.Equal(0f, Input.ScrollDelta);
        Assert.True(Input.GetKey(Key.Backspace));
        // The key is still held, but a repeat has to be signalled again for each frame in which it
        // should count.
        Assert.False(Input.GetKeyRepeat(Key.Backspace));
        Input.SimulateKeyRepeat(Key.Backspace);
        host.Frame();
        Assert.True(Input.GetKeyRepeat(Key.Backspace));
    }

    [Fact]
    public void UnknownNamesReadAsIdleAndWarnOnce()
    {
        var lines = new List<string>();
        Log.LineWritten += Add;
        try
        {
            host.Frame();
            Assert.False(Input.GetButton("Nitro"));
            Assert.False(Input.GetButtonDown("Nitro"));
            Assert.Equal(0f, Input.GetAxis("Nitro"));
        }
        finally
        {
            Log.LineWritten -= Add;
        }

        // Three reads give two lines: the two button reads share one warning, and the axis read
        // has its own.
        Assert.Equal(2, lines.Count(l => l.Contains("\"Nitro\"")));

        void Add(LogLine line) => lines.Add(line.Text);
    }

    [Fact]
    public void ResetDropsScriptedInput()
    {
        Input.SimulateKey(Key.W, true);
        host.Frame();
        Assert.True(Input.GetButton("Gas"));

        Engine.Reset();
        host.Frame();
        // The key was never released by the script, so only the reset can have cleared it.
        Assert.False(Input.GetButton("Gas"));
    }
}
