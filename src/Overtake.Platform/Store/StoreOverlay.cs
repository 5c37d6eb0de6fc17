/*
 * Shows a modal buy-or-cancel dialog for whichever product the store holds as its pending
 * purchase. The dialog is built once, hidden, and then driven by polling: each update asks the
 * store function for the pending product, fills the labels and shows or hides the dialog to match.
 * A button click passes the answer to the store and polls again at once. The overlay keeps no
 * purchase state of its own beyond the last product seen and its time on screen, which only drive
 * the opening animation.
 */
using System.Numerics;
using Overtake.Platform.Ads;
using Overtake.Platform.Core;
using Overtake.Platform.UI;

namespace Overtake.Platform.Store;

/// <summary>
/// The purchase confirmation of the local store: while the store waits for the player's answer, a modal
/// dialog names the product and its price and offers Buy or Cancel. No payment is made anywhere.
/// </summary>
public sealed class StoreOverlay : Behaviour
{
    /// <summary>Above the ads: a purchase can start from a screen an ad is not covering, but never hides under one.</summary>
    public const int SortOrder = 1100;

    private RectTransform dialog = null!;
    private RectTransform panel = null!;
    private Label noteLabel = null!;
    /// <summary>
    /// Product seen by the last Refresh, kept only to notice a change; the store stays the owner of
    /// the pending purchase.
    /// </summary>
    private Product? shown;
    private float shownFor;
    private Func<StoreController?> store = () => null;

    /// <summary>
    /// Set by Create, like the controls Build fills in, so an overlay added without Create has
    /// nulls here.
    /// </summary>
    public Canvas Canvas { get; private set; } = null!;

    public Button BuyButton { get; private set; } = null!;

    public Button CancelButton { get; private set; } = null!;

    public Label TitleLabel { get; private set; } = null!;

    public Label PriceLabel { get; private set; } = null!;

    /// <summary>
    /// Reads the dialog's own object, not the overlay's, which stays active so that Update can go
    /// on polling while nothing is shown.
    /// </summary>
    public bool IsShown => dialog.GameObject.ActiveSelf;

    /// <summary>Builds the dialog under a parent; it answers the purchases of the store the function returns.</summary>
    public static StoreOverlay Create(Transform parent, Func<StoreController?> store)
    {
        var go = new GameObject("StoreOverlay", parent);
        go.AddComponent<RectTransform>();
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        StoreOverlay overlay = go.AddComponent<StoreOverlay>();
        overlay.store = store;
        overlay.Canvas = canvas;
        // Build has to come before Refresh, which writes to the dialog and labels it creates.
        overlay.Build(go.Transform);
        overlay.Refresh();
        return overlay;
    }

    public void Refresh()
    {
        Product? pending = store()?.PendingConfirmation;
        if (!ReferenceEquals(pending, shown))
        {
            shown = pending;
            shownFor = 0f;
        }

        // Runs before the early return, so a purchase that has ended, or a store function
        // returning null, hides the dialog.
        dialog.GameObject.SetActive(pending != null);
        if (pending == null)
        {
            return;
        }

        TitleLabel.Text = pending.Title;

        // The price text comes from the settings file: shown as typed, never read as mark-up.
        PriceLabel.RichTextEnabled = false;
        PriceLabel.Text = pending.LocalizedPriceString;
        noteLabel.Text = pending.Description;
    }

    protected internal override void Update()
    {
        // Unscaled time lets the animation run while the game clock is stopped. Adding it before
        // Refresh means a new product resets the count to zero and its first frame starts at the
        // smallest scale.
        shownFor += Time.UnscaledDeltaTime;
        Refresh();
        if (IsShown)
        {
            float pop = Mathf.Clamp01(shownFor / 0.15f);
            // Quadratic ease-out from 0.94 to 1 over 0.15 seconds: at 0.075 s pop is 0.5, the
            // eased value 0.75 and the scale 0.985.
            float s = 0.94f + (0.06f * (1f - ((1f - pop) * (1f - pop))));
            panel.Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }

    private void Answer(bool buy)
    {
        // Confirm clears the pending product before calling the listener, so the Refresh that
        // follows hides the dialog without waiting for the next update.
        store()?.Confirm(buy);
        Refresh();
    }

    private void Build(Transform parent)
    {
        // Full-screen and a raycast target: the dialog is modal.
        Image backdrop = UiFactory.Image(parent, "PurchaseDialog", new Color(0f, 0f, 0f, 0.7f));
        // The backdrop is the parent of the panel, so switching this one object shows or hides
        // everything.
        dialog = backdrop.RectTransform;
        dialog.Stretch();

        Image box = UiFactory.Image(dialog.Transform, "Panel", new Color(0.11f, 0.12f, 0.16f));
        panel = box.RectTransform;
        panel.Place(new Vector2(0.5f, 0.5f), new Vector2(860f, 560f), Vector2.Zero);

        Image header = UiFactory.Image(panel.Transform, "Header", OverlayArt.Orange);
        header.RectTransform.AnchorMin = new Vector2(0f, 1f);
        header.RectTransform.AnchorMax = new Vector2(1f, 1f);
        header.RectTransform.Pivot = new Vector2(0.5f, 1f);
        header.RectTransform.SizeDelta = new Vector2(0f, 84f);
        Label heading = UiFactory.Label(header.Transform, "Text", "Confirm purchase", 38f);
        heading.RectTransform.Stretch(30f);

        TitleLabel = UiFactory.Label(panel.Transform, "Product", string.Empty, 60f, TextAnchor.MiddleCenter);
        TitleLabel.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(800f, 80f), new Vector2(0f, -120f));
        noteLabel = UiFactory.Label(panel.Transform, "About", string.Empty, 30f, TextAnchor.MiddleCenter);
        noteLabel.Color = OverlayArt.Muted;
        noteLabel.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(780f, 50f), new Vector2(0f, -200f));
        PriceLabel = UiFactory.Label(panel.Transform, "Price", string.Empty, 72f, TextAnchor.MiddleCenter);
        PriceLabel.Color = OverlayArt.Gold;
        PriceLabel.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(600f, 90f), new Vector2(0f, -256f));

        Label standIn = UiFactory.Label(panel.Transform, "StandIn", "This is a local stand-in of the store: no payment is made.", 26f, TextAnchor.MiddleCenter);
        standIn.Color = new Color(0.55f, 0.58f, 0.65f);
        standIn.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(800f, 40f), new Vector2(0f, 140f));

        CancelButton = UiFactory.Button(panel.Transform, "Cancel", "Cancel", 34f);
        // Centres 340 apart with 300-wide buttons leave a gap of 40 between Cancel and Buy.
        CancelButton.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(300f, 80f), new Vector2(-170f, 36f));
        CancelButton.OnClick.AddListener(() => Answer(false));

        BuyButton = UiFactory.Button(panel.Transform, "Buy", "Buy", 38f);
        BuyButton.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(300f, 80f), new Vector2(170f, 36f));
        ((Image)BuyButton.TargetGraphic!).Color = OverlayArt.Green;
        BuyButton.GetComponentInChildren<Label>(true)!.Color = OverlayArt.Ink;
        BuyButton.OnClick.AddListener(() => Answer(true));

        backdrop.GameObject.SetActive(false);
    }
}
