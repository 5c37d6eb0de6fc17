using System.Numerics;

namespace Overtake.Platform.UI;

/// <summary>What an input source reports for one frame; the event system reuses one instance.</summary>
public sealed class UiInputFrame
{
    public List<PointerState> Pointers { get; } = new(4);

    /// <summary>Wheel notches this frame, positive away from the user (content moves down).</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>Characters typed this frame.</summary>
    public System.Text.StringBuilder TypedText { get; } = new();

    /// <summary>Editing keys pressed (or repeated) this frame.</summary>
    public UiKey Keys { get; set; }

    public void Clear()
    {
        Pointers.Clear();
        ScrollDelta = Vector2.Zero;
        TypedText.Clear();
        Keys = UiKey.None;
    }
}
