using System.Numerics;

namespace Overtake.Platform.UI;

/// <summary>
/// A scroll list: moves its content inside the viewport by dragging and the mouse wheel, kept within the
/// content's extent. The viewport (itself when unset) should carry a <see cref="RectMask"/> to clip.
/// </summary>
public sealed class ScrollRect : Core.Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? Content { get; set; }

    public RectTransform? Viewport { get; set; }

    public bool Vertical { get; set; } = true;

    public bool Horizontal { get; set; }

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    public bool IsDragging { get; private set; }

    /// <summary>0 at the bottom, 1 at the top of the content.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (!TryRects(out Rect view, out Rect content, out _) || content.Height <= view.Height)
            {
                return 1f;
            }

            return Math.Clamp((view.Y - content.Y) / (content.Height - view.Height), 0f, 1f);
        }

        set
        {
            if (!TryRects(out Rect view, out Rect content, out float scale) || content.Height <= view.Height)
            {
                return;
            }

            float targetY = view.Y - (Math.Clamp(value, 0f, 1f) * (content.Height - view.Height));
            Move(new Vector2(0f, (targetY - content.Y) / scale));
        }
    }

    public void OnBeginDrag(PointerEventData e) => IsDragging = true;

    public void OnDrag(PointerEventData e)
    {
        if (TryRects(out _, out _, out float scale))
        {
            Move(e.Delta / scale);
        }
    }

    public void OnEndDrag(PointerEventData e) => IsDragging = false;

    public void OnScroll(PointerEventData e)
    {
        Vector2 d = e.ScrollDelta;

        // A wheel on a list that scrolls only sideways moves it sideways.
        if (!Vertical && Horizontal && d.X == 0f)
        {
            d = new Vector2(-d.Y, 0f);
        }

        Move(new Vector2(d.X * ScrollSensitivity, -d.Y * ScrollSensitivity));
    }

    /// <summary>Moves the content by canvas units and keeps it inside its extent.</summary>
    public void Move(Vector2 delta)
    {
        if (Content == null)
        {
            return;
        }

        Vector2 p = Content.AnchoredPosition;
        if (Horizontal)
        {
            p.X += delta.X;
        }

        if (Vertical)
        {
            p.Y += delta.Y;
        }

        Content.AnchoredPosition = p;
        Clamp();
    }

    public void Clamp()
    {
        if (Content == null || !TryRects(out Rect view, out Rect content, out float scale))
        {
            return;
        }

        Vector2 shift = Vector2.Zero;
        if (Vertical)
        {
            shift.Y = content.Height <= view.Height ? view.YMax - content.YMax
                : content.YMax < view.YMax ? view.YMax - content.YMax
                : content.Y > view.Y ? view.Y - content.Y : 0f;
        }

        if (Horizontal)
        {
            shift.X = content.Width <= view.Width ? view.X - content.X
                : content.X > view.X ? view.X - content.X
                : content.XMax < view.XMax ? view.XMax - content.XMax : 0f;
        }

        if (shift != Vector2.Zero)
        {
            Content.AnchoredPosition += shift / scale;
        }
    }

    private bool TryRects(out Rect view, out Rect content, out float scale)
    {
        RectTransform? viewport = Viewport ?? GetComponent<RectTransform>();
        if (Content == null || viewport == null)
        {
            view = content = default;
            scale = 1f;
            return false;
        }

        view = viewport.ComputeScreenRect(out _);
        content = Content.ComputeScreenRect(out Vector2 s);

        // The content's parent scale turns pixels back into its anchored units.
        Vector3 own = Content.Transform.LocalScale;
        scale = MathF.Max(1e-6f, s.Y / MathF.Max(1e-6f, own.Y));
        return true;
    }
}
