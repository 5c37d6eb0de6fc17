/*
 * Lays out a group's children one after another along one axis, which a subclass picks through
 * IsVertical. Apply walks the children in list order, rewrites each one's anchors, pivot, size and
 * position, and moves a running offset past it. That offset then gives the group's own length when
 * FitContent is on.
 */
using System.Numerics;

namespace Overtake.Platform.UI;

/// <summary>
/// Stacks the active children from the top (vertical) or the left (horizontal), as lists built from
/// templates need; optionally stretches them across and grows itself to fit them (scroll list content).
/// </summary>
public abstract class LayoutGroup : Core.Behaviour
{
    public float Spacing { get; set; }

    public Padding Padding { get; set; }

    /// <summary>Children fill the cross direction (minus padding).</summary>
    public bool ChildControlCross { get; set; } = true;

    /// <summary>This rectangle's size along the stacking direction follows the children.</summary>
    public bool FitContent { get; set; } = true;

    protected abstract bool IsVertical { get; }

    internal void Apply(RectTransform self)
    {
        // Distance from the leading edge to the next child. Vertical example: top and bottom
        // padding 10, spacing 5, heights 30 and 40 give offsets 10 and 45, and a fitted height of
        // 85 + 10 = 95.
        float pos = IsVertical ? Padding.Top : Padding.Left;
        bool any = false;
        IReadOnlyList<Core.Transform> children = self.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Core.GameObject child = children[i].GameObject;
            if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } rt)
            {
                continue;
            }

            // Spacing goes before every placed child but the first, so skipped children leave no
            // gap.
            if (any)
            {
                pos += Spacing;
            }

            any = true;
            Vector3 s = child.Transform.LocalScale;
            Vector2 size = rt.SizeDelta;
            if (IsVertical)
            {
                rt.AnchorMin = new Vector2(0f, 1f);
                rt.AnchorMax = new Vector2(ChildControlCross ? 1f : 0f, 1f);
                rt.Pivot = new Vector2(0f, 1f);
                if (ChildControlCross)
                {
                    // With anchors spanning the parent, SizeDelta is added to the parent's width:
                    // padding 10 + 10 in a width of 200 leaves 180.
                    size.X = -(Padding.Left + Padding.Right);
                }

                rt.SizeDelta = size;
                rt.AnchoredPosition = new Vector2(Padding.Left, -pos);
                // The scaled height is used, since scaling about the top-left pivot moves the
                // lower edge.
                pos += size.Y * s.Y;
            }
            else
            {
                rt.AnchorMin = new Vector2(0f, ChildControlCross ? 0f : 1f);
                rt.AnchorMax = new Vector2(0f, 1f);
                rt.Pivot = new Vector2(0f, 1f);
                if (ChildControlCross)
                {
                    size.Y = -(Padding.Top + Padding.Bottom);
                }

                rt.SizeDelta = size;
                rt.AnchoredPosition = new Vector2(pos, -Padding.Top);
                pos += size.X * s.X;
            }
        }

        if (FitContent)
        {
            Vector2 own = self.SizeDelta;
            if (IsVertical)
            {
                float span = self.AnchorMax.Y - self.AnchorMin.Y;
                // Written only when the anchors coincide; otherwise SizeDelta is an addition to
                // the anchor span, not the height.
                own.Y = span == 0f ? pos + Padding.Bottom : own.Y;
            }
            else
            {
                float span = self.AnchorMax.X - self.AnchorMin.X;
                own.X = span == 0f ? pos + Padding.Right : own.X;
            }

            self.SizeDelta = own;
        }
    }
}
