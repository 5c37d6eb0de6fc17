using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.UI;

namespace Overtake.Platform.Tween;

/// <summary>
/// Tweens of UI pieces; each is bound to its component and dies with it. The accessors take the component
/// as their argument (they capture nothing), so starting one of these makes no garbage.
/// </summary>
public static class UiTweenExtensions
{
    /// <summary>Fades the group's alpha (and so its whole subtree).</summary>
    public static Tweener FadeTo(this CanvasGroup group, float alpha, float duration) =>
        Tweens.To(group, static g => ((CanvasGroup)g).Alpha, static (g, v) => ((CanvasGroup)g).Alpha = v, alpha, duration).SetTarget(group);

    /// <summary>Fades a graphic's own colour alpha.</summary>
    public static Tweener FadeTo(this Graphic graphic, float alpha, float duration) =>
        Tweens.To(
            graphic,
            static g => ((Graphic)g).Color.a,
            static (g, v) =>
            {
                var graphic = (Graphic)g;
                graphic.Color = graphic.Color.WithAlpha(v);
            },
            alpha,
            duration).SetTarget(graphic);

    public static Tweener TweenColor(this Graphic graphic, Color end, float duration) =>
        Tweens.To(graphic, static g => ((Graphic)g).Color, static (g, v) => ((Graphic)g).Color = v, end, duration).SetTarget(graphic);

    /// <summary>Animates the rectangle's size (width, height).</summary>
    public static Tweener TweenSize(this RectTransform rect, Vector2 size, float duration) =>
        Tweens.To(rect, static r => ((RectTransform)r).SizeDelta, static (r, v) => ((RectTransform)r).SizeDelta = v, size, duration).SetTarget(rect);

    public static Tweener TweenAnchoredPosition(this RectTransform rect, Vector2 position, float duration) =>
        Tweens.To(rect, static r => ((RectTransform)r).AnchoredPosition, static (r, v) => ((RectTransform)r).AnchoredPosition = v, position, duration).SetTarget(rect);

    /// <summary>Punches the rectangle's position by (x, y) and swings it back to where it was.</summary>
    public static Tweener PunchPosition(this RectTransform rect, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(
            rect,
            static r => new Vector3(((RectTransform)r).AnchoredPosition, 0f),
            static (r, v) => ((RectTransform)r).AnchoredPosition = new Vector2(v.X, v.Y),
            punch,
            duration,
            vibrato,
            elasticity).SetTarget(rect);
}
