using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.UI;

namespace Overtake.Sandbox.UI;

/// <summary>Drives widgets through the real pointer path, as a player would (tests, tools).</summary>
public static class UiTestDriver
{
    private static EventSystem Events => Engine.Service<EventSystem>();

    /// <summary>The centre of a widget on the screen.</summary>
    public static Vector2 CenterOf(Component widget) =>
        (widget.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"{widget} has no RectTransform")).ScreenRect.Center;

    /// <summary>Presses and releases at the widget's centre; whatever is on top there gets the click.</summary>
    public static void Click(Component widget) => ClickAt(CenterOf(widget));

    public static void ClickAt(Vector2 screen, int pointerId = 0)
    {
        Events.PointerDown(screen, pointerId);
        Events.PointerUp(screen, pointerId);
    }

    /// <summary>Presses at one point, moves in steps to another and releases there.</summary>
    public static void Drag(Vector2 from, Vector2 to, int steps = 8, int pointerId = 0)
    {
        Events.PointerDown(from, pointerId);
        for (int i = 1; i <= steps; i++)
        {
            Events.PointerMove(Vector2.Lerp(from, to, i / (float)steps), pointerId);
        }

        Events.PointerUp(to, pointerId);
    }

    /// <summary>Drags a slider's handle to a fraction of its track.</summary>
    public static void DragSlider(Slider slider, float normalized)
    {
        RectTransform area = slider.FillRect?.Transform.Parent?.GameObject.GetComponent<RectTransform>() ?? slider.RectTransform;
        Rect r = area.ScreenRect;
        Vector2 target = slider.Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft
            ? new Vector2(r.X + (r.Width * (slider.Direction == SliderDirection.LeftToRight ? normalized : 1f - normalized)), r.Center.Y)
            : new Vector2(r.Center.X, r.Y + (r.Height * (slider.Direction == SliderDirection.BottomToTop ? normalized : 1f - normalized)));
        Drag(CenterOf(slider), target);
    }

    /// <summary>Clicks a text field to focus it and types characters; "\n" presses Enter.</summary>
    public static void Type(TextInput input, string text)
    {
        if (!input.IsFocused)
        {
            Click(input);
        }

        Events.TypeText(text);
    }

    public static void PressKey(UiKey key) => Events.PressKey(key);

    public static void Wheel(Component over, float notches) => Events.Scroll(CenterOf(over), new Vector2(0f, notches));
}
