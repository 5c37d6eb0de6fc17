using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.UI;

namespace Overtake.Platform.Tween;

/// <summary>Tweens of UI pieces; each is bound to its component and dies with it.</summary>
public static class UiTweenExtensions
{
    /// <summary>Fades the group's alpha (and so its whole subtree).</summary>
    public static Tweener FadeTo(this CanvasGroup group, float alpha, float duration) =>
        Tweens.To(() => group.Alpha, v => group.Alpha = v, alpha, duration).SetTarget(group);

    /// <summary>Fades a graphic's own colour alpha.</summary>
    public static Tweener FadeTo(this Graphic graphic, float alpha, float duration) =>
        Tweens.To(() => graphic.Color.a, v => graphic.Color = graphic.Color.WithAlpha(v), alpha, duration).SetTarget(graphic);

    public static Tweener TweenColor(this Graphic graphic, Color end, float duration) =>
        Tweens.To(() => graphic.Color, v => graphic.Color = v, end, duration).SetTarget(graphic);

    /// <summary>Animates the rectangle's size (width, height).</summary>
    public static Tweener TweenSize(this RectTransform rect, Vector2 size, float duration) =>
        Tweens.To(() => rect.SizeDelta, v => rect.SizeDelta = v, size, duration).SetTarget(rect);

    public static Tweener TweenAnchoredPosition(this RectTransform rect, Vector2 position, float duration) =>
        Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, position, duration).SetTarget(rect);

    /// <summary>Punches the rectangle's position by (x, y) and swings it back to where it was.</summary>
    public static Tweener PunchPosition(this RectTransform rect, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(
            () => new Vector3(rect.AnchoredPosition, 0f),
            v => rect.AnchoredPosition = new Vector2(v.X, v.Y),
            punch,
            duration,
            vibrato,
            elasticity).SetTarget(rect);
}
