/*
 * Mirrors the state of AdManager on a canvas of its own. Create builds the banner and the
 * full-screen card once, both hidden; after that Refresh reads the manager's Banner and Current
 * and sets visibility, texts and colours from them, while Animate moves the art. Update runs both
 * each frame, and the button handlers call Refresh themselves so that a press shows at once. The
 * overlay keeps little state of its own: which ad it last saw, for how long, and whether the
 * early-close question is up. The Build methods must run before the first Refresh, which uses the
 * objects they make.
 */
using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.UI;

namespace Overtake.Platform.Ads;

/// <summary>
/// Draws what the local ads service shows: the banner while its view is visible, and the full-screen house
/// advertisement while an ad is on show (backdrop that swallows every click below, countdown, close button,
/// and for rewarded ads a confirm line before an early close that pays nothing). Everything runs on
/// unscaled time, so it works the same while the game is paused.
/// </summary>
public sealed class AdsOverlay : Behaviour
{
    private HouseAd ad = HouseAd.Plain;

    public const int SortOrder = 1000;

    /// <summary>Canvas units per banner point: a 320×50 banner reads as it does on a phone.</summary>
    public const float BannerScale = 2f;

    private static readonly Color CloseIdle = new(0.1f, 0.11f, 0.14f, 0.85f);

    /// <summary>
    /// Filled by BuildArt and moved by Animate, where the index of a dash sets its phase in the
    /// loop.
    /// </summary>
    private readonly List<RectTransform> dashes = new();
    /// <summary>
    /// The two bars of the X, kept so that RefreshAd can recolour them.
    /// </summary>
    private readonly List<Image> crossBars = new();
    private RectTransform bannerRoot = null!;
    private RectTransform fullScreen = null!;
    private RectTransform card = null!;
    private RectTransform artCar = null!;
    private RectTransform closeRect = null!;
    private Image closeBack = null!;
    private Image countdownBack = null!;
    private Image progress = null!;
    private Label rewardLine = null!;
    private RectTransform confirmRow = null!;
    /// <summary>
    /// The ad seen by the last refresh. It is compared by reference, so a second ad of the same
    /// type still counts as new.
    /// </summary>
    private AdShow? shown;
    /// <summary>
    /// Unscaled seconds since the shown ad last changed; drives the opening animation.
    /// </summary>
    private float shownFor;
    /// <summary>
    /// Set by an early press on the close button of a rewarded ad. It is cleared by either answer,
    /// by a change of ad, or when the reward is earned.
    /// </summary>
    private bool confirming;

    public Canvas Canvas { get; private set; } = null!;

    public Button CloseButton { get; private set; } = null!;

    /// <summary>"Close" on the confirm line of an early rewarded close.</summary>
    public Button ConfirmCloseButton { get; private set; } = null!;

    public Button KeepWatchingButton { get; private set; } = null!;

    public Label CountdownLabel { get; private set; } = null!;

    public Label BannerLabel { get; private set; } = null!;

    /// <summary>The full-screen ad is drawn.</summary>
    public bool IsAdShown => fullScreen.GameObject.ActiveSelf;

    public bool IsBannerShown => bannerRoot.GameObject.ActiveSelf;

    /// <summary>The early-close question of a rewarded ad is up.</summary>
    public bool IsConfirmingClose => confirmRow.GameObject.ActiveSelf;

    /// <summary>Builds the overlay under a parent; the house advertisement carries the game's own texts.</summary>
    public static AdsOverlay Create(Transform parent, HouseAd? ad = null)
    {
        var go = new GameObject("AdsOverlay", parent);
        go.AddComponent<RectTransform>();
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        AdsOverlay overlay = go.AddComponent<AdsOverlay>();
        overlay.Canvas = canvas;
        // Must come before the two Build calls, which copy these texts into their labels.
        overlay.ad = ad ?? HouseAd.Plain;
        overlay.BuildBanner(go.Transform);
        overlay.BuildFullScreen(go.Transform);
        overlay.Refresh();
        return overlay;
    }

    /// <summary>The service's state as it is now; the engine calls it each frame, buttons right after a press.</summary>
    public void Refresh()
    {
        // Without a manager both calls below get null, which hides the banner and the full-screen
        // ad.
        AdManager? manager = Engine.ExistingService<AdManager>();
        RefreshBanner(manager?.Banner);
        RefreshAd(manager?.Current);
    }

    protected internal override void Update()
    {
        // Counted before Refresh, which sets it back to 0 for a new ad, so the opening animation
        // starts from its first frame.
        shownFor += Time.UnscaledDeltaTime;
        Refresh();
        Animate();
    }

    private static AdManager? Manager => Engine.ExistingService<AdManager>();

    private void RefreshBanner(BannerView? banner)
    {
        // Both flags are needed: a banner that failed to load stays hidden even if asked to show.
        // A null banner fails the pattern too, so the code below can rely on having one.
        bool visible = banner is { Visible: true, Loaded: true };
        bannerRoot.GameObject.SetActive(visible);
        if (!visible)
        {
            return;
        }

        // Sizes are in banner points and then scaled: the standard 320×50 becomes 640×100 canvas
        // units.
        Vector2 size = banner!.Size switch
        {
            BannerSize.Large => new Vector2(320f, 100f),
            BannerSize.MediumRectangle => new Vector2(300f, 250f),
            _ => new Vector2(320f, 50f),
        } * BannerScale;
        // Anchors run from 0 at the left and bottom to 1 at the right and top; the default case
        // serves TopCenter.
        Vector2 anchor = banner.Position switch
        {
            BannerPosition.TopLeft => new Vector2(0f, 1f),
            BannerPosition.TopRight => new Vector2(1f, 1f),
            BannerPosition.BottomCenter => new Vector2(0.5f, 0f),
            BannerPosition.BottomLeft => new Vector2(0f, 0f),
            BannerPosition.BottomRight => new Vector2(1f, 0f),
            BannerPosition.Center => new Vector2(0.5f, 0.5f),
            _ => new Vector2(0.5f, 1f),
        };
        bannerRoot.Place(anchor, size, Vector2.Zero);
    }

    /// <summary>
    /// Rewrites the whole card from the ad on every call, so it may run several times in a frame.
    /// Only a change of ad resets the timer and the question.
    /// </summary>
    private void RefreshAd(AdShow? show)
    {
        if (!ReferenceEquals(show, shown))
        {
            shown = show;
            shownFor = 0f;
            confirming = false;
        }

        fullScreen.GameObject.SetActive(show != null);
        if (show == null)
        {
            return;
        }

        bool rewarded = show.Type == AdType.Rewarded;
        bool earned = rewarded && show.Finished;
        // If the ad ends while the question is up there is no reward left to lose, so the question
        // goes away.
        if (earned)
        {
            confirming = false;
        }

        confirmRow.GameObject.SetActive(confirming);
        // A rewarded ad can be closed from the start, an interstitial after 2 seconds or at its
        // end if it is shorter.
        CloseButton.Interactable = show.CanClose;
        foreach (Image bar in crossBars)
        {
            bar.Color = !show.CanClose ? new Color(0.45f, 0.47f, 0.52f) : earned ? OverlayArt.Ink : Color.White;
        }

        // 3 seconds of a 15 second ad fill 0.2 of the bar. An ad without a duration counts as
        // full, which avoids dividing by zero.
        progress.FillAmount = show.Duration > 0f ? show.Elapsed / show.Duration : 1f;
        progress.Color = earned ? OverlayArt.Green : OverlayArt.Gold;

        string countdown;
        if (rewarded)
        {
            countdown = earned ? "Reward earned" : $"Reward in {Seconds(show.Remaining)} s";
        }
        else
        {
            // Repeats the 2 second limit of AdShow.CanClose, so the two must change together. At
            // 0.5 seconds into a 5 second ad, 1.5 remain and the label reads "Close in 2 s".
            float untilClose = MathF.Min(2f, show.Duration) - show.Elapsed;
            countdown = show.CanClose ? (show.Finished ? "Thanks for watching" : $"Ends in {Seconds(show.Remaining)} s") : $"Close in {Seconds(untilClose)} s";
        }

        CountdownLabel.Text = countdown;
        CountdownLabel.Color = earned ? OverlayArt.Ink : Color.White;
        countdownBack.Color = earned ? OverlayArt.Green : new Color(0.1f, 0.11f, 0.14f, 0.85f);
        // The reward line sits 740 below the top of a card 860 high, so 120 above its bottom,
        // inside the band from 10 to 130 that the confirm row covers.
        rewardLine.GameObject.SetActive(!confirming);
        rewardLine.Color = rewarded ? Color.White : OverlayArt.Muted;
        rewardLine.Text = !rewarded ? "Tune it, paint it, race it through endless traffic — play now!"
            : earned ? "<color=#52D977>Reward earned!</color> You can close the ad now."
            : "Watch to the end to earn your reward.";

        // A finished rewarded ad points the player at the way out.
        closeBack.Color = earned ? OverlayArt.Green : CloseIdle;
        float side = earned ? 104f : 80f;
        closeRect.SizeDelta = new Vector2(side, side);
    }

    /// <summary>
    /// Rounds up to whole seconds and never goes below 1. The small slack absorbs float error:
    /// 3.0005 gives 3 and not 4, while 0.2 gives 1.
    /// </summary>
    private static int Seconds(float s) => Math.Max(1, (int)MathF.Ceiling(s - 0.001f));

    private void Animate()
    {
        if (!IsAdShown)
        {
            return;
        }

        float t = Time.UnscaledTime;

        // The card eases in over a fifth of a second.
        float pop = Mathf.Clamp01(shownFor / 0.2f);
        // Grows the card from 0.92 to full size, fast at first and slowing down: halfway through,
        // pop is 0.5 and the scale is already 0.98.
        float s = 0.92f + (0.08f * (1f - ((1f - pop) * (1f - pop))));
        card.Transform.LocalScale = new Vector3(s, s, 1f);

        // Lane dashes run past the car, which bobs a little on its springs.
        for (int i = 0; i < dashes.Count; i++)
        {
            // Moves the dashes left at 900 units a second. The loop of 1560 is six dashes 260
            // apart, as BuildArt lays them out. For dash 1 at t = 1, 260 - 900 is -640, which the
            // wrap below turns into 920.
            float x = ((i * 260f) - (t * 900f)) % 1560f;
            // The remainder can be negative. A dash is let run to -260, past the left edge, before
            // it jumps to 1300, the width of the card, so it does not vanish in view.
            if (x < -260f)
            {
                x += 1560f;
            }

            dashes[i].AnchoredPosition = new Vector2(x, 58f);
        }

        // Swings 2 units either way about the position set in BuildArt; a change to one needs the
        // same change in the other.
        artCar.AnchoredPosition = new Vector2(-60f, 30f + (MathF.Sin(t * 11f) * 2f));
        // Only a finished rewarded ad makes the button pulse, by 6 percent either way.
        float pulse = shown is { Type: AdType.Rewarded, Finished: true } ? 1f + (0.06f * MathF.Sin(t * 6f)) : 1f;
        closeRect.Transform.LocalScale = new Vector3(pulse, pulse, 1f);
    }

    private void OnClosePressed()
    {
        // Asks the manager and not the shown field, since the ad may have changed after the last
        // refresh.
        AdShow? show = Manager?.Current;
        if (show == null || !show.CanClose)
        {
            return;
        }

        // A rewarded ad that is still running is not closed here. The press only raises the
        // question, and OnConfirmClose does the closing.
        if (show.Type == AdType.Rewarded && !show.Finished)
        {
            confirming = true;
            Refresh();
            return;
        }

        // Clears Current and raises the closed event, so the refresh after it hides the screen in
        // the same frame unless a listener has put up another ad.
        Manager!.CloseCurrent();
        Refresh();
    }

    /// <summary>
    /// The manager lets a rewarded ad close at any time, so this goes through before the end, and
    /// then RewardedAdCompleted is not raised.
    /// </summary>
    private void OnConfirmClose()
    {
        confirming = false;
        Manager?.CloseCurrent();
        Refresh();
    }

    /// <summary>
    /// The manager goes on counting while the question is up, so the countdown has moved on by the
    /// time the row closes.
    /// </summary>
    private void OnKeepWatching()
    {
        confirming = false;
        Refresh();
    }

    /// <summary>
    /// Builds the strip at the standard size and leaves it hidden; RefreshBanner places it again
    /// with the real size and anchor whenever it is visible.
    /// </summary>
    private void BuildBanner(Transform parent)
    {
        Image strip = UiFactory.Image(parent, "Banner", new Color(0.96f, 0.42f, 0.1f));
        bannerRoot = strip.RectTransform;
        bannerRoot.Place(new Vector2(0.5f, 1f), new Vector2(320f, 50f) * BannerScale, Vector2.Zero);

        Image band = UiFactory.Image(strip.Transform, "Band", new Color(0.1f, 0.12f, 0.2f));
        band.RaycastTarget = false;
        // Anchored along the whole left edge with no extra height, so the band follows the strip
        // when a larger banner size makes it taller.
        band.RectTransform.AnchorMin = new Vector2(0f, 0f);
        band.RectTransform.AnchorMax = new Vector2(0f, 1f);
        band.RectTransform.Pivot = new Vector2(0f, 0.5f);
        band.RectTransform.SizeDelta = new Vector2(140f, 0f);

        Image icon = UiFactory.Image(band.Transform, "Car", Color.White, OverlayArt.Car);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        icon.RectTransform.Stretch(8f);

        BannerLabel = UiFactory.Label(strip.Transform, "Text", ad.Banner, 27f, TextAnchor.MiddleCenter);
        BannerLabel.Color = Color.White;
        RectTransform text = BannerLabel.RectTransform;
        text.Stretch();
        // Leaves 160 units free on the left, for the band of 140, and 30 on the right: together
        // 190, with the centre moved by half the difference, 65.
        text.SizeDelta = new Vector2(-190f, 0f);
        text.AnchoredPosition = new Vector2(65f, 0f);

        Image badge = UiFactory.Image(strip.Transform, "AdBadge", OverlayArt.Gold);
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(1f, 1f), new Vector2(34f, 22f), Vector2.Zero);
        Label badgeText = UiFactory.Label(badge.Transform, "Text", "Ad", 16f, TextAnchor.MiddleCenter);
        badgeText.Color = OverlayArt.Ink;
        badgeText.RectTransform.Stretch();
        strip.GameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the card from back to front, with the confirm row last so that it lies over the
    /// texts. It hides the whole screen at the end until RefreshAd finds an ad.
    /// </summary>
    private void BuildFullScreen(Transform parent)
    {
        // The backdrop is a raycast target over the whole screen: nothing under the ad gets a click.
        Image backdrop = UiFactory.Image(parent, "AdScreen", new Color(0.02f, 0.025f, 0.04f, 0.94f));
        fullScreen = backdrop.RectTransform;
        fullScreen.Stretch();

        Image cardImage = UiFactory.Image(fullScreen.Transform, "Card", new Color(0.1f, 0.11f, 0.15f));
        card = cardImage.RectTransform;
        card.Place(new Vector2(0.5f, 0.5f), new Vector2(1300f, 860f), Vector2.Zero);

        BuildArt(card.Transform);

        Image badge = UiFactory.Image(card.Transform, "AdBadge", OverlayArt.Gold);
        badge.RectTransform.Place(new Vector2(0f, 1f), new Vector2(64f, 38f), new Vector2(20f, -20f));
        Label badgeText = UiFactory.Label(badge.Transform, "Text", "Ad", 26f, TextAnchor.MiddleCenter);
        badgeText.Color = OverlayArt.Ink;
        badgeText.RectTransform.Stretch();

        CloseButton = BuildCloseButton(card.Transform);

        countdownBack = UiFactory.Image(card.Transform, "Countdown", CloseIdle);
        countdownBack.RectTransform.Place(new Vector2(1f, 1f), new Vector2(300f, 56f), new Vector2(-140f, -32f));
        CountdownLabel = UiFactory.Label(countdownBack.Transform, "Text", string.Empty, 30f, TextAnchor.MiddleCenter);
        CountdownLabel.RectTransform.Stretch();

        Label title = UiFactory.Label(card.Transform, "Title", ad.Title, 112f, TextAnchor.MiddleCenter);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(1200f, 130f), new Vector2(0f, -530f));
        Label tagline = UiFactory.Label(card.Transform, "Tagline", ad.Tagline, 38f, TextAnchor.MiddleCenter);
        tagline.Color = OverlayArt.Muted;
        tagline.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(1200f, 56f), new Vector2(0f, -660f));
        rewardLine = UiFactory.Label(card.Transform, "Reward", string.Empty, 34f, TextAnchor.MiddleCenter);
        rewardLine.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(1200f, 60f), new Vector2(0f, -740f));

        // A bar 10 units high along the card's bottom edge. The confirm row starts 10 units up, so
        // progress stays visible during the question.
        Image track = UiFactory.Image(card.Transform, "Progress", new Color(0.2f, 0.22f, 0.28f));
        track.RaycastTarget = false;
        track.RectTransform.AnchorMin = Vector2.Zero;
        track.RectTransform.AnchorMax = new Vector2(1f, 0f);
        track.RectTransform.Pivot = new Vector2(0.5f, 0f);
        track.RectTransform.SizeDelta = new Vector2(0f, 10f);
        progress = UiFactory.Image(track.Transform, "Fill", OverlayArt.Gold);
        progress.RaycastTarget = false;
        progress.RectTransform.Stretch();
        // The fill covers the whole track, and RefreshAd shows part of it through FillAmount
        // instead of resizing it.
        progress.Type = ImageType.Filled;
        progress.FillMethod = FillMethod.Horizontal;

        BuildConfirmRow(card.Transform);
        backdrop.GameObject.SetActive(false);
    }

    /// <summary>
    /// Fills the top 460 units of the card with a drawn scene. It also hands dashes and artCar to
    /// Animate, so it must run before the first frame.
    /// </summary>
    private void BuildArt(Transform parent)
    {
        Image sky = UiFactory.Image(parent, "Art", Color.White, OverlayArt.Sky);
        RectTransform art = sky.RectTransform;
        art.AnchorMin = new Vector2(0f, 1f);
        art.AnchorMax = new Vector2(1f, 1f);
        art.Pivot = new Vector2(0.5f, 1f);
        art.SizeDelta = new Vector2(0f, 460f);
        // Clips what reaches past the art, such as the dashes on their way out and the end of the
        // skyline.
        sky.GameObject.AddComponent<RectMask>();

        Image sunImage = UiFactory.Image(art.Transform, "Sun", Color.White, OverlayArt.Sun);
        sunImage.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(360f, 360f), new Vector2(180f, 40f));

        // A skyline of blocks on the horizon.
        float[] heights = { 60f, 110f, 80f, 150f, 95f, 130f, 70f, 170f, 100f, 60f, 120f, 85f, 140f, 75f, 105f, 65f };
        float x = 0f;
        for (int i = 0; i < heights.Length; i++)
        {
            // Varies the widths without random numbers: the first three blocks are 70, 107 and 104
            // wide. The row of 16 runs to 1536 with its gaps, more than the card's 1300, so no
            // hole is left on the right.
            float w = 70f + ((i * 37) % 40);
            Image block = UiFactory.Image(art.Transform, "Block" + i, new Color(0.16f, 0.08f, 0.2f, 0.9f));
            block.RectTransform.Place(Vector2.Zero, new Vector2(w, heights[i]), new Vector2(x, 150f));
            x += w + 6f;
        }

        Image road = UiFactory.Image(art.Transform, "Road", new Color(0.13f, 0.13f, 0.16f));
        road.RectTransform.AnchorMin = Vector2.Zero;
        road.RectTransform.AnchorMax = new Vector2(1f, 0f);
        road.RectTransform.Pivot = new Vector2(0.5f, 0f);
        road.RectTransform.SizeDelta = new Vector2(0f, 150f);
        Image edge = UiFactory.Image(art.Transform, "Edge", new Color(0.95f, 0.95f, 0.9f));
        // Starts at 144 and is 6 high, so it ends level with the top of the road at 150, where the
        // blocks stand.
        edge.RectTransform.Place(Vector2.Zero, new Vector2(1300f, 6f), new Vector2(0f, 144f));
        // The count and the step of 260 make up the 1560 loop in Animate; changing either here
        // breaks the even spacing there.
        for (int i = 0; i < 6; i++)
        {
            Image dash = UiFactory.Image(art.Transform, "Dash" + i, new Color(1f, 0.85f, 0.3f));
            dash.RectTransform.Place(Vector2.Zero, new Vector2(130f, 8f), new Vector2(i * 260f, 58f));
            dashes.Add(dash.RectTransform);
        }

        for (int i = 0; i < 4; i++)
        {
            // Each line behind the car is shorter, fainter and further left than the one before:
            // the last is 130 wide with an alpha of 0.17.
            Image line = UiFactory.Image(art.Transform, "Speed" + i, new Color(1f, 1f, 1f, 0.35f - (i * 0.06f)));
            line.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(220f - (i * 30f), 4f), new Vector2(-480f - (i * 40f), 70f + (i * 26f)));
        }

        Image carImage = UiFactory.Image(art.Transform, "Car", Color.White, OverlayArt.Car);
        artCar = carImage.RectTransform;
        artCar.Place(new Vector2(0.5f, 0f), new Vector2(560f, 210f), new Vector2(-60f, 30f));
        artCar.Pivot = new Vector2(0.5f, 0f);
    }

    private Button BuildCloseButton(Transform parent)
    {
        closeBack = UiFactory.Image(parent, "Close", CloseIdle);
        closeRect = closeBack.RectTransform;
        closeRect.Place(new Vector2(1f, 1f), new Vector2(80f, 80f), new Vector2(-20f, -20f));
        // The centre pivot lets the button grow and pulse evenly about its middle. At the earned
        // size of 104 its right edge lies at -72 + 52 = -20, still inside the card.
        closeRect.Pivot = new Vector2(0.5f, 0.5f);
        closeRect.AnchoredPosition = new Vector2(-72f, -60f);
        Button button = closeBack.GameObject.AddComponent<Button>();
        button.TargetGraphic = closeBack;

        // The X is two bars turned about the button's centre.
        foreach (float angle in new[] { 45f, -45f })
        {
            Image bar = UiFactory.Image(closeBack.Transform, "Bar", Color.White);
            // The bars ignore clicks, so a press on the X reaches the button behind it.
            bar.RaycastTarget = false;
            bar.RectTransform.AnchorMin = new Vector2(0.5f, 0.5f);
            bar.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
            bar.RectTransform.SizeDelta = new Vector2(44f, 7f);
            bar.Transform.LocalRotation = Mathf.Euler(0f, 0f, angle);
            crossBars.Add(bar);
        }

        button.OnClick.AddListener(OnClosePressed);
        return button;
    }

    /// <summary>
    /// Builds the question for an early close with its two answers. The row starts hidden, and
    /// RefreshAd shows it while confirming is set.
    /// </summary>
    private void BuildConfirmRow(Transform parent)
    {
        Image row = UiFactory.Image(parent, "ConfirmClose", new Color(0.16f, 0.1f, 0.1f, 0.98f));
        confirmRow = row.RectTransform;
        confirmRow.AnchorMin = Vector2.Zero;
        confirmRow.AnchorMax = new Vector2(1f, 0f);
        confirmRow.Pivot = new Vector2(0.5f, 0f);
        confirmRow.SizeDelta = new Vector2(0f, 120f);
        confirmRow.AnchoredPosition = new Vector2(0f, 10f);

        Label question = UiFactory.Label(row.Transform, "Question", "Close now and lose the reward?", 36f);
        question.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(620f, 80f), new Vector2(40f, 0f));

        ConfirmCloseButton = UiFactory.Button(row.Transform, "Close", "Close", 32f);
        ConfirmCloseButton.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(200f, 72f), new Vector2(-330f, 0f));
        ((Image)ConfirmCloseButton.TargetGraphic!).Color = new Color(0.55f, 0.16f, 0.14f);
        ConfirmCloseButton.OnClick.AddListener(OnConfirmClose);

        KeepWatchingButton = UiFactory.Button(row.Transform, "KeepWatching", "Keep watching", 32f);
        KeepWatchingButton.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(280f, 72f), new Vector2(-30f, 0f));
        ((Image)KeepWatchingButton.TargetGraphic!).Color = OverlayArt.Green;
        // The true argument asks for inactive children as well, so the label is found whatever its
        // active state.
        KeepWatchingButton.GetComponentInChildren<Label>(true)!.Color = OverlayArt.Ink;
        KeepWatchingButton.OnClick.AddListener(OnKeepWatching);
        row.GameObject.SetActive(false);
    }
}
