using System.Numerics;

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
