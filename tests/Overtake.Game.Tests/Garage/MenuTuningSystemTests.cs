/*
 * Drives the menu's tuning page through its real controls and checks what the player sees, what is
 * charged and what is stored. BuildMenu sets the balance, builds the scene from TuningFixture's
 * catalogue and template, lets one frame run so the garage has a car, then opens the panel; it has
 * to run before the ui, car, open and shop fields are used. The tests then open a sub-page, change
 * a control to get a preview, and either pay, lack the money or go back. Results are read from
 * Storage, the car's materials and wheels, and the log.
 */
using Overtake.Game.Foundation;
using Overtake.Game.Garage;
using Overtake.Game.Scenes;
using Overtake.Game.Scenes.Menu;
using Overtake.Platform.Core;
using Overtake.Platform.Persistence;
using Overtake.Platform.Rendering;
using Overtake.Platform.UI;
using Overtake.Platform.Vehicles;
using Overtake.Sandbox.UI;

namespace Overtake.Game.Tests.Garage;

public sealed class MenuTuningSystemTests : GameTestScope
{
    /// <summary>
    /// Prices and stored records are compared as text, such as "0.55" and "0.3|0.18|1|0.5", so the
    /// culture is fixed; one with a decimal comma would write other texts.
    /// </summary>
    private readonly CultureScope culture = new("en-US");
    private CarAndTuningInfo car = null!;
    private TuningUI ui = null!;
    private Toggle open = null!;
    private Toggle shop = null!;
    private GameObject notice = null!;
    private Label noticeText = null!;
    private GameObject[] slots = [];

    public MenuTuningSystemTests() => TuningFixture.Register();

    public override void Dispose()
    {
        culture.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Read from the static instance at each use, so it is valid once BuildMenu has created the
    /// component.
    /// </summary>
    private MenuTuningSystem Menu => MenuTuningSystem.instance!;

    private int Balance => Storage.GetInt("Money");

    /// <summary>The menu scene's tuning half: the car on show, the shell with the tuning panel, the menu.</summary>
    private void BuildMenu(int money)
    {
        // The balance is stored before the scene exists, so whichever component reads it while
        // waking finds the test's amount.
        Storage.SetInt("Money", money);
        TuningFixture.BuildMenu(_ =>
        {
            TuningFixture.Catalogue();
            new GameObject("Money").AddComponent<MoneySystem>();
            new GameObject("Garage").AddComponent<GarageSystem>();

            Canvas canvas = UiFactory.Canvas("MenuCanvas");
            open = UiFactory.Toggle(canvas.Transform, "TuningToggle", "Tuning");
            shop = UiFactory.Toggle(canvas.Transform, "ShopToggle", "Shop");
            UI_menu_component shopPanel = shop.GameObject.AddComponent<UI_menu_component>();
            shopPanel.toggle = shop;
            noticeText = UiFactory.Label(canvas.Transform, "NoticeText", string.Empty);
            notice = noticeText.GameObject;
            notice.SetActive(false);
            // One slot for each entry in the eight-value list that the first test compares; the
            // slots' active flags show which camera state is chosen.
            slots = Enumerable.Range(0, 8).Select(i => new GameObject("Slot" + i)).ToArray();

            UI_GarageSystem shell = new GameObject("Shell").AddComponent<UI_GarageSystem>();
            shell.tuningUI = ui = TuningMenuBuilder.Build(canvas.Transform, open);
            shell.panels.Add(shopPanel);
            // Position of shopPanel in shell.panels, where it is the sole entry. A refused
            // purchase is recognised by that panel's toggle turning on, so index and list must
            // agree.
            shell.indexShopPanel = 0;
            shell.pushPanel = notice;
            shell.pushText = noticeText;
            shell.cinemaMachineStatus = slots;

            new GameObject("Tuning").AddComponent<MenuTuningSystem>();
        });
        // The garage needs this frame to start and choose its car; without it activeCar below
        // could still be null.
        Step();

        // The garage put the catalogue's first car on show when it started.
        car = GarageSystem.instance!.activeCar!;
        // Opening goes through the toggle, as a player would do it, and comes last because the
        // pages show values of the car on show.
        open.IsOn = true;
    }

    private static bool Shown(Component? c) => c != null && c.GameObject.ActiveInHierarchy;

    /// <summary>Opens a sub-page and lets a frame pass, as the player sees it before tapping.</summary>
    private void OpenPage(string opener)
    {
        UiTestDriver.Click(ui.mainPanel!.Transform.Find(opener)!.GameObject.GetComponent<Button>()!);
        Step();
    }

    /// <summary>
    /// Passing true includes inactive objects, so the items are found even while the wheel page is
    /// closed, as in the first test.
    /// </summary>
    private List<TuningItemUI> Items() => ui.contentWheelList!.GameObject.GetComponentsInChildren<TuningItemUI>(true);

    /// <summary>
    /// Checks the traces of a refused purchase: the same balance, the notice with its text, the
    /// shop toggle switched on and the log entry. Storage is left to the caller, because the key
    /// differs by purchase.
    /// </summary>
    private void AssertRefused(int balanceBefore)
    {
        Assert.Equal(balanceBefore, Balance);
        Assert.True(notice.ActiveSelf);
        Assert.Equal(ScriptLocalization.noMoney, noticeText.Text);
        Assert.True(shop.IsOn);
        Assert.True(Logs.Contains("NotMoney"));
    }

    [Fact]
    public void OpeningTheMenuShowsTheFirstPageAndBuildsTheWheelListOnce()
    {
        BuildMenu(10000);

        // step: the panel, the first page and the tuning camera
        Assert.True(ui.mainPanel!.ActiveInHierarchy);
        Assert.All(ui.childsPanel, p => Assert.False(p.ActiveSelf));
        Assert.False(Shown(ui.backChildsPanel));
        // Just the second slot is active, which is the one for the open tuning panel.
        Assert.Equal([false, true, false, false, false, false, false, false], slots.Select(s => s.ActiveSelf));
        Assert.False(ui.paint!.GameObject.ActiveSelf);
        Assert.False(ui.buySuspensionChange!.GameObject.ActiveSelf);
        Assert.Equal("3000", ui.buySuspencionPriceText!.Text);

        // step: one item per catalogue wheel with its price and, where there is one, its icon
        List<TuningItemUI> items = Items();
        Assert.Equal([0, 1, 2], items.Select(i => i.indexItem));
        Assert.Equal(["0", "2000", "3500"], items.Select(i => i.priceText!.Text));
        Assert.Null(items[0].iconTuning!.Sprite);
        Assert.False(items[0].iconTuning!.Enabled);
        Assert.Same(TuningFixture.Icon, items[1].iconTuning!.Sprite!.Texture);
        Assert.True(items[1].iconTuning!.Enabled);
        Assert.False(ui.itemSimple!.ActiveSelf);

        // step: closing and opening again keeps the one list
        open.IsOn = false;
        // The toggle hides the panel's parent rather than mainPanel itself, so the check looks one
        // level up.
        Assert.False(ui.mainPanel.Transform.Parent!.GameObject.ActiveSelf);
        open.IsOn = true;
        // A list rebuilt on the second opening would hold six items here.
        Assert.Equal(3, Items().Count);
    }

    [Theory]
    [InlineData("Body", colorStaus.fullBody, 5000, "_fb_color")]
    [InlineData("WheelPaint", colorStaus.wheels, 1500, "_wheels_color")]
    [InlineData("Windows", colorStaus.window, 2000, "_window_color")]
    public void PayingForAPaintChargesTheTargetsPriceAndStoresIt(string toggle, colorStaus target, int price, string suffix)
    {
        BuildMenu(10000);
        OpenPage("OpenPaint");

        // step: choose the target; only the windows show the alpha slider
        Toggle choice = ui.childsPanel[0].Transform.Find(toggle)!.GameObject.GetComponent<Toggle>()!;
        // A click on a toggle flips it, so the target that is already chosen when the page opens
        // is left alone.
        if (!choice.IsOn)
        {
            UiTestDriver.Click(choice);
        }

        Assert.Equal(target, Menu.activePaintStatus);
        Assert.Equal(target == colorStaus.window, ui.sliderAlphaPanel!.ActiveInHierarchy);
        Assert.Equal(price.ToString(), ui.pricePaint!.Text);
        Assert.False(ui.paint!.GameObject.ActiveSelf);

        // step: a slider change previews on the target's material and offers to pay
        ui.metallic!.Value = 0.55f;
        Material previewed = target switch
        {
            colorStaus.wheels => car.wheelMaterial!,
            colorStaus.window => car.windowMaterial!,
            _ => car.bodyMaterial!,
        };
        Assert.Same(previewed, Menu.activeMaterial);
        Assert.Equal(0.55f, previewed.GetFloat("_Metallic"));
        Assert.True(ui.paint.GameObject.ActiveSelf);

        // step: pay
        UiTestDriver.Click(ui.paint);
        Assert.Equal(10000 - price, Balance);
        string stored = Storage.GetString(TuningFixture.Key(suffix));
        // A record is red, green, blue, metallic, smoothness, and the windows add alpha after
        // blue. That gives 5 or 6 fields, and metallic is second from the end in both, hence the
        // index ^2 below.
        Assert.Equal(target == colorStaus.window ? 6 : 5, stored.Split('|').Length);
        Assert.Equal("0.55", stored.Split('|')[^2]);
        Assert.False(ui.paint.GameObject.ActiveSelf);
        Assert.True(Logs.Contains("Paint Car"));

        // step: the stored paint is what the car shows after a reload
        ui.backChildsPanel!.Press();
        // Going back reapplies the stored look. The value survives because it was paid for; the
        // refused case below shows an unpaid one being replaced.
        Assert.Equal(0.55f, previewed.GetFloat("_Metallic"));
    }

    [Theory]
    [InlineData("Body", 5000)]
    [InlineData("WheelPaint", 1500)]
    [InlineData("Windows", 2000)]
    public void WithoutEnoughMoneyAPaintIsRefusedAndItsPreviewDroppedOnGoingBack(string toggle, int price)
    {
        // One unit short of the price, for example 4999 for the body at 5000, so the test sits
        // right on the edge of what can be paid.
        BuildMenu(price - 1);
        OpenPage("OpenPaint");
        Toggle choice = ui.childsPanel[0].Transform.Find(toggle)!.GameObject.GetComponent<Toggle>()!;
        if (!choice.IsOn)
        {
            UiTestDriver.Click(choice);
        }

        Material previewed = Menu.activeMaterial!;
        // Taken before the slider moves, since this is the value that going back has to bring
        // back.
        float before = previewed.GetFloat("_Smoothness");
        ui.smoothness!.Value = 0.05f;
        UiTestDriver.Click(ui.paint!);

        // step: the notice, the shop panel, nothing stored; the preview stays until the look is reloaded
        AssertRefused(price - 1);
        // All three keys are checked, so a refused paint stored under another target's key would
        // be noticed as well.
        Assert.False(Storage.HasKey(TuningFixture.Key("_fb_color")));
        Assert.False(Storage.HasKey(TuningFixture.Key("_wheels_color")));
        Assert.False(Storage.HasKey(TuningFixture.Key("_window_color")));
        Assert.Equal(0.05f, previewed.GetFloat("_Smoothness"));

        ui.backChildsPanel!.Press();
        Assert.Equal(before, previewed.GetFloat("_Smoothness"), 5);
    }

    [Fact]
    public void ChoosingAnotherTargetDropsThePaintPreview()
    {
        BuildMenu(10000);
        OpenPage("OpenPaint");
        // No target is chosen first: the body is the one in force when the page opens, so the
        // colour lands on bodyMaterial.
        ui.colorPicker!.CurrentColor = new Color(1f, 0f, 0f);
        Assert.Equal(new Color(1f, 0f, 0f), car.bodyMaterial!.Color);

        UiTestDriver.Click(ui.childsPanel[0].Transform.Find("Windows")!.GameObject.GetComponent<Toggle>()!);

        // The template paint has alpha 0.5, but the menu shows the body opaque, so the expected
        // colour is the same red, green and blue with alpha 1.
        Assert.Equal(TuningFixture.TemplatePaint.WithAlpha(1f), car.bodyMaterial.Color);
        Assert.False(ui.paint!.GameObject.ActiveSelf);
        // Nothing is stored for the windows, so the slider takes the alpha of the catalogue's
        // default window colour, 0.6.
        Assert.Equal(TuningFixture.WindowDefault.a, ui.alpha!.Value, 5);
    }

    [Fact]
    public void TappingWheelsPreviewsThemAndPayingStoresTheLastTapped()
    {
        BuildMenu(10000);
        OpenPage("OpenWheels");
        List<TuningItemUI> items = Items();

        // step: the stored wheel (the factory one) offers nothing to pay
        UiTestDriver.Click(items[1].button!);
        Assert.False(ui.buyWheels!.GameObject.ActiveSelf);
        Assert.All(TuningFixture.WheelMeshesOf(car), m => Assert.Same(TuningFixture.WheelMeshes[1], m));

        // step: another wheel shows on the car with its price
        UiTestDriver.Click(items[0].button!);
        UiTestDriver.Click(items[2].button!);
        Assert.True(ui.buyWheels.GameObject.ActiveSelf);
        Assert.Equal("3500", ui.wheelPrice!.Text);
        Assert.All(TuningFixture.WheelMeshesOf(car), m => Assert.Same(TuningFixture.WheelMeshes[2], m));

        // step: paying stores it
        UiTestDriver.Click(ui.buyWheels);
        Assert.Equal(6500, Balance);
        Assert.Equal(2, Storage.GetInt(TuningFixture.Key("_wheel_index")));
        Assert.False(ui.buyWheels.GameObject.ActiveSelf);
    }

    [Fact]
    public void AWheelThatIsNotPaidForIsRefusedAndDroppedOnGoingBack()
    {
        // Wheel 2 costs 3500, so the balance is one short.
        BuildMenu(3499);
        OpenPage("OpenWheels");
        UiTestDriver.Click(Items()[2].button!);
        UiTestDriver.Click(ui.buyWheels!);

        AssertRefused(3499);
        Assert.False(Storage.HasKey(TuningFixture.Key("_wheel_index")));

        ui.backChildsPanel!.Press();
        // The preview must leave neither the selected index nor the meshes behind; both return to
        // start wheel 1.
        Assert.Equal(1, car.SelectedWheel);
        Assert.All(TuningFixture.WheelMeshesOf(car), m => Assert.Same(TuningFixture.WheelMeshes[1], m));
        Assert.True(ui.mainPanel!.ActiveSelf);
    }

    [Fact]
    public void ASuspensionSliderChangesOnlyItsValueUntilPaidAndGoingBackRestoresIt()
    {
        BuildMenu(10000);
        OpenPage("OpenSuspension");
        List<VehicleWheel> wheels = car.vehicle!.Wheels;

        // step: the sliders show the stored values
        Assert.Equal(
            [TuningFixture.Height.X, TuningFixture.Height.Y, TuningFixture.Camber.X, TuningFixture.Camber.Y],
            new[] { ui.susFrontHeight!.Value, ui.susBackHeight!.Value, ui.susFrontToe!.Value, ui.susBackToe!.Value });

        // step: moving the rear camber leaves the other three values as they are
        ui.susBackToe.Value = 3f;
        // The fixture lists the wheels as front left, front right, rear left, rear right, so each
        // axle shows up as a pair of equal values.
        Assert.Equal([0.15f, 0.15f, 0.18f, 0.18f], wheels.Select(w => w.SuspensionDistance));
        Assert.Equal([1f, 1f, 3f, 3f], wheels.Select(w => w.Camber));
        Assert.True(ui.buySuspensionChange!.GameObject.ActiveSelf);

        // step: going back drops the preview
        ui.backChildsPanel!.Press();
        Assert.Equal([1f, 1f, 0.5f, 0.5f], wheels.Select(w => w.Camber));
        Assert.False(ui.buySuspensionChange.GameObject.ActiveSelf);
        Assert.False(Storage.HasKey(TuningFixture.Key("_susp")));

        // step: a paid change is stored as the wheels show it
        OpenPage("OpenSuspension");
        ui.susFrontHeight.Value = 0.3f;
        UiTestDriver.Click(ui.buySuspensionChange);
        Assert.Equal(7000, Balance);
        // The order is front height, rear height, front camber, rear camber. The last field is 0.5
        // and not the 3 previewed earlier, so the dropped preview did not leak into the paid
        // record.
        Assert.Equal("0.3|0.18|1|0.5", Storage.GetString(TuningFixture.Key("_susp")));
        // Paying also updates the car's own height field, which a preview leaves alone.
        Assert.Equal(0.3f, car.height.X);
        Assert.False(ui.buySuspensionChange.GameObject.ActiveSelf);
    }

    [Fact]
    public void AnUnpaidSuspensionIsRefusedAndNothingIsStored()
    {
        BuildMenu(2999);
        OpenPage("OpenSuspension");
        ui.susFrontToe!.Value = -6f;
        UiTestDriver.Click(ui.buySuspensionChange!);

        AssertRefused(2999);
        Assert.False(Storage.HasKey(TuningFixture.Key("_susp")));
        // A preview moves the wheels but does not write the car's camber field, so after a refusal
        // it still holds the factory values.
        Assert.Equal(TuningFixture.Camber, car.camber);
    }

    [Fact]
    public void NoSliderRangeCanProduceTheUnchangedValue()
    {
        BuildMenu(10000);
        foreach (Slider s in new[] { ui.susFrontHeight!, ui.susBackHeight!, ui.susFrontToe!, ui.susBackToe! })
        {
            // Asks for the lowest possible number, so the slider has to settle on the bottom of
            // its own range.
            s.Value = float.MinValue;
            Assert.NotEqual(CarAndTuningInfo.Unchanged, s.Value);
            // With the minimum strictly above Unchanged, no position within the range can equal
            // it, not just the lowest one tried. A position that did would be taken as "leave this
            // value as it is".
            Assert.True(s.MinValue > CarAndTuningInfo.Unchanged);
        }
    }
}
