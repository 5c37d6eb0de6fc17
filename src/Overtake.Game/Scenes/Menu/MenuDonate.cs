/*
 * Builds the donate shop's interface and connects it to PurchaseManager, EmailEnter and the
 * item_donate_UI rows. Build makes the store card, the window with its rows and the e-mail window,
 * then fills in PurchaseManager on an inactive object, activates it and wires the buy buttons. The
 * shop holds the same row objects the window shows, and shares its status label with the thank-you
 * text. Rows and the e-mail window start hidden, and nothing here shows them; the open button only
 * activates the donate panel.
 */
using System.Numerics;
using Overtake.Game.Services.Donate;
using Overtake.Platform.Config;
using Overtake.Platform.Core;
using Overtake.Platform.UI;

namespace Overtake.Game.Scenes.Menu;

/// <summary>
/// The web donate shop: a card on the store tab that opens the donate window, the window with one row per
/// donate item (ad removal first, then the four money packs; each row in its own slot, so the ad-removal
/// row can be hidden alone), the e-mail window in front of it, and the shop component.
/// </summary>
public static class MenuDonate
{
    /// <summary>The pre-placed rows: item id and the name shown (the backend gives the price).</summary>
    public static readonly (int Id, string Name)[] Rows =
    {
        (7, "Ad removal"),
        (8, "50,000 coins"),
        (9, "150,000 coins"),
        (10, "500,000 coins"),
        (11, "1,000,000 coins"),
    };

    /// <summary>
    /// Open and Close toggle donatePanel itself, while the dim and card inside it stay active.
    /// Whether the panel starts open is left to the caller.
    /// </summary>
    public static MenuDonateParts Build(Transform canvas, RectTransform donatePanel, Transform storePanel)
    {
        Button open = StoreCard(storePanel);

        Image dim = UiFactory.Image(donatePanel.Transform, "DonateWindow", new Color(0f, 0f, 0f, 0.62f));
        dim.RectTransform.Stretch();
        Image card = UiFactory.Image(dim.Transform, "Card", new Color(0.08f, 0.09f, 0.12f, 0.98f));
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(960f, 860f), new Vector2(0f, 10f));
        Transform c = card.Transform;
        Image edge = UiFactory.Image(c, "Edge", MenuPanels.Gold);
        edge.RaycastTarget = false;
        edge.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(960f, 6f), Vector2.Zero);
        Top(UiFactory.Label(c, "Title", "Donate shop", 50f).RectTransform, 40f, 24f, 880f, 64f);
        Label status = UiFactory.Label(c, "Status", "Prices in roubles. You pay on the makers' page, which opens in your browser.", 26f, TextAnchor.UpperLeft);
        status.Color = MenuPanels.Muted;
        status.WrapText = true;
        Top(status.RectTransform, 40f, 92f, 880f, 70f);

        var rows = new List<item_donate_UI>();
        for (int i = 0; i < Rows.Length; i++)
        {
            // Rows are 100 high at a step of 112: the fifth starts at 620 and ends at 720. Close
            // starts at 746 (860 - 34 - 80), so a sixth row, from 732 to 832, would run into it.
            rows.Add(Row(c, Rows[i].Id, Rows[i].Name, 172f + (i * 112f)));
        }

        Button close = UiFactory.Button(c, "Close", "Close", 34f);
        close.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(300f, 80f), new Vector2(0f, 34f));
        open.OnClick.AddListener(() => donatePanel.GameObject.SetActive(true));
        close.OnClick.AddListener(() => donatePanel.GameObject.SetActive(false));

        (EmailEnter email, Button buy, Button cancel) = EmailWindow(canvas);

        var shopObject = new GameObject("PurchaseManager");
        // Kept inactive while the fields below are filled, so the shop doesn't wake with empty
        // settings; activate it only after the last of them.
        shopObject.SetActive(false);
        PurchaseManager shop = shopObject.AddComponent<PurchaseManager>();
        // The last row doubles as the sample, so Rows must not be empty: rows[^1] would throw.
        shop.ui = new UIManager { status = status, sample_item = rows[^1] };
        shop.donateList = Array.Empty<Donate_items>();
        shop.paymentScriptURL = AppConfig.GetString(ConfigKeys.PaymentScriptUrl);
        shop.generateItems = false;
        shop.items = rows;
        shop.ui_email = email;
        shop.checkRuStore = false;
        shop.ios = false;
        shop.timer = PurchaseManager.StartSeconds;
        shop.defaultEmail = AppConfig.GetString(ConfigKeys.DonateEmail);
        // Writes to the label the shop also holds as ui.status, so whichever text is set last is
        // the one the player sees.
        shop.onPurchase.AddListener(() => status.Text = "Thank you! Your purchase has arrived.");
        shopObject.SetActive(true);

        foreach (item_donate_UI row in rows)
        {
            // Row sets button_purchase on each row it returns, so it isn't null here.
            row.button_purchase!.OnClick.AddListener(row.Purchase);
        }

        // Continue only calls email.Buy; of the listeners added here, Cancel's is the one that
        // hides the e-mail window.
        buy.OnClick.AddListener(email.Buy);
        return new MenuDonateParts(shop, donatePanel.GameObject, email, open, close, buy, cancel);
    }

    /// <summary>The store tab's way in: a small card under the store cars.</summary>
    private static Button StoreCard(Transform storePanel)
    {
        Image card = UiFactory.Image(storePanel, "DonateCard", MenuPanels.Card);
        // The store cars card reaches 45 below the panel's middle (155 - 200) and this one starts
        // 75 below it (-200 + 125), leaving 30 between them. Move or resize the two together.
        card.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(560f, 250f), new Vector2(40f, -200f));
        Transform k = card.Transform;
        Top(UiFactory.Label(k, "Title", "Donate shop", 40f).RectTransform, 30f, 20f, 500f, 56f);
        Label hint = UiFactory.Label(k, "Hint", "Coins and ad removal, priced in roubles", 26f);
        hint.Color = MenuPanels.Muted;
        Top(hint.RectTransform, 30f, 78f, 500f, 40f);
        Button open = UiFactory.Button(k, "DonateButton", "Open the donate shop", 30f);
        open.GetComponent<Image>()!.Color = MenuPanels.Pay;
        Top(open.RectTransform, 30f, 140f, 500f, 76f);
        return open;
    }

    /// <summary>A row in its own slot: name at the left, price and buy button at the right; hidden until the backend prices it.</summary>
    private static item_donate_UI Row(Transform card, int id, string name, float y)
    {
        // The slot keeps its place while the row inside it is switched on and off, so hiding one
        // row doesn't move the others.
        RectTransform slot = UiFactory.Rect(card, "Slot_" + id);
        Top(slot, 40f, y, 880f, 100f);
        Image bg = UiFactory.Image(slot.Transform, "Donate_" + id, UiFactory.WidgetColor);
        bg.RectTransform.Stretch();
        item_donate_UI row = bg.GameObject.AddComponent<item_donate_UI>();
        row.item = new Donate_items { id = id };
        row.nameDonate = UiFactory.Label(bg.Transform, "Name", name, 34f);
        Top(row.nameDonate.RectTransform, 24f, 10f, 420f, 80f);
        row.priceDonate = UiFactory.Label(bg.Transform, "Price", string.Empty, 32f, TextAnchor.MiddleRight);
        row.priceDonate.Color = MenuPanels.Gold;
        Top(row.priceDonate.RectTransform, 440f, 10f, 220f, 80f);
        Button buy = UiFactory.Button(bg.Transform, "Buy", "Buy", 30f);
        buy.GetComponent<Image>()!.Color = MenuPanels.Pay;
        Top(buy.RectTransform, 690f, 16f, 170f, 68f);
        row.button_purchase = buy;
        // The component sits on this same object and is switched off with it, so the row has to be
        // shown through a reference such as the shop's items.
        bg.GameObject.SetActive(false);
        return row;
    }

    /// <summary>
    /// Parented to the canvas and not to donatePanel, so closing the donate window doesn't hide
    /// this one. The buttons are returned because Build wires Continue and passes both on in
    /// MenuDonateParts.
    /// </summary>
    private static (EmailEnter Email, Button Buy, Button Cancel) EmailWindow(Transform canvas)
    {
        Image dim = UiFactory.Image(canvas, "EmailWindow", new Color(0f, 0f, 0f, 0.55f));
        dim.RectTransform.Stretch();
        Image card = UiFactory.Image(dim.Transform, "Card", new Color(0.1f, 0.11f, 0.15f, 1f));
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(820f, 440f), new Vector2(0f, 20f));
        Transform c = card.Transform;
        Top(UiFactory.Label(c, "Title", "Your e-mail", 46f).RectTransform, 40f, 26f, 740f, 60f);
        Label hint = UiFactory.Label(c, "Hint", "The payment page sends the receipt to this address.", 26f, TextAnchor.UpperLeft);
        hint.Color = MenuPanels.Muted;
        hint.WrapText = true;
        Top(hint.RectTransform, 40f, 96f, 740f, 70f);
        TextInput input = UiFactory.TextInput(c, "EmailInput", "name@example.com", 32f);
        input.CharacterLimit = 254;
        Top(input.GetComponent<RectTransform>()!, 40f, 180f, 740f, 70f);
        Button cancel = UiFactory.Button(c, "Cancel", "Cancel", 32f);
        cancel.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(280f, 80f), new Vector2(-160f, 36f));
        Button buy = UiFactory.Button(c, "Continue", "Go to payment", 32f);
        buy.GetComponent<Image>()!.Color = MenuPanels.Pay;
        buy.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(280f, 80f), new Vector2(160f, 36f));
        // EmailEnter lives on the dim, the object that is shown and hidden, so Cancel switches the
        // component off together with the window.
        EmailEnter email = dim.GameObject.AddComponent<EmailEnter>();
        email.emailInput = input;
        cancel.OnClick.AddListener(() => dim.GameObject.SetActive(false));
        dim.GameObject.SetActive(false);
        return (email, buy, cancel);
    }

    /// <summary>
    /// Measures from the parent's top-left corner with y growing downwards, hence the minus: the
    /// status label's x 40, y 92 become an offset of (40, -92).
    /// </summary>
    private static void Top(RectTransform rect, float x, float y, float width, float height) =>
        rect.Place(new Vector2(0f, 1f), new Vector2(width, height), new Vector2(x, -y));
}
