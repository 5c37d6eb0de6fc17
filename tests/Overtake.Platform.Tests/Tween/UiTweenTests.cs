/*
 * Checks tweens on UI components: group and image alpha, panel size and anchored position. Each
 * test builds a canvas with one panel, starts tweens on it, and looks at them midway and at the
 * end. Engine is reset around each test because objects and tweens are shared state.
 */
using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Tween;
using Overtake.Platform.UI;

namespace Overtake.Platform.Tests.Tween;

public sealed class UiTweenTests : IDisposable
{
    private const float Frame = 1f / 64f;
    private readonly HeadlessHost host = new(Frame);

    public UiTweenTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    [Fact]
    public void PanelFadesInThenAllowsChangesAgain()
    {
        Canvas canvas = UiFactory.Canvas();
        RectTransform panel = UiFactory.Rect(canvas.Transform, "panel");
        CanvasGroup group = panel.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        bool animationPanelActive = true;
        // The flag clears only in the completion callback, so it must still be set at the halfway
        // check.
        group.FadeTo(1f, 0.4f).OnComplete(() => animationPanelActive = false);

        host.Seconds(0.2f);
        // 0.2 s is 12.8 frames, not a whole number, so the check takes a wide range instead of an
        // exact value.
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        Assert.True(animationPanelActive);
        host.Seconds(0.2f);
        Assert.Equal(1f, group.Alpha);
        Assert.False(animationPanelActive);
    }

    [Fact]
    public void ComboPanelGrowsAndAHeavyHitPunchesItBackToItsPlace()
    {
        Canvas canvas = UiFactory.Canvas();
        RectTransform panel = UiFactory.Rect(canvas.Transform, "overtakingPanel");
        Image image = panel.GameObject.AddComponent<Image>();
        panel.SizeDelta = new Vector2(100f, 80f);
        panel.AnchoredPosition = new Vector2(-40f, 300f);

        panel.TweenSize(new Vector2(350f, 80f), 0.5f);
        // Runs alongside the size tween and for the same time, so one wait covers both.
        image.FadeTo(0.5f, 0.5f);
        host.Seconds(0.5f);
        Assert.Equal(new Vector2(350f, 80f), panel.SizeDelta);
        Assert.Equal(0.5f, image.Color.a);

        // The punch moves the anchored position while the size shrinks. Both run on the same panel
        // at once and must not disturb each other.
        panel.PunchPosition(new Vector3(20f, 20f, 0f), 0.5f, 10, 1f);
        panel.TweenSize(new Vector2(100f, 80f), 0.5f);
        host.Seconds(0.25f);
        Assert.NotEqual(new Vector2(-40f, 300f), panel.AnchoredPosition);
        host.Seconds(0.25f);
        // The punch has to return to the exact place, or repeated hits would make the panel drift.
        Assert.Equal(new Vector2(-40f, 300f), panel.AnchoredPosition);
        Assert.Equal(new Vector2(100f, 80f), panel.SizeDelta);
    }
}
