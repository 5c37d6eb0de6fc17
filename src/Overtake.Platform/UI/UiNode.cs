namespace Overtake.Platform.UI;

/// <summary>One graphic in drawing order, as the layout pass found it this frame.</summary>
public struct UiNode
{
    public Graphic Graphic;

    /// <summary>Screen pixels, lower-left origin.</summary>
    public Rect Rect;

    /// <summary>Screen pixels per canvas unit along x and y at this node.</summary>
    public System.Numerics.Vector2 Scale;

    /// <summary>Product of the canvas groups above (and the toggle check-mark state).</summary>
    public float Alpha;

    public bool Interactable;

    public bool BlocksRaycasts;

    /// <summary>Clip rectangle from the masks above; <see cref="Clipped"/> tells whether there is one.</summary>
    public Rect Clip;

    public bool Clipped;

    /// <summary>Rotation about the pivot in degrees (counter-clockwise), from the transforms' z angles.</summary>
    public float Rotation;

    public System.Numerics.Vector2 PivotPoint;
}
