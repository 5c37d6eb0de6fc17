/*
 * Builds the menu's money-making widgets and hands them to the components that run them. Build
 * first makes the top bar buttons, the store, the reward panel and the update notice, and only
 * then ADS_menu, DailyRewardComponent and Game, because ADS_menu and Game are given finished
 * widgets. Both modal panels start hidden; Game receives them together with the claim button,
 * while their closing is wired here. Car names come from CarsManager, so the catalogue has to be
 * filled before Build runs for them to appear.
 */
using System.Globalization;
using System.Numerics;
using Overtake.Game.Foundation;
using Overtake.Game.Services;
using Overtake.Platform.Config;
using Overtake.Platform.Core;
using Overtake.Platform.Device;
using Overtake.Platform.Persistence;
using Overtake.Platform.UI;

namespace Overtake.Game.Scenes.Menu;

/// <summary>
/// The menu's money-making parts: the watch-an-ad and channel buttons in the top bar, the store panel (one
/// offer per store product, the store cars' offers and the restore button), the daily reward panel with its
/// seven day tiles, and the update notice. Both panels are modal and closed by their own buttons.
/// </summary>
public static class MenuMonetisation
{
    /// <summary>The products on the store panel's main card; the car products sit on the cars card.</summary>
    public static readonly string[] StoreProducts = ProductTable.All.Where(p => p.Car == null).Select(p => p.Id).ToArray();

    /// <summary>The store cars: resource name and product id (resource name + "_car").</summary>
    public static readonly string[] StoreCars = ProductTable.All.Where(p => p.Car != null).Select(p => p.Car!).ToArray();

    public static readonly Color TileColor = new(0.62f, 0.66f, 0.74f);
    public static readonly Color Ink = new(0.06f, 0.07f, 0.1f);

    /// <summary>
    /// The invariant format groups with commas whatever the device's language: 2000 becomes
    /// "2,000", like the amounts written by hand in the texts here.
    /// </summary>
    private static readonly NumberFormatInfo Grouped = CultureInfo.InvariantCulture.NumberFormat;

    /// <summary>Builds every part; the hooks are made after the garage and the shell, so they start after them.</summary>
    public static MenuMonetisationParts Build(Transform canvas, Transform topBar, Transform storePanel)
    {
        (Button freeMoney, Button channel) = TopBarButtons(topBar);
        (ShopItem2D[] items, InAppCarsButtons cars) = BuildStore(storePanel);

        (GameObject rewardPanel, Image[] tiles, Button claim, Button closeReward) = BuildRewardPanel(canvas);
        (GameObject updatePanel, Button closeUpdate) = BuildUpdateNotice(canvas);

        ADS_menu ads = new GameObject("ADS_menu").AddComponent<ADS_menu>();
        // The free-money button is handed over without a listener, while the channel button is
        // wired here straight to OpenTelegram.
        ads.freeMoneyButton = freeMoney;
        channel.OnClick.AddListener(ads.OpenTelegram);

        var rewardObject = new GameObject("DailyRewardComponent");
        // Inactive while the server address and storage keys are set, so the component doesn't
        // wake without them; activate it only after the last field.
        rewardObject.SetActive(false);
        DailyRewardComponent daily = rewardObject.AddComponent<DailyRewardComponent>();
        daily.serverUri = AppConfig.GetString(ConfigKeys.ServerUri);
        daily.localLastReceiveBonusTimeKey = ServiceKeys.LastReceiveBonusTime;
        daily.localDayInRowKey = Services.Game.DayInRowKey;
        daily.useLocalData = false;
        daily.localTime = 0;
        rewardObject.SetActive(true);

        // Written as Services.Game because inside this namespace a plain Game means the namespace
        // Overtake.Game, not the component. It is made last, when the panels, tiles and reward
        // component it refers to exist.
        Services.Game game = new GameObject("Game").AddComponent<Services.Game>();
        game.dailyReward = daily;
        game.panelReawards = rewardPanel;
        game.backGround = tiles;
        game.clam = claim;
        game.updatePanel = updatePanel;
        return new MenuMonetisationParts(ads, game, daily, cars, items, channel, closeReward, closeUpdate);
    }

    private static (Button FreeMoney, Button Channel) TopBarButtons(Transform bar)
    {
        // The +2,000 is fixed text and appears again in the update notice, so a change of the
        // amount has to be made in both.
        Button freeMoney = UiFactory.Button(bar, "FreeMoneyButton", "Watch an ad  <color=#FFD140>+2,000</color>", 30f);
        freeMoney.GetComponent<Image>()!.Color = MenuPanels.Pay;
        freeMoney.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(380f, 70f), new Vector2(-60f, 0f));

        // Only with a link to open: an empty setting hides it.
        Button channel = UiFactory.Button(bar, "ChannelButton", "News channel", 28f);
        channel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(240f, 70f), new Vector2(270f, 0f));
        // Hidden or not, the button is returned, so Build can bind its listener without a null
        // check.
        channel.GameObject.SetActive(AppConfig.GetString(ConfigKeys.SocialChannelUrl).Length > 0);
        return (freeMoney, channel);
    }

    /// <summary>
    /// The result lists the store products first, then the car offers. Those car offers are the
    /// same objects that InAppCarsButtons holds in carsShop, not copies.
    /// </summary>
    private static (ShopItem2D[] Items, InAppCarsButtons Cars) BuildStore(Transform panel)
    {
        var items = new List<ShopItem2D>();
        Image card = UiFactory.Image(panel, "StoreCard", MenuPanels.Card);
        card.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(640f, 800f), new Vector2(-40f, 10f));
        Transform c = card.Transform;
        Top(UiFactory.Label(c, "Title", "Store", 44f).RectTransform, 30f, 20f, 580f, 60f);
        Label hint = UiFactory.Label(c, "Hint", "Coin packs and ad removal", 28f);
        hint.Color = MenuPanels.Muted;
        Top(hint.RectTransform, 30f, 78f, 580f, 40f);
        for (int i = 0; i < StoreProducts.Length; i++)
        {
            // Rows are 104 high at a step of 114: the fifth starts at 584 and ends at 688, just
            // above the restore button at 712. A sixth would end at 802, over that button and past
            // the 800-high card.
            items.Add(OfferRow(c, StoreProducts[i], 128f + (i * 114f), withTexts: true));
        }

        Button restore = UiFactory.Button(c, "RestorePurchasesButton", "Restore purchases", 30f);
        Top(restore.RectTransform, 30f, 712f, 580f, 64f);

        Image carsCard = UiFactory.Image(panel, "StoreCarsCard", MenuPanels.Card);
        carsCard.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(560f, 400f), new Vector2(40f, 155f));
        Transform k = carsCard.Transform;
        Top(UiFactory.Label(k, "Title", "Store cars", 40f).RectTransform, 30f, 20f, 500f, 56f);
        Label pick = UiFactory.Label(k, "Hint", "Pick a car to see its offer", 26f);
        pick.Color = MenuPanels.Muted;
        Top(pick.RectTransform, 30f, 78f, 500f, 40f);

        var container = new GameObject("ButtonsParent", k);
        RectTransform area = container.AddComponent<RectTransform>();
        // One shared area for the car offers: CarOffer puts each at its top-left corner, so they
        // lie on top of one another and suit being shown one at a time. An offer is 150 high, so
        // it ends at 370 in the 400-high card.
        Top(area, 30f, 220f, 500f, 220f);
        var carOffers = new List<ShopItem2D>();
        var selects = new Button[StoreCars.Length];
        for (int i = 0; i < StoreCars.Length; i++)
        {
            string res = StoreCars[i];
            selects[i] = UiFactory.Button(k, "Select_" + res, CarName(res), 28f);
            // Buttons are 244 wide at a step of 256: the first spans 30 to 274, the second 286 to
            // 530. A third would start at 542 and leave the 560-wide card.
            Top(selects[i].RectTransform, 30f + (i * 256f), 130f, 244f, 70f);
            carOffers.Add(CarOffer(area.Transform, res));
        }

        InAppCarsButtons cars = carsCard.GameObject.AddComponent<InAppCarsButtons>();
        cars.carsShop = carOffers.ToArray();
        cars.ButtonsParent = container;
        // The restore button stands on the other card, but this component holds its object and
        // handles its click.
        cars.RestorePurchasesButton = restore.GameObject;
        restore.OnClick.AddListener(cars.RestorePurchases);
        for (int i = 0; i < StoreCars.Length; i++)
        {
            // A fresh local for each pass, so each listener keeps its own car. Reading
            // StoreCars[i] inside the lambda would use i at click time, when it equals
            // StoreCars.Length and is out of range.
            string res = StoreCars[i];
            selects[i].OnClick.AddListener(() => cars.OpenInAppCar(res));
        }

        items.AddRange(carOffers);
        return (items.ToArray(), cars);
    }

    /// <summary>One offer: name and description at the left, price and buy button at the right.</summary>
    private static ShopItem2D OfferRow(Transform parent, string productId, float y, bool withTexts)
    {
        Image row = UiFactory.Image(parent, "Offer_" + productId, UiFactory.WidgetColor);
        Top(row.RectTransform, 30f, y, 580f, 104f);
        ShopItem2D item = row.GameObject.AddComponent<ShopItem2D>();
        item.productID = productId;
        // Car offers pass false and leave productNameText and descriptionText unset; they add
        // labels of their own, which the item holds no reference to.
        if (withTexts)
        {
            item.productNameText = UiFactory.Label(row.Transform, "Name", string.Empty, 30f);
            Top(item.productNameText.RectTransform, 18f, 8f, 370f, 40f);
            item.descriptionText = UiFactory.Label(row.Transform, "Description", string.Empty, 22f, TextAnchor.UpperLeft);
            item.descriptionText.Color = MenuPanels.Muted;
            item.descriptionText.WrapText = true;
            Top(item.descriptionText.RectTransform, 18f, 50f, 370f, 52f);
        }

        item.priceText = UiFactory.Label(row.Transform, "Price", string.Empty, 28f, TextAnchor.MiddleRight);
        item.priceText.Color = MenuPanels.Gold;
        Top(item.priceText.RectTransform, 400f, 6f, 164f, 36f);
        Button buy = UiFactory.Button(row.Transform, "Buy", "Buy", 28f);
        buy.GetComponent<Image>()!.Color = MenuPanels.Pay;
        // Price and button both end at 564, 16 short of the row's right edge. No click listener is
        // added here; the item gets the button as a game object.
        Top(buy.RectTransform, 414f, 46f, 150f, 50f);
        item.buyButton = buy.GameObject;
        return item;
    }

    /// <summary>A store car's offer: the catalogue's name stands in the scene, the widget fills in price and buy button.</summary>
    private static ShopItem2D CarOffer(Transform area, string res)
    {
        // OfferRow lays the row out as a 580 by 104 list line; the Place call below replaces that
        // with 500 by 150 at the area's corner, so the y passed here has no lasting effect.
        ShopItem2D item = OfferRow(area, ProductTable.CarProduct(res), 0f, withTexts: false);
        RectTransform rect = item.GetComponent<RectTransform>()!;
        rect.Place(new Vector2(0f, 1f), new Vector2(500f, 150f), Vector2.Zero);
        Transform row = item.Transform;
        Top(UiFactory.Label(row, "CarName", CarName(res), 32f).RectTransform, 18f, 12f, 300f, 44f);
        Label about = UiFactory.Label(row, "About", "A car for your garage, yours for good.", 24f, TextAnchor.UpperLeft);
        about.Color = MenuPanels.Muted;
        about.WrapText = true;
        Top(about.RectTransform, 18f, 64f, 300f, 70f);
        // OfferRow sets priceText and buyButton whatever withTexts says, so neither is null here.
        // Both now end at 484, again 16 short of the row's edge.
        Top(item.priceText!.RectTransform, 320f, 12f, 164f, 40f);
        Top(item.buyButton!.GetComponent<RectTransform>()!, 334f, 76f, 150f, 56f);
        return item;
    }

    /// <summary>A full-window dim with a centred card under a coloured top edge; returns the dim and the card.</summary>
    private static (Image Dim, Transform Card) ModalCard(Transform canvas, string name, float dimAlpha, float cardAlpha, Color edgeColor)
    {
        Image dim = UiFactory.Image(canvas, name, new Color(0f, 0f, 0f, dimAlpha));
        dim.RectTransform.Stretch();
        Image card = UiFactory.Image(dim.Transform, "Card", new Color(0.08f, 0.09f, 0.12f, cardAlpha));
        // Both panels share this size. The reward tiles take 1134 of the 1240, so a narrower card
        // must still leave room for them.
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1240f, 600f), new Vector2(0f, 20f));
        Image edge = UiFactory.Image(card.Transform, "Edge", edgeColor);
        edge.RaycastTarget = false;
        edge.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(1240f, 6f), Vector2.Zero);
        return (dim, card.Transform);
    }

    private static (GameObject Panel, Image[] Tiles, Button Claim, Button Close) BuildRewardPanel(Transform canvas)
    {
        (Image dim, Transform c) = ModalCard(canvas, "DailyRewardPanel", 0.6f, 0.98f, MenuPanels.Gold);
        Label title = UiFactory.Label(c, "Title", "Daily reward", 52f, TextAnchor.MiddleCenter);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(1100f, 70f), new Vector2(0f, -28f));
        Label hint = UiFactory.Label(c, "Hint", "Come back every day: the prize grows for seven days in a row.", 28f, TextAnchor.MiddleCenter);
        hint.Color = MenuPanels.Muted;
        hint.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(1100f, 40f), new Vector2(0f, -104f));

        const float width = 150f;
        const float gap = 14f;
        // Left end of the tile row, from the card's centre: 7 times 150 plus 6 times 14 is 1134,
        // so left is -567. The first tile's centre is then -567 + 75 = -492 and the last one's
        // -492 + 6 times 164 = 492, which keeps the row centred.
        float left = -((7 * width) + (6 * gap)) / 2f;
        var tiles = new Image[7];
        for (int i = 0; i < tiles.Length; i++)
        {
            // Days count from 1 and the array from 0, so tiles[0] is day 1; code that gets the
            // array through Game has to shift the same way.
            int day = i + 1;
            Image tile = UiFactory.Image(c, "Day" + day, TileColor);
            tile.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(width, 230f), new Vector2(left + (width / 2f) + (i * (width + gap)), -170f));
            (string prize, string kind) = TileTexts(day);
            TileLabel(tile.Transform, "Day", "DAY " + day, 26f, 14f, 36f);
            // A car's name can be longer than a coin amount, so it gets size 28 instead of 36 to
            // fit the 138-wide label.
            TileLabel(tile.Transform, "Prize", prize, day == 7 && kind == "car" ? 28f : 36f, 84f, 60f);
            TileLabel(tile.Transform, "Kind", kind, 24f, 160f, 36f);
            tiles[i] = tile;
        }

        Button close = UiFactory.Button(c, "Close", "Close", 34f);
        close.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(300f, 84f), new Vector2(-170f, 40f));
        Button claim = UiFactory.Button(c, "Claim", "Claim", 38f);
        claim.GetComponent<Image>()!.Color = MenuPanels.Go;
        claim.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(300f, 84f), new Vector2(170f, 40f));

        // Claiming closes the panel too; the payout itself is bound when a day is offered.
        claim.OnClick.AddListener(() => dim.GameObject.SetActive(false));
        close.OnClick.AddListener(() => dim.GameObject.SetActive(false));
        dim.GameObject.SetActive(false);
        return (dim.GameObject, tiles, claim, close);
    }

    /// <summary>The prize of a day as the tile shows it; day 7 is the day car until it is owned.</summary>
    private static (string Prize, string Kind) TileTexts(int day)
    {
        // The car counts as owned once a stored key bears its resource name. This is read while
        // the menu is built, so a car gained later changes the tile only at the next build; day 7
        // then shows DayPrize(7) in coins.
        if (day == 7 && !Storage.HasKey(ADS_menu.DayCarResName))
        {
            return (CarName(ADS_menu.DayCarResName), "car");
        }

        return (ADS_menu.DayPrize(day).ToString("N0", Grouped), "coins");
    }

    private static void TileLabel(Transform tile, string name, string text, float size, float y, float height)
    {
        Label label = UiFactory.Label(tile, name, text, size, TextAnchor.MiddleCenter);
        label.Color = Ink;
        label.WrapText = true;
        label.RaycastTarget = false;
        // A margin of 6 on each side of the 150-wide tile leaves 138, so this width has to follow
        // the tile's.
        Top(label.RectTransform, 6f, y, 138f, height);
    }

    private static (GameObject Panel, Button Close) BuildUpdateNotice(Transform canvas)
    {
        // Darker and opaque, at the reward panel's size and place: on a first visit it hides that panel whole
        // until it is closed.
        (Image dim, Transform c) = ModalCard(canvas, "UpdatePanel", 0.82f, 1f, MenuPanels.Go);
        Label title = UiFactory.Label(c, "Title", "What's new", 52f, TextAnchor.MiddleCenter);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(860f, 70f), new Vector2(0f, -28f));
        Label version = UiFactory.Label(c, "Version", "Version " + AppInfo.Version, 28f, TextAnchor.MiddleCenter);
        version.Color = MenuPanels.Muted;
        version.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(860f, 40f), new Vector2(0f, -100f));
        // The version line follows AppInfo.Version, but this list is fixed text and has to be
        // edited by hand to match a new version.
        Label body = UiFactory.Label(
            c,
            "Text",
            "• A daily reward: a prize every day, seven days in a row.\n• Watch an ad for 2,000 coins from the top bar.\n• The store: coin packs, ad removal and store cars.",
            34f,
            TextAnchor.UpperLeft);
        body.WrapText = true;
        body.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(900f, 240f), new Vector2(0f, -180f));
        Button ok = UiFactory.Button(c, "Close", "OK", 36f);
        ok.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(260f, 84f), new Vector2(0f, 40f));
        // OK only hides the notice; nothing is stored here about its having been seen.
        ok.OnClick.AddListener(() => dim.GameObject.SetActive(false));
        dim.GameObject.SetActive(false);
        return (dim.GameObject, ok);
    }

    /// <summary>
    /// Falls back to the resource name in capitals when there is no CarsManager, no car with that
    /// resInName, or a null or empty carName: "abc" would show as "ABC". Callers copy the result
    /// into a label once, so later catalogue changes don't reach it.
    /// </summary>
    private static string CarName(string res) =>
        CarsManager.instance?.cars.Find(c => c.resInName == res)?.carName is { Length: > 0 } name ? name : res.ToUpperInvariant();

    /// <summary>Places a rectangle by its top-left corner inside its parent (y grows downwards).</summary>
    private static void Top(RectTransform rect, float x, float y, float width, float height) =>
        rect.Place(new Vector2(0f, 1f), new Vector2(width, height), new Vector2(x, -y));
}
