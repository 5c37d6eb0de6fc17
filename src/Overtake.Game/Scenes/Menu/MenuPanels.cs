/*
 * Builds the menu's widget tree in code and wires it to the shell and garage objects it is handed.
 * Build runs once per menu scene: it makes the canvas, then the top bar and the tabs, then one
 * panel per tab, and has a private builder or another class's builder fill each panel. Results
 * leave by two routes: widgets the running menu updates are stored in fields of the shell and in
 * the garage's density list, while the tabs, map buttons, tuning container and main canvas group
 * come back in a MenuLayout. Buttons that lead to another screen only turn its tab on.
 */
using System.Numerics;
using Overtake.Game.Foundation;
using Overtake.Game.Garage;
using Overtake.Game.Scenes.Run;
using Overtake.Platform.Core;
using Overtake.Platform.Persistence;
using Overtake.Platform.Rendering;
using Overtake.Platform.UI;

namespace Overtake.Game.Scenes.Menu;

/// <summary>
/// The menu's canvas: balance and distance at the top, a tab bar at the bottom, one faded panel per tab
/// (garage, car shop, tuning, race, settings), and the notice on top of everything.
/// </summary>
public static class MenuPanels
{
    /// <summary>
    /// The panel numbers index TabNames, the tabs array and shell.panels alike, so all three must
    /// keep the same order. They are not camera slots: the shop is panel 1 but uses MenuScene slot
    /// 2, tuning is panel 2 with slot 1, and store and online are swapped in the same way (5 and 6
    /// against 6 and 5).
    /// </summary>
    public const int HomePanel = 0;
    public const int ShopPanel = 1;

    /// <summary>The new cars (by resource name) the player has seen in the shop; the tab's badge shows only for others.</summary>
    public const string NewCarsSeenKey = "newCarsSeen";
    public const int TuningPanel = 2;
    public const int RacePanel = 3;
    public const int SettingsPanel = 4;
    public const int StorePanel = 5;
    public const int OnlinePanel = 6;

    /// <summary>The tuning menu's panel is built into this rectangle.</summary>
    public const string TuningContainerName = "TuningMenuContainer";

    /// <summary>
    /// One tab is made per name, so the length of this array sets the width of the tab bar. A new
    /// name also needs a panel constant, a Panel call in Build and an entry at the same position in
    /// shell.panels.
    /// </summary>
    public static readonly string[] TabNames = { "Garage", "Car shop", "Tuning", "Race", "Settings", "Store", "Online" };
    /// <summary>
    /// The position of a name is also the position of its toggle in the garage's carDensity list.
    /// </summary>
    public static readonly string[] DensityNames = { "Light", "Normal", "Heavy" };
    /// <summary>
    /// The position of a name is its index in ShopCarsUI.filter; the first one starts switched on.
    /// </summary>
    public static readonly string[] FilterNames = { "All", "New", "Ads", "Store" };

    public static readonly Color Gold = new(1f, 0.82f, 0.25f);
    public static readonly Color Muted = new(0.72f, 0.76f, 0.84f);
    public static readonly Color Card = new(0.08f, 0.09f, 0.12f, 0.88f);
    public static readonly Color Go = new(0.85f, 0.3f, 0.12f);
    public static readonly Color Pay = new(0.2f, 0.55f, 0.3f);

    private const float CardWidth = 640f;
    /// <summary>
    /// Usable width inside a card: 640 - 60 = 580, which leaves the 30 unit margin on both sides
    /// that the Top calls start from.
    /// </summary>
    private const float Inner = CardWidth - 60f;

    /// <summary>
    /// Needs both objects to exist already, because it writes into them as it goes. The order
    /// inside matters too: the tabs come before the panels, since each panel is bound to its
    /// toggle, and the top bar comes before the monetisation parts, which are built with it.
    /// </summary>
    public static MenuLayout Build(UI_GarageSystem shell, GarageSystem garage)
    {
        Canvas canvas = UiFactory.Canvas("MenuCanvas");
        RectTransform root = UiFactory.Rect(canvas.Transform, "MainMenu");
        root.Stretch();
        // This group sits on the root of the top bar, tabs and panels, so its alpha and input
        // settings reach all of them at once. The notice hangs directly on the canvas and stays
        // outside it. The orbit camera's component receives this group through the returned
        // layout.
        CanvasGroup mainMenu = root.GameObject.AddComponent<CanvasGroup>();

        Transform topBar = TopBar(root.Transform, shell);
        Toggle[] tabs = TabBar(root.Transform);

        RectTransform panelsRoot = UiFactory.Rect(root.Transform, "Panels");
        panelsRoot.Stretch();
        UI_menu_component home = Panel(panelsRoot, "GaragePanel", MenuScene.HomeSlot, tabs[HomePanel]);
        UI_menu_component shop = Panel(panelsRoot, "CarShopPanel", MenuScene.ShopSlot, tabs[ShopPanel]);
        UI_menu_component tuning = Panel(panelsRoot, "TuningPanel", MenuScene.TuningSlot, tabs[TuningPanel]);
        UI_menu_component race = Panel(panelsRoot, "RacePanel", MenuScene.RaceSlot, tabs[RacePanel]);
        UI_menu_component settings = Panel(panelsRoot, "SettingsPanel", MenuScene.SettingsSlot, tabs[SettingsPanel]);
        UI_menu_component store = Panel(panelsRoot, "StorePanel", MenuScene.StoreSlot, tabs[StorePanel]);
        UI_menu_component online = Panel(panelsRoot, "OnlineRoomPanel", MenuScene.OnlineSlot, tabs[OnlinePanel]);
        // Listed in the order of the panel constants, because the shell is given the shop as an
        // index into this list.
        shell.panels = new List<UI_menu_component> { home, shop, tuning, race, settings, store, online };
        shell.indexShopPanel = ShopPanel;

        BuildHome(home.Transform, tabs);
        shell.carShopUI = BuildShop(shop.Transform);
        // Left empty here: MenuScene hands the container to TuningMenuBuilder once Build has
        // returned, together with the tuning tab.
        RectTransform tuningContainer = UiFactory.Rect(tuning.Transform, TuningContainerName);
        tuningContainer.Stretch();
        Button[] maps = BuildRace(race.Transform, garage);
        SettingsWindow window = SettingsScreenBuilder.Build(settings.Transform, out Button close);
        // Between the top bar and the tabs; its rows are placed from the top, so the cut-off height is empty.
        RectTransform windowRect = window.GetComponent<RectTransform>()!;
        windowRect.SizeDelta = new Vector2(1640f, 800f);
        windowRect.AnchoredPosition = new Vector2(0f, 15f);
        // Goes through the home tab instead of touching the panels, so the toggle group switches
        // the settings tab off and both tabs' listeners run, just as if the player had pressed
        // Garage.
        close.OnClick.AddListener(() => tabs[HomePanel].IsOn = true);

        // The room screen connects while its tab is open and disconnects when another tab opens.
        Multiplayer.RoomManager rooms = RoomScreenBuilder.Build(online.Transform, RoomScreenBuilder.RegionCodes());
        online.activatePanel.AddListener(rooms.StartServer);
        online.diactivatePanel.AddListener(rooms.ExitServer);

        // The place the donate window takes; the store tab opens it.
        RectTransform donatePlace = UiFactory.Rect(panelsRoot.Transform, "DonatePanel");
        // Covers the whole panel area but has no tab and is not in shell.panels, so the tab
        // switching does not manage it. It starts inactive.
        donatePlace.Stretch();
        donatePlace.GameObject.SetActive(false);

        MenuMonetisationParts money = MenuMonetisation.Build(canvas.Transform, topBar, store.Transform);
        MenuDonateParts donate = MenuDonate.Build(canvas.Transform, donatePlace, store.Transform);
        // Built last so that it is the canvas's latest child and is drawn over the panels and the
        // windows made before it.
        BuildNotice(canvas.Transform, shell);
        return new MenuLayout(mainMenu, tabs, tuningContainer, maps) { Monetisation = money, Donate = donate };
    }

    /// <summary>
    /// Creates the bar and hands its two counters to the shell, which owns them from then on; the
    /// texts set here are only starting values. Returns the bar's transform so that the
    /// monetisation parts can be built with it.
    /// </summary>
    private static Transform TopBar(Transform parent, UI_GarageSystem shell)
    {
        Image bar = UiFactory.Image(parent, "TopBar", new Color(0.04f, 0.045f, 0.06f, 0.7f));
        // The bar is only a backdrop, so it must not catch the pointer; presses on its empty
        // stretches pass through.
        bar.RaycastTarget = false;
        bar.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(1920f, 110f), Vector2.Zero);
        Label title = UiFactory.Label(bar.Transform, "Title", "OVERTAKE", 60f);
        title.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(600f, 90f), new Vector2(50f, 0f));
        Image stripe = UiFactory.Image(bar.Transform, "Stripe", Go);
        stripe.RaycastTarget = false;
        stripe.RectTransform.Place(new Vector2(0f, 0f), new Vector2(300f, 5f), new Vector2(52f, 14f));

        shell.moneyCount = UiFactory.Label(bar.Transform, "MoneyCount", "0", 50f, TextAnchor.MiddleRight);
        shell.moneyCount.Color = Gold;
        shell.moneyCount.RectTransform.Place(new Vector2(1f, 1f), new Vector2(460f, 60f), new Vector2(-50f, -8f));
        shell.distanceCount = UiFactory.Label(bar.Transform, "DistanceCount", "0.0 km", 30f, TextAnchor.MiddleRight);
        shell.distanceCount.Color = Muted;
        // Stacked under the balance: that label covers 8 to 68 units below the bar's top, this one
        // 66 to 106, which still fits the bar's height of 110.
        shell.distanceCount.RectTransform.Place(new Vector2(1f, 1f), new Vector2(460f, 40f), new Vector2(-50f, -66f));
        return bar.Transform;
    }

    /// <summary>
    /// Makes one toggle per entry of TabNames, joined in a group so that turning one on turns the
    /// others off, and returns them in the same order. Knows nothing of the panels; Build ties the
    /// two together afterwards.
    /// </summary>
    private static Toggle[] TabBar(Transform parent)
    {
        const float width = 250f;
        const float gap = 14f;
        RectTransform bar = UiFactory.Rect(parent, "TabBar");
        // Gaps lie only between tabs, hence one fewer than the tabs. With seven names: 7 * 250 + 6
        // * 14 = 1834. The last tab starts at 6 * 264 = 1584 and so ends exactly at 1834.
        float total = (TabNames.Length * width) + ((TabNames.Length - 1) * gap);
        bar.Place(new Vector2(0.5f, 0f), new Vector2(total, 80f), new Vector2(0f, 30f));
        ToggleGroup group = bar.GameObject.AddComponent<ToggleGroup>();
        var tabs = new Toggle[TabNames.Length];
        for (int i = 0; i < TabNames.Length; i++)
        {
            Image bg = UiFactory.Image(bar.Transform, "Tab" + TabNames[i].Replace(" ", string.Empty), Card);
            bg.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(width, 80f), new Vector2(i * (width + gap), 0f));
            Image on = UiFactory.Image(bg.Transform, "Selected", new Color(0.2f, 0.6f, 1f, 0.9f));
            on.RaycastTarget = false;
            on.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(width, 6f), Vector2.Zero);
            Label text = UiFactory.Label(bg.Transform, "Label", TabNames[i], 32f, TextAnchor.MiddleCenter);
            text.RectTransform.Stretch(4f);
            Toggle t = bg.GameObject.AddComponent<Toggle>();
            t.TargetGraphic = bg;
            // The stripe is the toggle's own graphic, so it shows only on the tab that is on, with
            // no extra code to move it.
            t.Graphic = on;
            // Sets the starting tab without raising OnValueChanged, and before the toggle joins
            // the group, so the group meets just one toggle that is on.
            t.SetIsOnWithoutNotify(i == HomePanel);
            t.Group = group;
            tabs[i] = t;
        }

        // New cars wait in the shop: a pulsing badge on its tab says so.
        Image badge = UiFactory.Image(tabs[ShopPanel].Transform, "NewBadge", Go);
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(1f, 1f), new Vector2(74f, 32f), new Vector2(10f, 14f));
        Label badgeText = UiFactory.Label(badge.Transform, "Text", "NEW", 22f, TextAnchor.MiddleCenter);
        badgeText.RectTransform.Stretch();
        FadeAnimation pulse = badge.GameObject.AddComponent<FadeAnimation>();
        pulse.imageFade = badge;
        pulse.duration = 0.8f;
        pulse.minFade = 0.35f;
        // Once the shop was opened with these new cars in it, the badge stays off until another new car comes.
        string NewCars() => string.Join(",", (CarsManager.instance?.cars ?? new List<iCarInfo>()).Where(c => c.newCar).Select(c => c.resInName));
        string news = NewCars();
        // The whole string is compared with the stored one. If "a" was stored and the list now
        // gives "a,b", the badge shows; the same goes for any other difference, including order.
        badge.GameObject.SetActive(news.Length > 0 && Storage.GetString(NewCarsSeenKey) != news);
        tabs[ShopPanel].OnValueChanged.AddListener(on =>
        {
            if (on && badge.GameObject.ActiveSelf)
            {
                // The names are gathered again at this moment, so what is stored is the set on
                // offer when the shop opens, not the one from when the menu was built. The check
                // above keeps later visits from writing to storage, as the badge is then inactive.
                Storage.SetString(NewCarsSeenKey, NewCars());
                Storage.Save();
                badge.GameObject.SetActive(false);
            }
        });
        return tabs;
    }

    /// <summary>
    /// Makes a full-size panel bound to its tab and camera slot. The caller fills it with widgets.
    /// </summary>
    private static UI_menu_component Panel(RectTransform parent, string name, int slot, Toggle tab)
    {
        RectTransform rect = UiFactory.Rect(parent.Transform, name);
        rect.Stretch();
        CanvasGroup group = rect.GameObject.AddComponent<CanvasGroup>();
        // All panels lie on top of each other, so each one starts invisible and inert. Alpha alone
        // would not do: a transparent panel that still blocks raycasts would swallow presses meant
        // for the one on show.
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        UI_menu_component panel = rect.GameObject.AddComponent<UI_menu_component>();
        panel.group = group;
        panel.cinemaMachineIndex = slot;
        panel.toggle = tab;
        return panel;
    }

    /// <summary>
    /// Anchors the card to the middle of the right edge, 40 units in, and shifts it up by y. The
    /// home, shop and race cameras aim so that the car shows left of centre, which leaves this side
    /// free.
    /// </summary>
    private static Image CardAt(Transform parent, string name, float height, float y = 0f)
    {
        Image card = UiFactory.Image(parent, name, Card);
        card.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(CardWidth, height), new Vector2(-40f, y));
        return card;
    }

    private static void BuildHome(Transform panel, Toggle[] tabs)
    {
        Image card = CardAt(panel, "GarageCard", 470f, 40f);
        Transform c = card.Transform;
        Label title = UiFactory.Label(c, "Title", "Garage", 44f);
        Top(title.RectTransform, 30f, 24f, Inner, 60f);
        Label hint = UiFactory.Label(c, "Hint", "Buy and pick your car in the car shop, paint it in tuning, then choose a map and drive.", 28f, TextAnchor.UpperLeft);
        hint.Color = Muted;
        hint.WrapText = true;
        Top(hint.RectTransform, 30f, 96f, Inner, 110f);

        Button drive = UiFactory.Button(c, "Drive", "DRIVE", 44f);
        drive.GetComponent<Image>()!.Color = Go;
        Top(drive.RectTransform, 30f, 226f, Inner, 100f);
        drive.OnClick.AddListener(() => tabs[RacePanel].IsOn = true);

        // The rev band of the car on show.
        Label rev = UiFactory.Label(c, "EngineCaption", "Engine", 26f);
        rev.Color = Muted;
        Top(rev.RectTransform, 30f, 356f, 140f, 40f);
        Image back = UiFactory.Image(c, "Tachometer", new Color(0.16f, 0.18f, 0.22f));
        back.RaycastTarget = false;
        // The bar starts where the caption ends (30 + 140 = 170) and is 580 - 140 = 440 wide, so
        // it ends at 610, level with the other rows.
        Top(back.RectTransform, 170f, 364f, Inner - 140f, 24f);
        Image fill = UiFactory.Image(back.Transform, "Fill", Go);
        fill.RaycastTarget = false;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        // Starts empty; the CarSalonTahometr below holds this image, and ShowroomTachometerLink
        // holds that component in turn.
        fill.FillAmount = 0f;
        fill.RectTransform.Stretch();
        CarSalonTahometr tach = card.GameObject.AddComponent<CarSalonTahometr>();
        tach.tahometr = fill;
        card.GameObject.AddComponent<ShowroomTachometerLink>().tachometer = tach;

        Label orbit = UiFactory.Label(panel, "OrbitHint", "Drag to look around the car", 26f, TextAnchor.MiddleCenter);
        orbit.Color = Muted;
        orbit.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(700f, 40f), new Vector2(0f, 130f));
    }

    /// <summary>
    /// Builds the shop's widgets and returns them gathered in a ShopCarsUI, which Build stores in
    /// the shell. The texts stay empty and the list has no rows yet, since no car is known here.
    /// </summary>
    private static ShopCarsUI BuildShop(Transform panel)
    {
        var ui = new ShopCarsUI
        {
            newCarsColor = new Color(0.14f, 0.38f, 0.26f, 0.95f),
            vipCarsColor = new Color(0.45f, 0.36f, 0.1f, 0.95f),
            adsCarsColor = new Color(0.16f, 0.27f, 0.48f, 0.95f),
        };
        Image card = CardAt(panel, "CarShopCard", 800f, 10f);
        Transform c = card.Transform;
        Label title = UiFactory.Label(c, "Title", "Car shop", 30f);
        title.Color = Muted;
        Top(title.RectTransform, 30f, 18f, Inner, 40f);
        ui.carName = UiFactory.Label(c, "CarName", string.Empty, 44f);
        Top(ui.carName.RectTransform, 30f, 58f, Inner, 60f);
        ui.maxSpeed = UiFactory.Label(c, "MaxSpeed", string.Empty, 28f);
        ui.maxSpeed.Color = Muted;
        Top(ui.maxSpeed.RectTransform, 30f, 122f, 280f, 40f);
        ui.power = UiFactory.Label(c, "Power", string.Empty, 28f);
        ui.power.Color = Muted;
        Top(ui.power.RectTransform, 320f, 122f, 280f, 40f);

        var filters = new Toggle[FilterNames.Length];
        for (int i = 0; i < filters.Length; i++)
        {
            // No group is passed, so nothing here makes the filters exclude one another. Four of
            // them fit the card: the last starts at 30 + 3 * 146 = 468 and ends at 608.
            Toggle f = UiFactory.Toggle(c, "Filter" + FilterNames[i], FilterNames[i], null, i == 0);
            Top(f.RectTransform, 30f + (i * 146f), 176f, 140f, 48f);
            filters[i] = f;
        }

        ui.filter = filters;
        ScrollRect list = UiFactory.ScrollList(c, "CarsList", out RectTransform content, 10f);
        list.GetComponent<Image>()!.Color = new Color(0.05f, 0.055f, 0.07f, 0.9f);
        Top(list.GetComponent<RectTransform>()!, 30f, 236f, Inner, 410f);
        ui.contentListCar = content.Transform;

        var templates = new GameObject("Templates", c);
        // The row template lives under an inactive parent, so it is not shown itself. Its own
        // active flag stays on; only the parent hides it.
        templates.SetActive(false);
        ui.carInfoButton = ListButtonTemplate(templates.Transform);

        ui.carSelectedPrice = UiFactory.Label(c, "CarSelectedPrice", string.Empty, 42f);
        ui.carSelectedPrice.Color = Gold;
        Top(ui.carSelectedPrice.RectTransform, 30f, 664f, 290f, 60f);
        ui.adsWatched = UiFactory.Label(c, "AdsWatched", string.Empty, 30f);
        ui.adsWatched.Color = Muted;
        Top(ui.adsWatched.RectTransform, 30f, 722f, 290f, 50f);

        ui.buyCar = UiFactory.Button(c, "BuyCar", "Buy", 38f);
        ui.buyCar.GetComponent<Image>()!.Color = Pay;
        // Buy, Select and the ad button share this one rectangle, so only one of them should be
        // active at a time. Select is the one left active at the start.
        Top(ui.buyCar.RectTransform, 330f, 668f, 280f, 100f);
        ui.selectCar = UiFactory.Button(c, "SelectCar", "Select", 38f);
        ui.selectCar.GetComponent<Image>()!.Color = UiFactory.AccentColor;
        Top(ui.selectCar.RectTransform, 330f, 668f, 280f, 100f);
        ui.adsOnly = UiFactory.Button(c, "AdsOnly", "Watch an ad", 34f);
        ui.adsOnly.GetComponent<Image>()!.Color = ui.adsCarsColor;
        Top(ui.adsOnly.RectTransform, 330f, 668f, 280f, 100f);
        ui.buyCar.GameObject.SetActive(false);
        ui.adsOnly.GameObject.SetActive(false);
        return ui;
    }

    /// <summary>
    /// Builds the pattern for one row of the car list: picture, name and price, with the parts to
    /// fill in stored in its UI_carShopButton. The row is 560 wide, 20 less than the list it goes
    /// into.
    /// </summary>
    private static GameObject ListButtonTemplate(Transform parent)
    {
        Image bg = UiFactory.Image(parent, "CarInfoButton", UiFactory.WidgetColor);
        bg.RectTransform.SizeDelta = new Vector2(Inner - 20f, 112f);
        Button b = bg.GameObject.AddComponent<Button>();
        b.TargetGraphic = bg;
        UI_carShopButton info = bg.GameObject.AddComponent<UI_carShopButton>();

        Image iconBack = UiFactory.Image(bg.Transform, "IconBack", new Color(0.75f, 0.78f, 0.84f));
        // The images laid over the row ignore the pointer, so that a press on the picture or the
        // price still reaches the row's button.
        iconBack.RaycastTarget = false;
        iconBack.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(168f, 96f), new Vector2(8f, 0f));
        info.carImage = UiFactory.Image(iconBack.Transform, "Icon", Color.White);
        info.carImage.RaycastTarget = false;
        info.carImage.PreserveAspect = true;
        info.carImage.RectTransform.Stretch(2f);

        info.carName = UiFactory.Label(bg.Transform, "CarName", string.Empty, 30f);
        info.carName.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(230f, 100f), new Vector2(190f, 0f));

        Image badge = UiFactory.Image(bg.Transform, "CarPrice", new Color(0.05f, 0.06f, 0.08f, 0.85f));
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(130f, 52f), new Vector2(-12f, 0f));
        // The whole badge is stored, not just its text: the price label is its child, so switching
        // this object off removes both.
        info.carPrice = badge.GameObject;
        info.price = UiFactory.Label(badge.Transform, "Price", string.Empty, 28f, TextAnchor.MiddleCenter);
        info.price.Color = Gold;
        info.price.RectTransform.Stretch(4f);
        return bg.GameObject;
    }

    /// <summary>
    /// Fills the race card and returns the map buttons in map order. The traffic toggles are not
    /// returned but handed straight to the garage.
    /// </summary>
    private static Button[] BuildRace(Transform panel, GarageSystem garage)
    {
        Image card = CardAt(panel, "RaceCard", 700f, 20f);
        Transform c = card.Transform;
        Label title = UiFactory.Label(c, "Title", "Choose a map", 44f);
        Top(title.RectTransform, 30f, 24f, Inner, 60f);
        Label traffic = UiFactory.Label(c, "TrafficCaption", "Traffic", 28f);
        traffic.Color = Muted;
        Top(traffic.RectTransform, 30f, 100f, Inner, 40f);

        RectTransform row = UiFactory.Rect(c, "Density");
        Top(row, 30f, 146f, Inner, 52f);
        ToggleGroup group = row.GameObject.AddComponent<ToggleGroup>();
        for (int i = 0; i < DensityNames.Length; i++)
        {
            Toggle t = UiFactory.Toggle(row.Transform, "Density" + DensityNames[i], DensityNames[i], group, false);
            t.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(190f, 48f), new Vector2(i * 196f, 0f));
            // Appends, so a toggle's index matches DensityNames only if the garage's list was
            // empty before. No density is switched on here; the group merely keeps the choice to
            // one.
            garage.carDensity.Add(t);
        }

        // Maps 0 and 1 are the same road by day and by night, map 2 the autobahn.
        string[] names = { ScriptLocalization.mapNameA, ScriptLocalization.mapNameA + " (night)", ScriptLocalization.mapNameB };
        // Runs parallel to names: names gives the text shown at first, terms the key set on the
        // label. The loop counts names only, so a new map needs an entry in both arrays, or
        // terms[i] runs out of range.
        string[] terms = { "Тарвелис", "{0} (night)", "Немецкий автобан" };
        var maps = new Button[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // A copy for the click handler. The handlers would otherwise share the loop variable,
            // which stands at 3 once the loop is done, and all the buttons would ask for map 3.
            int map = i;
            Button b = UiFactory.Button(c, "Map" + i, names[i], 38f);
            b.GetComponentInChildren<Label>(true)?.SetTerm(terms[i], ScriptLocalization.mapNameA);
            // Rows are 140 apart and 116 high, so the three start at 240, 380 and 520. The last
            // ends at 636, inside the card's 700; a fourth would end at 776 and need a taller
            // card.
            Top(b.RectTransform, 30f, 240f + (i * 140f), Inner, 116f);
            b.OnClick.AddListener(() => garage.playTest(map));
            // A map without a picture simply keeps its text-only button.
            if (Resources.Load<Texture2D>(MapScene.PicturePath(map)) is { } picture)
            {
                // The map seen from above, as the map icon tool rendered it.
                Image icon = UiFactory.Image(b.Transform, "Picture", Color.White, new Sprite(picture, picture.Name));
                icon.RaycastTarget = false;
                icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(108f, 108f), new Vector2(8f, 0f));
            }

            maps[i] = b;
        }

        return maps;
    }

    /// <summary>
    /// Builds the message box and gives the shell its text and its object, which is all that is
    /// needed to show a message: set the text, then activate the panel.
    /// </summary>
    private static void BuildNotice(Transform canvas, UI_GarageSystem shell)
    {
        Image panel = UiFactory.Image(canvas, "PushPanel", new Color(0.08f, 0.09f, 0.12f, 0.97f));
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(760f, 300f), new Vector2(0f, 60f));
        Image edge = UiFactory.Image(panel.Transform, "Edge", Go);
        edge.RaycastTarget = false;
        edge.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(760f, 6f), Vector2.Zero);
        shell.pushText = UiFactory.Label(panel.Transform, "PushText", string.Empty, 40f, TextAnchor.MiddleCenter);
        shell.pushText.WrapText = true;
        shell.pushText.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(680f, 150f), new Vector2(0f, -30f));
        Button ok = UiFactory.Button(panel.Transform, "Close", "OK", 36f);
        ok.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(240f, 80f), new Vector2(0f, 30f));
        // OK only deactivates the box, so the same object can be shown again for the next message.
        ok.OnClick.AddListener(() => panel.GameObject.SetActive(false));
        shell.pushPanel = panel.GameObject;
        panel.GameObject.SetActive(false);
    }

    /// <summary>Places a rectangle by its top-left corner inside a card (y grows downwards).</summary>
    private static void Top(RectTransform rect, float x, float y, float width, float height) =>
        rect.Place(new Vector2(0f, 1f), new Vector2(width, height), new Vector2(x, -y));
}
