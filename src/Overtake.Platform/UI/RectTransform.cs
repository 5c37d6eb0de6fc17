using System.Numerics;
using Overtake.Platform.Core;

namespace Overtake.Platform.UI;

/// <summary>
/// The 2D layout of a UI object inside its parent's rectangle: anchors (fractions of the parent),
/// pivot (fraction of itself), size added to the anchor span, and position of the pivot from the anchor
/// point, all in canvas units. Scale is the object's <see cref="Transform.LocalScale"/> (x, y) about the
/// pivot; the transform's local x/y position adds to the anchored position, so transform tweens move UI.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100f, 100f);
    private Vector2 anchoredPosition;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => anchorMin = value;
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => anchorMax = value;
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => pivot = value;
    }

    /// <summary>Size beyond the anchor span; with equal anchors it is the size.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => sizeDelta = value;
    }

    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => anchoredPosition = value;
    }

    /// <summary>The rectangle in its own canvas units, pivot at the origin.</summary>
    public Rect Rect
    {
        get
        {
            Rect screen = ComputeScreenRect(out Vector2 scale);
            Vector2 size = new(screen.Width / MathF.Max(1e-6f, scale.X), screen.Height / MathF.Max(1e-6f, scale.Y));
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle on the screen in pixels, lower-left origin.</summary>
    public Rect ScreenRect => ComputeScreenRect(out _);

    /// <summary>Fills the parent.</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-2f * inset, -2f * inset);
        anchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Anchors and pivot at one point of the parent (0..1 each), with a fixed size and offset.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 position)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = anchor;
        sizeDelta = size;
        anchoredPosition = position;
        return this;
    }

    public void SetSizeWithCurrentAnchors(bool horizontal, float size, Rect parentRect)
    {
        if (horizontal)
        {
            sizeDelta.X = size - (parentRect.Width * (anchorMax.X - anchorMin.X));
        }
        else
        {
            sizeDelta.Y = size - (parentRect.Height * (anchorMax.Y - anchorMin.Y));
        }
    }

    /// <summary>Lays this rectangle out in a parent rectangle (pixels) at a parent scale (pixels per unit).</summary>
    internal Rect Compute(Rect parent, Vector2 parentScale, out Vector2 childScale)
    {
        Vector3 local = Transform.LocalPosition;
        Vector3 s3 = Transform.LocalScale;
        var own = new Vector2(s3.X, s3.Y);
        Vector2 aMin = parent.Position + (parent.Size * anchorMin);
        Vector2 aMax = parent.Position + (parent.Size * anchorMax);
        Vector2 span = aMax - aMin;
        Vector2 size = (span + (sizeDelta * parentScale)) * own;
        Vector2 pivotPos = aMin + (span * pivot) + ((anchoredPosition + new Vector2(local.X, local.Y)) * parentScale);
        Vector2 origin = pivotPos - (size * pivot);
        childScale = parentScale * own;
        return new Rect(origin.X, origin.Y, size.X, size.Y);
    }

    internal Rect ComputeScreenRect(out Vector2 scale)
    {
        Transform? parentT = Transform.Parent;
        if (GetComponent<Canvas>() is { } canvas && canvas.IsRootCanvas)
        {
            float f = canvas.ScaleFactor;
            scale = new Vector2(f, f);
            return Canvas.ScreenRect;
        }

        RectTransform? parentRect = parentT?.GameObject.GetComponent<RectTransform>();
        if (parentRect == null)
        {
            scale = Vector2.One;
            return Compute(Canvas.ScreenRect, Vector2.One, out scale);
        }

        Rect p = parentRect.ComputeScreenRect(out Vector2 ps);
        return Compute(p, ps, out scale);
    }

    protected internal override void OnCloned(Component source)
    {
    }
}
