using System.Numerics;
using Overtake.Platform.UI;
using Raylib_cs;

namespace Overtake.Render.UI;

/// <summary>
/// Reads the mouse, wheel and keyboard from raylib for the UI (used until the input service feeds the
/// event system). Window pixels have their origin at the top-left; UI space at the bottom-left.
/// </summary>
public static class RaylibPointerFeed
{
    public static void Fill(UiInputFrame frame)
    {
        Vector2 m = Raylib.GetMousePosition();
        frame.Pointers.Add(new PointerState(0, new Vector2(m.X, Canvas.ScreenHeight - m.Y), Raylib.IsMouseButtonDown(MouseButton.Left)));
        Vector2 wheel = Raylib.GetMouseWheelMoveV();
        frame.ScrollDelta = new Vector2(wheel.X, wheel.Y);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            frame.TypedText.Append(char.ConvertFromUtf32(c));
        }

        UiKey keys = UiKey.None;
        keys |= Key(KeyboardKey.Backspace, UiKey.Backspace);
        keys |= Key(KeyboardKey.Delete, UiKey.Delete);
        keys |= Key(KeyboardKey.Left, UiKey.Left);
        keys |= Key(KeyboardKey.Right, UiKey.Right);
        keys |= Key(KeyboardKey.Home, UiKey.Home);
        keys |= Key(KeyboardKey.End, UiKey.End);
        keys |= Key(KeyboardKey.Enter, UiKey.Enter) | Key(KeyboardKey.KpEnter, UiKey.Enter);
        keys |= Key(KeyboardKey.Escape, UiKey.Escape);
        frame.Keys = keys;
    }

    private static UiKey Key(KeyboardKey key, UiKey flag) =>
        Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key) ? flag : UiKey.None;
}
