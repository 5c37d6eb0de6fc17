using System.Numerics;
using Overtake.Platform.Core;

namespace Overtake.Platform.UI;

/// <summary>One pointer (mouse or touch) as the input source sees it this frame.</summary>
public struct PointerState
{
    /// <summary>0 is the mouse; touches use their own ids.</summary>
    public int Id;

    /// <summary>Screen pixels, lower-left origin (UI space).</summary>
    public Vector2 Position;

    /// <summary>The button or finger is down.</summary>
    public bool Held;

    public PointerState(int id, Vector2 position, bool held)
    {
        Id = id;
        Position = position;
        Held = held;
    }
}

[Flags]
public enum UiKey
{
    None = 0,
    Backspace = 1,
    Delete = 2,
    Left = 4,
    Right = 8,
    Home = 16,
    End = 32,
    Enter = 64,
    Escape = 128,
}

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

/// <summary>What a handler learns about a pointer event.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }

    /// <summary>Screen pixels, lower-left origin.</summary>
    public Vector2 Position { get; internal set; }

    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    public Vector2 ScrollDelta { get; internal set; }

    public GameObject? PointerPress { get; internal set; }

    public GameObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    internal bool held;
    internal bool eligibleForClick;
    internal GameObject? pressHit;
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData e);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData e);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData e);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData e);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData e);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData e);
}

public interface IScrollHandler
{
    void OnScroll(PointerEventData e);
}
