/*
 * Carries one pointer's state to the handler interfaces; it is a mutable class with internal
 * setters, so only this assembly can update it through them.
 */
using System.Numerics;
using Overtake.Platform.Core;

namespace Overtake.Platform.UI;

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

    /// <summary>
    /// These fields are internal, so handlers in other assemblies cannot read them.
    /// </summary>
    internal bool held;
    internal bool eligibleForClick;
    internal GameObject? pressHit;
}
