/*
 * Translates the input service's current state into the UI's frame format. Fill appends pointers
 * and typed text but overwrites scroll and keys, so the frame has to be cleared between calls. It
 * keeps nothing itself.
 */
using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Input;

namespace Overtake.Platform.UI;

/// <summary>The UI's view of the input service: the mouse, or every touch when there are touches.</summary>
internal static class UiInputFromDevices
{
    private static readonly (Key Key, UiKey Ui)[] Keys =
    {
        (Key.Backspace, UiKey.Backspace), (Key.Delete, UiKey.Delete), (Key.Left, UiKey.Left), (Key.Right, UiKey.Right),
        (Key.Home, UiKey.Home), (Key.End, UiKey.End), (Key.Enter, UiKey.Enter), (Key.Escape, UiKey.Escape),
    };

    public static void Fill(UiInputFrame frame)
    {
        InputSystem input = Engine.Service<InputSystem>();

        // Input reports window pixels from the top-left; the UI counts from the bottom-left.
        float h = Canvas.ScreenHeight;
        // Touches replace the mouse entirely. They get ids from 1 and the mouse keeps 0, so the
        // two never share an id. A listed touch counts as pressed; its release shows as its
        // absence.
        if (input.TouchCount > 0)
        {
            for (int i = 0; i < input.TouchCount; i++)
            {
                Vector2 t = input.GetTouch(i);
                frame.Pointers.Add(new PointerState(i + 1, new Vector2(t.X, h - t.Y), true));
            }
        }
        else
        {
            Vector2 p = input.PointerPosition;
            frame.Pointers.Add(new PointerState(0, new Vector2(p.X, h - p.Y), input.PointerHeld));
        }

        frame.ScrollDelta = new Vector2(0f, input.ScrollDelta);
        if (input.TypedText.Length > 0)
        {
            frame.TypedText.Append(input.TypedText);
        }

        UiKey keys = UiKey.None;
        foreach ((Key key, UiKey ui) in Keys)
        {
            // Repeats count too, so a held Backspace keeps deleting.
            if (input.GetKeyRepeat(key))
            {
                keys |= ui;
            }
        }

        frame.Keys = keys;
    }
}
