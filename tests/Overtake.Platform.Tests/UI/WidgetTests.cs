/*
 * Exercises the UI controls end to end: layout and scaling, hit order, clicks, toggles, sliders,
 * text fields, scrolling, colour picking, touches and cloning. The constructor resets the engine,
 * fixes the screen at 1920 by 1080 and installs a text measurer, since tests share that static
 * state. Tests build controls through UiFactory and drive them at three levels: UiTestDriver
 * gestures, direct EventSystem calls, or simulated input that takes effect when the host runs a
 * frame. Listeners record what happened in lists or counters, which the assertions then compare.
 * Where a test reads EventSystem.Nodes, it first runs a frame or calls UpdateLayout so that the
 * nodes match the latest state.
 */
using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.UI;
using Overtake.Sandbox.UI;

namespace Overtake.Platform.Tests.UI;

public sealed class WidgetTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host already exists when the
    /// engine is reset and must still be able to run frames afterwards.
    /// </summary>
    private readonly HeadlessHost host = new();

    public WidgetTests()
    {
        Engine.Reset();
        // One test shrinks the screen to 960 by 540; setting the size here keeps that from leaking
        // into the next test.
        Canvas.SetScreenSize(1920, 1080);
        UiFonts.Measurer = new ApproximateTextMeasurer();
    }

    public void Dispose() => Engine.Reset();

    [Fact]
    public void CanvasScalesTheReferenceLayoutToTheScreen()
    {
        Canvas canvas = UiFactory.Canvas();
        Button b = UiFactory.Button(canvas.Transform, "B", "ok");
        // Anchored to the bottom-right corner with Y pointing up: the right edge lies at 1920 - 20
        // = 1900, so the left edge is 1900 - 200 = 1700 and the bottom is 20.
        b.RectTransform.Place(new Vector2(1f, 0f), new Vector2(200f, 100f), new Vector2(-20f, 20f));

        Assert.Equal(new Rect(1700f, 20f, 200f, 100f), b.RectTransform.ScreenRect);
        // Half the screen in both directions halves the position and the size alike. The rectangle
        // is read straight after the change, with no frame run in between.
        Canvas.SetScreenSize(960, 540);
        Assert.Equal(0.5f, canvas.ScaleFactor, 4);
        Assert.Equal(new Rect(850f, 10f, 100f, 50f), b.RectTransform.ScreenRect);
    }

    [Fact]
    public void ClickReachesAButtonUnderATransparentNonBlockingGroupButNotUnderABlockingOne()
    {
        Canvas canvas = UiFactory.Canvas();
        Button below = UiFactory.Button(canvas.Transform, "Below", "below");
        int clicks = 0;
        below.OnClick.AddListener(() => clicks++);

        // A full-screen panel drawn later (on top), faded out.
        Image overlay = UiFactory.Image(canvas.Transform, "Overlay", Color.Black);
        overlay.RectTransform.Stretch();
        CanvasGroup group = overlay.GameObject.AddComponent<CanvasGroup>();
        // Full transparency alone must not let clicks through; whether the group catches them is
        // decided by BlocksRaycasts, as the steps below show.
        group.Alpha = 0f;
        // Neither button is moved from its default place, so a click at the centre of the lower
        // one also falls on this one. That makes the two counters show which of them won.
        Button overlayButton = UiFactory.Button(overlay.Transform, "OverlayButton", "over");
        int overlayClicks = 0;
        overlayButton.OnClick.AddListener(() => overlayClicks++);

        // step: transparent but blocking: the overlay catches the click
        UiTestDriver.Click(below);
        Assert.Equal(0, clicks);
        Assert.Equal(1, overlayClicks);

        // step: the group lets input through: the button below gets it
        group.BlocksRaycasts = false;
        UiTestDriver.Click(below);
        Assert.Equal(1, clicks);
        Assert.Equal(1, overlayClicks);

        // step: blocking again but not interactable: the overlay swallows the press, nothing is clicked
        group.BlocksRaycasts = true;
        group.Interactable = false;
        UiTestDriver.Click(below);
        Assert.Equal(1, clicks);
        Assert.Equal(1, overlayClicks);
    }

    [Fact]
    public void HigherSortOrderCanvasIsOnTopAndLaterSiblingsDrawAbove()
    {
        // The canvas named Low has the larger sort order, 5 against 1, so it is the one on top. Go
        // by the numbers here, not by the names.
        Canvas low = UiFactory.Canvas("Low", sortOrder: 5);
        Canvas high = UiFactory.Canvas("High", sortOrder: 1);
        Button a = UiFactory.Button(low.Transform, "A", "a");
        Button b = UiFactory.Button(high.Transform, "B", "b");
        Button c = UiFactory.Button(high.Transform, "C", "c");
        var order = new List<string>();
        a.OnClick.AddListener(() => order.Add("a"));
        b.OnClick.AddListener(() => order.Add("b"));
        c.OnClick.AddListener(() => order.Add("c"));

        // This is the middle of the 1920 by 1080 screen, where the three buttons overlap. The
        // first click goes to a; once a is inactive, the second goes to c, the later sibling of b.
        UiTestDriver.ClickAt(new Vector2(960f, 540f));
        a.GameObject.SetActive(false);
        UiTestDriver.ClickAt(new Vector2(960f, 540f));

        Assert.Equal(new[] { "a", "c" }, order);
        EventSystem es = Engine.Service<EventSystem>();
        // Canvases run from the lowest sort order to the highest. The canvas with order 1 comes
        // first although it was created second.
        Assert.Equal(high, es.Canvases[0]);
    }

    [Fact]
    public void ClickNeedsDownAndUpOnTheSameButton()
    {
        Canvas canvas = UiFactory.Canvas();
        Button left = UiFactory.Button(canvas.Transform, "L", "l");
        left.RectTransform.AnchoredPosition = new Vector2(-400f, 0f);
        Button right = UiFactory.Button(canvas.Transform, "R", "r");
        right.RectTransform.AnchoredPosition = new Vector2(400f, 0f);
        // Both buttons feed one counter, so the final zero shows that neither the pressed button
        // nor the one under the release was clicked.
        int clicks = 0;
        left.OnClick.AddListener(() => clicks++);
        right.OnClick.AddListener(() => clicks++);
        EventSystem es = Engine.Service<EventSystem>();

        es.PointerDown(UiTestDriver.CenterOf(left));
        es.PointerUp(UiTestDriver.CenterOf(right));

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void RemoveListenerTakesOneCopyAndRemoveAllTakesTheRest()
    {
        Canvas canvas = UiFactory.Canvas();
        Button b = UiFactory.Button(canvas.Transform, "B", "b");
        var calls = new List<string>();
        void A() => calls.Add("a");
        void B() => calls.Add("b");
        b.OnClick.AddListener(A);
        b.OnClick.AddListener(B);
        // A is registered twice on purpose: duplicates are kept and called once per registration,
        // in the order they were added.
        b.OnClick.AddListener(A);

        // A listener that removes itself while the event runs does not disturb the others.
        Action? once = null;
        once = () =>
        {
            calls.Add("once");
            b.OnClick.RemoveListener(once!);
        };
        b.OnClick.AddListener(once);

        UiTestDriver.Click(b);
        Assert.Equal(new[] { "a", "b", "a", "once" }, calls);

        calls.Clear();
        // Takes away the last copy of A, leaving A then B. Had the first copy gone, the calls
        // would come as b, a. The missing "once" also confirms that its removal during the first
        // click lasted.
        b.OnClick.RemoveListener(A);
        UiTestDriver.Click(b);
        Assert.Equal(new[] { "a", "b" }, calls);

        calls.Clear();
        b.OnClick.RemoveAllListeners();
        UiTestDriver.Click(b);
        Assert.Empty(calls);

        // Puts a listener back first, so the empty list below is due to Interactable being false
        // and not to having nobody to call.
        b.OnClick.AddListener(B);
        b.Interactable = false;
        UiTestDriver.Click(b);
        Assert.Empty(calls);
    }

    [Fact]
    public void ExclusiveToggleGroupSwitchesTheOthersOffWithTheirEvents()
    {
        Canvas canvas = UiFactory.Canvas();
        ToggleGroup group = canvas.GameObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        var events = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // The loop variable is shared by the lambdas made in a for loop, so each listener
            // needs its own copy; otherwise the events would all be recorded with index 3.
            int index = i;
            toggles[i] = UiFactory.Toggle(canvas.Transform, $"T{i}", $"t{i}", group, isOn: i == 0);
            // Places the toggles at heights 200, 100 and 0, so that a click at the centre of one
            // does not land on another.
            toggles[i].RectTransform.AnchoredPosition = new Vector2(0f, 200f - (i * 100f));
            // Listeners are added after the toggles are built, so switching toggle 0 on at
            // creation leaves no entry in the list.
            toggles[i].OnValueChanged.AddListener(on => events.Add($"{index}:{on}"));
        }

        // step: clicking toggle 2 switches 0 off (its event first), then 2 on
        UiTestDriver.Click(toggles[2]);
        Assert.Equal(new[] { "0:False", "2:True" }, events);
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));

        // step: clicking the toggle that is on leaves it on, no event
        events.Clear();
        UiTestDriver.Click(toggles[2]);
        Assert.Empty(events);
        Assert.True(toggles[2].IsOn);

        // step: setting one on from code behaves the same
        toggles[1].IsOn = true;
        Assert.Equal(new[] { "2:False", "1:True" }, events);

        // step: with switch-off allowed, a click turns the last one off
        events.Clear();
        group.AllowSwitchOff = true;
        UiTestDriver.Click(toggles[1]);
        Assert.Equal(new[] { "1:False" }, events);
        Assert.False(group.AnyTogglesOn());

        // step: the check mark follows the state
        toggles[0].IsOn = true;
        host.Frame();
        // The mark of a toggle that is off stays in the node list with alpha 0 instead of leaving
        // it, so both states can be looked up. The frame above brings the nodes up to date.
        Assert.Contains(Engine.Service<EventSystem>().Nodes, n => n.Graphic == toggles[0].Graphic && n.Alpha == 1f);
        Assert.Contains(Engine.Service<EventSystem>().Nodes, n => n.Graphic == toggles[1].Graphic && n.Alpha == 0f);
    }

    /// <summary>
    /// The slider runs from 0 to 10 and starts at 0. Setting 11 stores 10 and reports 10, not the
    /// raw input. Setting -3 clamps to 0, which is already the value, so no event follows. NaN
    /// likewise leaves the value at 0 and reports nothing.
    /// </summary>
    [Theory]
    [InlineData(false, 5f, 5f, true)]
    [InlineData(false, 11f, 10f, true)]
    [InlineData(false, -3f, 0f, false)]
    [InlineData(true, 3.4f, 3f, true)]
    [InlineData(true, 3.6f, 4f, true)]
    [InlineData(false, float.NaN, 0f, false)]
    public void SliderClampsAndRounds(bool whole, float set, float expected, bool changed)
    {
        Canvas canvas = UiFactory.Canvas();
        Slider s = UiFactory.Slider(canvas.Transform, "S", 0f, 10f, 0f);
        s.WholeNumbers = whole;
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);

        s.Value = set;

        Assert.Equal(expected, s.Value);
        // Compares the whole list, so a second event for the same change, or one carrying the
        // unclamped value, fails as well.
        Assert.Equal(changed ? new[] { expected } : Array.Empty<float>(), seen);
    }

    [Fact]
    public void DraggingASliderSetsItsValueAlongTheTrack()
    {
        Canvas canvas = UiFactory.Canvas();
        Slider s = UiFactory.Slider(canvas.Transform, "S", 0f, 20f, 0f);
        s.WholeNumbers = true;
        // Starts outside the slider's range, so a later 15 can only have come from the event.
        float last = -1f;
        s.OnValueChanged.AddListener(v => last = v);

        // Three quarters of the way along a 0 to 20 track is 15.
        UiTestDriver.DragSlider(s, 0.75f);
        Assert.Equal(15f, s.Value);
        Assert.Equal(15f, last);

        // A drag to one and a half track lengths ends past the track; the value stops at 20 and
        // the fill covers the full width.
        UiTestDriver.DragSlider(s, 1.5f);
        Assert.Equal(20f, s.Value);
        Assert.Equal(new Vector2(1f, 1f), s.FillRect!.AnchorMax);
    }

    [Fact]
    public void TextInputTypesWhenFocusedAndEndsEditOnEnterOrAClickElsewhere()
    {
        Canvas canvas = UiFactory.Canvas();
        TextInput input = UiFactory.TextInput(canvas.Transform, "Name", "Nickname");
        input.CharacterLimit = 8;
        Button other = UiFactory.Button(canvas.Transform, "Other", "x");
        // Moved well away from the field, so that clicking it later counts as a click elsewhere.
        other.RectTransform.AnchoredPosition = new Vector2(0f, -300f);
        var changes = new List<string>();
        var ends = new List<string>();
        input.OnValueChanged.AddListener(changes.Add);
        input.OnEndEdit.AddListener(ends.Add);
        EventSystem es = Engine.Service<EventSystem>();

        // step: typing without focus does nothing
        es.TypeText("zz");
        Assert.Equal(string.Empty, input.Text);

        // step: click focuses, typed text goes in, placeholder hides
        UiTestDriver.Type(input, "Şoför");
        Assert.True(input.IsFocused);
        Assert.Equal("Şoför", input.Text);
        Assert.Equal("Şoför", input.TextComponent!.Text);
        Assert.False(input.Placeholder!.Enabled);

        // step: editing keys move the caret and delete
        UiTestDriver.PressKey(UiKey.Left);
        UiTestDriver.PressKey(UiKey.Backspace);
        Assert.Equal("Şofr", input.Text);
        es.TypeText("öö");
        Assert.Equal("Şoföör", input.Text);

        // step: the character limit cuts typing
        es.TypeText("abcdef");
        Assert.Equal(8, input.Text.Length);

        // step: a click elsewhere ends the edit once
        UiTestDriver.Click(other);
        Assert.False(input.IsFocused);
        // Exactly one entry is expected, holding the final text. Losing focus must not report the
        // end twice.
        Assert.Equal(new[] { input.Text }, ends);
        // No earlier input contains a q, so finding one would prove that the unfocused field still
        // takes text.
        es.TypeText("q");
        Assert.DoesNotContain('q', input.Text);

        // step: Enter submits and ends the edit
        input.Text = string.Empty;
        Assert.True(input.Placeholder.Enabled);
        // The line feed acts as Enter: it ends the edit and does not become part of the text, so
        // both events report "hi". The last entries are read because the lists still hold those
        // from the first edit.
        UiTestDriver.Type(input, "hi\n");
        Assert.False(input.IsFocused);
        Assert.Equal("hi", ends[^1]);
        Assert.Equal("hi", changes[^1]);
    }

    [Fact]
    public void PasswordFieldMasksAndNumberFieldFilters()
    {
        Canvas canvas = UiFactory.Canvas();
        TextInput pass = UiFactory.TextInput(canvas.Transform, "Pass", "Password");
        pass.ContentType = ContentType.Password;
        UiTestDriver.Type(pass, "s3cret");
        Assert.Equal("s3cret", pass.Text);
        // The mask lives only in the displayed component, one star for each of the six characters,
        // while Text keeps what was typed.
        Assert.Equal("******", pass.TextComponent!.Text);

        // Ends the password edit and empties the field before the type changes, so the number
        // filter is tested on fresh typing alone.
        pass.DeactivateInputField();
        pass.Text = string.Empty;
        pass.ContentType = ContentType.IntegerNumber;
        // A minus sign is accepted at the start only; the letter and the second minus are dropped,
        // leaving -123.
        UiTestDriver.Type(pass, "-1a2-3");
        Assert.Equal("-123", pass.Text);
    }

    [Fact]
    public void ScrollListMovesWithWheelAndDragWithinItsContentAndDragDoesNotClick()
    {
        Canvas canvas = UiFactory.Canvas();
        ScrollRect list = UiFactory.ScrollList(canvas.Transform, "List", out RectTransform content);
        list.RectTransform().SizeDelta = new Vector2(400f, 300f);
        int clicks = 0;
        for (int i = 0; i < 10; i++)
        {
            Button row = UiFactory.Button(content.Transform, $"Row{i}", $"row {i}");
            row.RectTransform.SizeDelta = new Vector2(0f, 92f);
            row.OnClick.AddListener(() => clicks++);
        }

        // Stacking the rows and sizing the content take effect in a frame, so the height cannot be
        // read before it.
        host.Frame();
        // Padding of 8 at both ends, ten rows of 92 and nine gaps of 8 add up to 1008. With a view
        // 300 high, 708 remain to scroll.
        Assert.Equal(8f + (10 * 92f) + (9 * 8f) + 8f, content.SizeDelta.Y);
        Assert.Equal(1f, list.VerticalNormalizedPosition, 3);

        // step: the wheel towards the user scrolls down; far enough stops at the bottom
        UiTestDriver.Wheel(list, -1f);
        Assert.Equal(60f, content.AnchoredPosition.Y, 3);
        UiTestDriver.Wheel(list, -100f);
        Assert.Equal(0f, list.VerticalNormalizedPosition, 3);

        // step: dragging a row moves the list back up and does not click the row
        Vector2 start = list.RectTransform().ScreenRect.Center;
        // Pulling down by 200 out of 708 brings the position back to roughly 0.28, so the check
        // for more than 0.1 leaves room for a drag that takes hold late.
        UiTestDriver.Drag(start, start - new Vector2(0f, 200f));
        Assert.Equal(0, clicks);
        Assert.True(list.VerticalNormalizedPosition > 0.1f);

        // step: rows outside the viewport are clipped from hits
        host.Frame();
        Rect view = list.RectTransform().ScreenRect;
        // Being clipped is not enough: the clip rectangle must equal the list's own screen
        // rectangle.
        Assert.All(Engine.Service<EventSystem>().Nodes.Where(n => n.Graphic.Name.StartsWith("Row")), n => Assert.True(n.Clipped && n.Clip == view));
        // The point lies 50 above the view, where rows scrolled past the top would be without
        // clipping, so a null hit shows that the clip applies to input too.
        Assert.Null(Engine.Service<EventSystem>().Raycast(new Vector2(view.Center.X, view.YMax + 50f)));
    }

    [Fact]
    public void ColorPickerReportsPickedAndSetColours()
    {
        Canvas canvas = UiFactory.Canvas();
        ColorPicker picker = UiFactory.ColorPicker(canvas.Transform, "Picker");
        var seen = new List<Color>();
        picker.OnColorChanged.AddListener(seen.Add);

        // The first assignment changes the colour and reports it once; repeating the same value
        // must stay silent.
        picker.CurrentColor = new Color(1f, 0f, 0f, 0.5f);
        Assert.Single(seen);
        picker.CurrentColor = new Color(1f, 0f, 0f, 0.5f);
        Assert.Single(seen);

        // Top-right of the square: full saturation and value of the current hue.
        var (square, bar) = picker.Areas(picker.RectTransform.ScreenRect);
        // Half a pixel inside the corner keeps the click within the square while still giving
        // almost full saturation and value.
        UiTestDriver.ClickAt(new Vector2(square.XMax - 0.5f, square.YMax - 0.5f));
        Assert.Equal(1f, picker.CurrentColor.r, 2);
        // Picking in the square changes the hue's shade but must leave the alpha set earlier from
        // code untouched.
        Assert.Equal(0.5f, picker.CurrentColor.a, 3);

        // A third up the hue bar is green.
        UiTestDriver.ClickAt(new Vector2(bar.Center.X, bar.Y + (bar.Height / 3f)));
        Assert.Equal(1f, picker.CurrentColor.g, 2);
        Assert.True(picker.CurrentColor.r < 0.05f);
        Assert.Equal(picker.CurrentColor, seen[^1]);
    }

    [Fact]
    public void TheInputServiceClicksAndTypesThroughTheFrame()
    {
        Canvas canvas = UiFactory.Canvas();
        Button b = UiFactory.Button(canvas.Transform, "B", "b");
        b.RectTransform.AnchoredPosition = new Vector2(0f, 300f);
        TextInput field = UiFactory.TextInput(canvas.Transform, "Field", "type");
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);

        // Input speaks window pixels from the top-left.
        static Vector2 Window(Vector2 ui) => new(ui.X, Canvas.ScreenHeight - ui.Y);

        // step: press and release over the button on two frames
        Overtake.Platform.Input.Input.SimulatePointer(Window(UiTestDriver.CenterOf(b)), true);
        host.Frame();
        // A simulated press reaches the button when the frame runs, and the click is counted on
        // the release one frame later.
        Assert.True(b.IsPressed);
        Overtake.Platform.Input.Input.SimulatePointer(Window(UiTestDriver.CenterOf(b)), false);
        host.Frame();
        Assert.Equal(1, clicks);

        // step: focus the field and type, then Backspace
        Overtake.Platform.Input.Input.SimulatePointer(Window(UiTestDriver.CenterOf(field)), true);
        host.Frame();
        Overtake.Platform.Input.Input.SimulatePointer(Window(UiTestDriver.CenterOf(field)), false);
        host.Frame();
        // The text gets a frame of its own before the key goes down, so Backspace finds three
        // letters and removes the last.
        Overtake.Platform.Input.Input.SimulateText("Ğış");
        host.Frame();
        Overtake.Platform.Input.Input.SimulateKey(Overtake.Platform.Input.Key.Backspace, true);
        host.Frame();
        Overtake.Platform.Input.Input.SimulateKey(Overtake.Platform.Input.Key.Backspace, false);
        host.Frame();
        Assert.Equal("Ğı", field.Text);
    }

    [Fact]
    public void TwoTouchesHoldTwoControlsAtOnce()
    {
        Canvas canvas = UiFactory.Canvas();
        Button gas = UiFactory.Button(canvas.Transform, "Gas", "gas");
        gas.RectTransform.AnchoredPosition = new Vector2(600f, 0f);
        Button steer = UiFactory.Button(canvas.Transform, "Steer", "steer");
        steer.RectTransform.AnchoredPosition = new Vector2(-600f, 0f);
        var input = new List<PointerState>();
        // Replaces the pointer source with this list. The lambda captures the list itself, so
        // edits made below are seen in the next frame.
        EventSystem.Feed = f => f.Pointers.AddRange(input);
        try
        {
            // step: both fingers down
            input.Add(new PointerState(1, UiTestDriver.CenterOf(gas), true));
            input.Add(new PointerState(2, UiTestDriver.CenterOf(steer), true));
            host.Frame();
            Assert.True(gas.IsPressed && steer.IsPressed);

            // step: one finger lifts (it vanishes from the report)
            input.RemoveAt(1);
            host.Frame();
            Assert.True(gas.IsPressed);
            Assert.False(steer.IsPressed);

            // step: an on-screen button holds its input name while pressed
            OnScreenButton pedal = gas.GameObject.AddComponent<OnScreenButton>();
            pedal.ButtonName = "Gas";
            // The component was added while finger 1 was still down, so the finger is lifted for a
            // frame and a new press with id 3 starts cleanly.
            input.Clear();
            host.Frame();
            input.Add(new PointerState(3, UiTestDriver.CenterOf(gas), true));
            host.Frame();
            host.Frame();
            // The named button is checked after two frames, for the press and again for the
            // release, giving the state time to pass from the UI to the input service.
            Assert.True(Overtake.Platform.Input.Input.GetButton("Gas"));
            Assert.True(Engine.Service<EventSystem>().IsPointerOverUi(3));
            input.Clear();
            host.Frame();
            host.Frame();
            Assert.False(Overtake.Platform.Input.Input.GetButton("Gas"));
        }
        finally
        {
            // Feed is static, so it is cleared even when an assertion throws; otherwise later
            // tests would read this list instead of their own input.
            EventSystem.Feed = null;
        }
    }

    [Fact]
    public void GroupAlphaMultipliesDownTheTreeUnlessAGroupIgnoresItsParents()
    {
        Canvas canvas = UiFactory.Canvas();
        Image outer = UiFactory.Image(canvas.Transform, "Outer", Color.White);
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Image inner = UiFactory.Image(outer.Transform, "Inner", Color.White);
        CanvasGroup innerGroup = inner.GameObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        Image leaf = UiFactory.Image(inner.Transform, "Leaf", Color.White);
        EventSystem es = Engine.Service<EventSystem>();

        es.UpdateLayout();
        // The leaf has no group of its own and gets the product of the two above it, 0.5 × 0.5 =
        // 0.25. Once the inner group ignores its parents, just its own 0.5 remains.
        Assert.Equal(0.25f, es.Nodes.Single(n => n.Graphic == leaf).Alpha, 4);

        innerGroup.IgnoreParentGroups = true;
        es.UpdateLayout();
        Assert.Equal(0.5f, es.Nodes.Single(n => n.Graphic == leaf).Alpha, 4);
    }

    [Fact]
    public void ClonedButtonsKeepTheirListenersButNotEachOthers()
    {
        Canvas canvas = UiFactory.Canvas();
        Button template = UiFactory.Button(canvas.Transform, "Template", "t");
        int templateClicks = 0;
        template.OnClick.AddListener(() => templateClicks++);
        Button copy = EngineObject.Instantiate(template, canvas.Transform);
        int copyClicks = 0;
        copy.OnClick.AddListener(() => copyClicks++);
        // With the template inactive, it cannot take the click itself, so its counter can rise
        // only through the listener copied to the clone.
        template.GameObject.SetActive(false);

        UiTestDriver.Click(copy);

        Assert.Equal(1, templateClicks);
        Assert.Equal(1, copyClicks);
        // The listener added to the clone must not show up here, which proves that the two buttons
        // do not share one list.
        Assert.Equal(1, template.OnClick.ListenerCount);
    }
}

internal static class WidgetTestExtensions
{
    /// <summary>
    /// Lets tests reach the transform of a scroll list with a short call. It assumes that the
    /// component is present; if it were not, the null would surface at the caller's first use.
    /// </summary>
    public static RectTransform RectTransform(this ScrollRect s) => s.GetComponent<RectTransform>()!;
}
