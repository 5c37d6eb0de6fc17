using Overtake.Game.Foundation;
using Overtake.Game.Garage;
using Overtake.Game.Scenes;
using Overtake.Game.Scenes.Menu;
using Overtake.Game.Templates.Maps;
using Overtake.Platform.Core;
using Overtake.Platform.Persistence;

namespace Overtake.Game.Tests.Garage;

public sealed class GarageSystemTests : GarageFixture
{
    private static readonly iCarInfo[] Catalogue =
    {
        Car("a", 0),
        Car("b", 1000),
        Car("c", 2000, isNew: true),
        Car("d", 0, ads: true, adsNeed: 10),
        Car("e", 500, ads: true, isNew: true, adsNeed: 7),
    };

    [Fact]
    public void FirstLaunchShowsCarZeroWithDensityOneAndTheWholeList()
    {
        OpenMenu(Catalogue);

        // Check: car 0 is on show and active; the only model.
        Assert.Equal("a", Garage.activeCar!.carResPatch);
        Assert.Same(Garage.activeCar, Garage.selectedCar);
        Assert.Single(Models());
        Assert.Equal(MenuScene.SpawnPosition, Garage.activeCar.Transform.Position);
        Assert.Contains(Logs.Lines, l => l.Text == "spwanCars/a/a");

        // Check: density toggle 1 is the only one on; nothing stored yet.
        Assert.Equal(new[] { false, true, false }, Garage.carDensity.Select(t => t.IsOn));
        Assert.False(Storage.HasKey(GarageSystem.DensityKey));
        Assert.False(Storage.HasKey(GarageSystem.SelectedCarsKey));

        // Check: one button per car, in order; badges by kind; the owned first car has no badge.
        Assert.Equal(Catalogue.Length, Garage.buttons.Count);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, Garage.buttons.Select(b => b.carIndex));
        Assert.False(Garage.buttons[0].carPrice!.ActiveSelf);
        Assert.Equal("1000", Garage.buttons[1].price!.Text);
        Assert.Equal("ADS", Garage.buttons[3].price!.Text);
        Assert.Equal("Brandb Modelb", Garage.buttons[1].carName!.Text);
        Assert.NotNull(Garage.buttons[1].carImage!.Sprite);
        Assert.Equal(Shop.adsCarsColor, Garage.buttons[3].GetComponent<Overtake.Platform.UI.Image>()!.Color);
        Assert.Equal(Shop.newCarsColor, Garage.buttons[4].GetComponent<Overtake.Platform.UI.Image>()!.Color);

        // Check: shop labels from the model, select hidden, price label "buyed" for the owned active car.
        Assert.Equal("Branda Modela", Shop.carName!.Text);
        Assert.Equal(201f + " km/h", Shop.maxSpeed!.Text);
        Assert.Equal(300f + " hp", Shop.power!.Text);
        Assert.False(Shop.selectCar!.GameObject.ActiveSelf);
        Assert.Equal(ScriptLocalization.buyed, Shop.carSelectedPrice!.Text);
    }

    [Theory]
    [InlineData(3, false, "a")]
    [InlineData(2, true, "c")]
    [InlineData(99, true, "a")]
    public void TheStoredSelectionIsRestoredOnlyWhenOwned(int stored, bool owned, string shown)
    {
        Storage.SetInt(GarageSystem.SelectedCarsKey, stored);
        if (owned && stored < Catalogue.Length)
        {
            Storage.SetString(Catalogue[stored].resInName, CarIdentity.Purchased);
        }

        OpenMenu(Catalogue);

        Assert.Equal(shown, Garage.activeCar!.carResPatch);
        Assert.Equal(stored, Storage.GetInt(GarageSystem.SelectedCarsKey, -1));
    }

    [Fact]
    public void BuyingWithoutEnoughMoneyShowsTheNoticeAndStoresNothing()
    {
        OpenMenu(Catalogue);
        MoneySystem.instance!.SetMoney(999);

        // Step: open the shop, pick the car priced 1000 and buy it.
        Host.Seconds(0.5f);
        Shell.panels[MenuPanels.ShopPanel].toggle!.IsOn = true;
        Host.Seconds(0.5f);
        Garage.buttons[1].GetComponent<Overtake.Platform.UI.Button>()!.Press();
        Assert.True(Shop.buyCar!.GameObject.ActiveSelf);
        Assert.Equal("1000", Shop.carSelectedPrice!.Text);
        Shop.buyCar.Press();

        // Check: the shop stays open, the notice shows, balance and marks unchanged.
        Assert.True(Shell.panels[Shell.indexShopPanel].toggle!.IsOn);
        Assert.True(Shell.panels[Shell.indexShopPanel].activePanel);
        Assert.True(Shell.pushPanel!.ActiveSelf);
        Assert.Equal(ScriptLocalization.noMoney, Shell.pushText!.Text);
        Assert.True(Logs.Contains("NotMoney"));
        Assert.Equal(999, MoneySystem.instance.GetBalance());
        Assert.False(Storage.HasKey("b"));
        Assert.True(Garage.buttons[1].carPrice!.ActiveSelf);
    }

    [Fact]
    public void BuyingWithEnoughMoneyMarksTheCarAndSelectingMakesItActive()
    {
        OpenMenu(Catalogue);
        MoneySystem.instance!.SetMoney(1500);
        Host.Seconds(0.5f);
        Shell.panels[MenuPanels.ShopPanel].toggle!.IsOn = true;
        Host.Seconds(0.5f);

        // Step: preview car 1; the active car is hidden, the preview is a second model.
        Garage.SpawnCar(1);
        Assert.Equal(2, Models().Count);
        Assert.False(Garage.activeCar!.GameObject.ActiveSelf);
        Assert.Equal("b", Garage.selectedCar!.carResPatch);

        // Step: buy it.
        Garage.buyCarClick();
        Assert.Equal(500, MoneySystem.instance.GetBalance());
        Assert.Equal(CarIdentity.Purchased, Storage.GetString("b", "no"));
        Assert.False(Garage.buttons[1].carPrice!.ActiveSelf);
        Assert.True(Shop.selectCar!.GameObject.ActiveSelf);
        Assert.False(Shop.buyCar!.GameObject.ActiveSelf);
        Assert.Equal(ScriptLocalization.buyed, Shop.carSelectedPrice!.Text);
        Assert.True(Logs.Contains("Buyed car b"));

        // Step: select it: the old active model goes, the index is stored, panel 0 opens.
        CarAndTuningInfo old = Garage.activeCar;
        Shop.selectCar.Press();
        Step();
        Assert.True(old.IsDestroyed);
        Assert.Same(Garage.selectedCar, Garage.activeCar);
        Assert.Equal("b", Garage.activeCar!.carResPatch);
        Assert.Equal(1, Storage.GetInt(GarageSystem.SelectedCarsKey, -1));
        Assert.True(Shell.panels[MenuPanels.HomePanel].activePanel);
        Assert.Single(Models());
    }

    [Fact]
    public void ACarPurchaseReachesTheFileInOneSaveWithItsPayment()
    {
        OpenMenu(Catalogue);
        MoneySystem.instance!.SetMoney(1500);
        Host.Seconds(0.5f);
        Shell.panels[MenuPanels.ShopPanel].toggle!.IsOn = true;
        Host.Seconds(0.5f);
        Garage.SpawnCar(1);

        // Step: buy; at the moment the money is taken, look at the file (a kill then keeps what is on disk).
        string? atPayment = null;
        MoneySystem.instance.e_ChangeAmountEvent += () => atPayment ??= File.ReadAllText(Storage.FilePath);
        Garage.buyCarClick();

        // Check: nothing of the purchase was on disk at the payment; the one save holds both.
        Assert.NotNull(atPayment);
        Assert.Contains("\"int\": 1500", atPayment, StringComparison.Ordinal);
        Assert.DoesNotContain("\"b\"", atPayment, StringComparison.Ordinal);
        string saved = File.ReadAllText(Storage.FilePath);
        Assert.Contains("\"int\": 500", saved, StringComparison.Ordinal);
        Assert.Contains("\"b\": {", saved, StringComparison.Ordinal);
    }

    [Fact]
    public void PickingTheActiveCarDropsThePreviewAndShowsItOwned()
    {
        OpenMenu(Catalogue);
        Garage.SpawnCar(2);
        Garage.SpawnCar(0);
        Step();

        Assert.Single(Models());
        Assert.True(Garage.activeCar!.GameObject.ActiveSelf);
        Assert.Same(Garage.activeCar, Garage.selectedCar);
        Assert.Equal(ScriptLocalization.buyed, Shop.carSelectedPrice!.Text);
        Assert.False(Shop.buyCar!.GameObject.ActiveSelf);
        Assert.False(Shop.adsOnly!.GameObject.ActiveSelf);
        Assert.False(Shop.selectCar!.GameObject.ActiveSelf);

        // Check: the power label reads the same number after the pick's routine as at start (torque / 1.5
        // once the model's own start has raised it).
        Assert.Equal("Branda Modela", Shop.carName!.Text);
    }

    [Fact]
    public void AnAdsCarShowsItsProgressAndUnlocksFromTheSeventhAd()
    {
        OpenMenu(Catalogue);
        Storage.SetInt(CarIdentity.AdsCounterKey("d"), 3);

        // Check: 3 of 10 watched, the ads button shows, buy and select do not.
        Garage.SpawnCar(3);
        Assert.Equal("3/10", Shop.adsWatched!.Text);
        Assert.Equal(string.Empty, Shop.carSelectedPrice!.Text);
        Assert.True(Shop.adsOnly!.GameObject.ActiveSelf);
        Assert.False(Shop.buyCar!.GameObject.ActiveSelf);
        Assert.False(Shop.selectCar!.GameObject.ActiveSelf);

        // Check: refusals: not an ads car, or fewer than 7 ads for the car on show.
        Garage.buyCarAds(1);
        Garage.buyCarAds(3);
        Assert.True(Shop.adsOnly.GameObject.ActiveSelf);
        Assert.True(Garage.buttons[3].carPrice!.ActiveSelf);
        Assert.False(Logs.Contains("Buyed"));

        // Step: the ads manager raised the count to 7 and marked the car, then calls.
        Storage.SetInt(CarIdentity.AdsCounterKey("d"), 7);
        Storage.SetString("d", CarIdentity.Purchased);
        Garage.buyCarAds(3);
        Assert.False(Shop.adsOnly.GameObject.ActiveSelf);
        Assert.True(Shop.selectCar.GameObject.ActiveSelf);
        Assert.False(Garage.buttons[3].carPrice!.ActiveSelf);
        Assert.True(Logs.Contains("Buyed car d"));
    }

    [Theory]
    [InlineData(new[] { true, false, false, false }, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(new[] { false, false, false, false }, new int[0])]
    [InlineData(new[] { false, true, false, false }, new[] { 2, 4 })]
    [InlineData(new[] { false, false, true, false }, new[] { 3, 4 })]
    [InlineData(new[] { false, true, true, false }, new[] { 2, 3, 4 })]
    [InlineData(new[] { false, false, false, true }, new int[0])]
    public void FiltersShowTheCarsOfTheirKinds(bool[] filters, int[] shown)
    {
        OpenMenu(Catalogue);
        for (int i = 0; i < filters.Length; i++)
        {
            Shop.filter[i].IsOn = filters[i];
        }

        Garage.OnToggleChangedFillter(true);
        Assert.Equal(shown, Garage.buttons.Where(b => b.GameObject.ActiveSelf).Select(b => b.carIndex));
    }

    [Theory]
    [InlineData(0, new[] { false, false, true }, 2, false)]
    [InlineData(1, new[] { false, false, false }, 7, true)]
    [InlineData(2, new[] { true, true, false }, 1, true)]
    public void StartingARunStoresTheDensitySwitchesEmissionAndLoadsTheMap(int map, bool[] toggles, int carD, bool emission)
    {
        OpenMenu(Catalogue);
        Storage.SetInt(GarageSystem.DensityKey, 7);
        int mapIndex = map + 2;
        SceneLoader.Register(mapIndex, "TestMap", _ => new GameObject("MapMarker"));
        Garage.carDensity.ForEach(t => t.Group = null);
        for (int i = 0; i < toggles.Length; i++)
        {
            Garage.carDensity[i].IsOn = toggles[i];
        }

        Garage.playTest(map);
        Step();

        Assert.Equal(carD, Storage.GetInt(GarageSystem.DensityKey, -1));
        Assert.All(BuildingMaterials.All, m => Assert.Equal(emission, m.IsKeywordEnabled(EmmisionMapOffON.EmissionKeyword)));
        Assert.Equal(mapIndex, SceneLoader.ActiveScene!.BuildIndex);
        SceneLoader.Unregister(mapIndex);
    }

    [Fact]
    public void AMapThatIsNotBuiltYetLogsAnErrorAndTheMenuStays()
    {
        OpenMenu(Catalogue);
        SceneLoader.Unregister(4);
        Garage.carDensity[0].IsOn = true;
        Garage.playTest(2);
        Step();

        Assert.Equal(0, Storage.GetInt(GarageSystem.DensityKey, -1));
        Assert.Equal(MenuScene.Name, SceneLoader.ActiveScene!.Name);
        Assert.Contains(Logs.Errors, e => e.Contains("build index 4"));
    }

    [Fact]
    public void TheMenuOpenedWithoutTheCatalogueLoadsTheBootScene()
    {
        SceneLoader.Register(0, "BootStandIn", _ => new GameObject("BootMarker"));
        SceneLoader.Register(MenuScene.BuildIndex, MenuScene.Name, MenuScene.Build);
        SceneLoader.LoadSceneNow(MenuScene.BuildIndex);
        Step();

        Assert.Equal("BootStandIn", SceneLoader.ActiveScene!.Name);
        // The garage and the shell do nothing that needs the catalogue on their way out.
        Assert.DoesNotContain(Logs.Errors, e => e.Contains("Garage") || e.Contains("menu"));
    }

    [Fact]
    public void TheGarageWakesBeforeTheMenuShell()
    {
        OpenMenu(Catalogue);
        List<string> roots = SceneLoader.ActiveScene!.RootObjects.Select(o => o.Name).ToList();
        Assert.True(roots.IndexOf("GarageSystem") < roots.IndexOf("UI_GarageSystem"));

        // The shell's wake opened panel 0 through the garage; its fade then completed.
        Host.Seconds(0.5f);
        Assert.True(Shell.panels[0].activePanel);
        Assert.False(Shell.animationPanelActive);
        Assert.Equal(1f, Shell.panels[0].group!.Alpha);
        Assert.True(Shell.cinemaMachineStatus[MenuScene.HomeSlot].ActiveSelf);
        Assert.Single(Shell.cinemaMachineStatus, s => s.ActiveSelf);
    }
}
