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
    // Held in fields, made together on first use: a lambda's own cache would make each on its first call,
    // which in a run is the first crash or combo.
    private static readonly Func<object, float> GroupAlpha = static g => ((CanvasGroup)g).Alpha;
    private static readonly Action<object, float> SetGroupAlpha = static (g, v) => ((CanvasGroup)g).Alpha = v;
    private static readonly Func<object, float> GraphicAlpha = static g => ((Graphic)g).Color.a;
    private static readonly Action<object, float> SetGraphicAlpha = static (g, v) =>
    {
        var graphic = (Graphic)g;
        graphic.Color = graphic.Color.WithAlpha(v);
    };

    private static readonly Func<object, Color> GraphicColor = static g => ((Graphic)g).Color;
    private static readonly Action<object, Color> SetGraphicColor = static (g, v) => ((Graphic)g).Color = v;
    private static readonly Func<object, Vector2> Size = static r => ((RectTransform)r).SizeDelta;
    private static readonly Action<object, Vector2> SetSize = static (r, v) => ((RectTransform)r).SizeDelta = v;
    private static readonly Func<object, Vector2> Anchored = static r => ((RectTransform)r).AnchoredPosition;
    private static readonly Action<object, Vector2> SetAnchored = static (r, v) => ((RectTransform)r).AnchoredPosition = v;
    private static readonly Func<object, Vector3> Anchored3 = static r => new Vector3(((RectTransform)r).AnchoredPosition, 0f);
    private static readonly Action<object, Vector3> SetAnchored3 = static (r, v) => ((RectTransform)r).AnchoredPosition = new Vector2(v.X, v.Y);

    /// <summary>Fades the group's alpha (and so its whole subtree).</summary>
    public static Tweener FadeTo(this CanvasGroup group, float alpha, float duration) =>
        Tweens.To(group, GroupAlpha, SetGroupAlpha, alpha, duration).SetTarget(group);

    /// <summary>Fades a graphic's own colour alpha.</summary>
    public static Tweener FadeTo(this Graphic graphic, float alpha, float duration) =>
        Tweens.To(graphic, GraphicAlpha, SetGraphicAlpha, alpha, duration).SetTarget(graphic);

    public static Tweener TweenColor(this Graphic graphic, Color end, float duration) =>
        Tweens.To(graphic, GraphicColor, SetGraphicColor, end, duration).SetTarget(graphic);

    /// <summary>Animates the rectangle's size (width, height).</summary>
    public static Tweener TweenSize(this RectTransform rect, Vector2 size, float duration) =>
        Tweens.To(rect, Size, SetSize, size, duration).SetTarget(rect);

    public static Tweener TweenAnchoredPosition(this RectTransform rect, Vector2 position, float duration) =>
        Tweens.To(rect, Anchored, SetAnchored, position, duration).SetTarget(rect);

    /// <summary>Punches the rectangle's position by (x, y) and swings it back to where it was.</summary>
    public static Tweener PunchPosition(this RectTransform rect, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(rect, Anchored3, SetAnchored3, punch, duration, vibrato, elasticity).SetTarget(rect);
}
