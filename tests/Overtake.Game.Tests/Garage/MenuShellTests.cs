using System.Globalization;
using Overtake.Game.Foundation;
using Overtake.Game.Garage;
using Overtake.Game.Scenes;
using Overtake.Game.Scenes.Menu;
using Overtake.Platform.Core;
using Overtake.Platform.Input;
using Overtake.Platform.UI;

namespace Overtake.Game.Tests.Garage;

public sealed class MenuShellTests : GarageFixture
{
    private static readonly iCarInfo[] Catalogue = { Car("a", 0), Car("b", 1000) };

    [Fact]
    public void APanelRequestWithinTheFadeIsRefusedButTheCarIsStillPutBack()
    {
        OpenMenu(Catalogue);
        Host.Seconds(0.5f);

        // Step: open the shop, then at once preview a car and ask for the race panel.
        Shell.SelectPanel(MenuPanels.ShopPanel);
        Garage.SpawnCar(1);
        Shell.SelectPanel(MenuPanels.RacePanel);
        Step();

        // Check: the shop stays, the preview is gone and the active car shows again.
        Assert.True(Shell.panels[MenuPanels.ShopPanel].activePanel);
        Assert.False(Shell.panels[MenuPanels.RacePanel].activePanel);
        Assert.Single(Models());
        Assert.True(Garage.activeCar!.GameObject.ActiveSelf);

        // Check: after the 0.4 s fade a change goes through, with its camera slot.
        Host.Seconds(0.45f);
        Shell.SelectPanel(MenuPanels.RacePanel);
        Assert.True(Shell.panels[MenuPanels.RacePanel].activePanel);
        Assert.Single(Shell.panels, p => p.activePanel);
        Assert.Single(Shell.cinemaMachineStatus, s => s.ActiveSelf);
        Assert.True(Shell.cinemaMachineStatus[MenuScene.RaceSlot].ActiveSelf);
    }

    [Fact]
    public void ATabClickedWhileTheFirstPanelFadesInIsNotLeftMarked()
    {
        // Step: the menu shows and the shop tab is clicked at once, inside the first panel's fade.
        OpenMenu(Catalogue);
        Toggle home = Shell.panels[0].toggle!;
        Toggle shop = Shell.panels[MenuPanels.ShopPanel].toggle!;
        Assert.True(Shell.animationPanelActive);

        // What a click on a tab does: it turns its toggle on.
        shop.IsOn = true;
        Step();

        // Check: the marked tab is the panel on show.
        Assert.False(Shell.panels[MenuPanels.ShopPanel].activePanel);
        Assert.False(shop.IsOn);
        Assert.True(home.IsOn);

        // Check: once the fade is over, the same click opens the shop.
        Host.Seconds(0.45f);
        shop.IsOn = true;
        Assert.True(shop.IsOn);
        Assert.True(Shell.panels[MenuPanels.ShopPanel].activePanel);
    }

    [Fact]
    public void TurningATabOffDoesNothing()
    {
        OpenMenu(Catalogue);
        Host.Seconds(0.5f);
        Shell.panels[0].OnToggled(false);
        Assert.True(Shell.panels[0].activePanel);
        Assert.False(Shell.animationPanelActive);
    }

    [Fact]
    public void BalanceAndDistanceUseTheDeviceNumberFormatAndFollowTheMoneyStore()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Overtake.Platform.Persistence.Storage.SetFloat(StatsCategory.distance.ToString(), 12.345f);
            OpenMenu(Catalogue);
            MoneySystem.instance!.AddMoney(1234567 - 5000);
            Assert.Equal("1.234.567", Shell.moneyCount!.Text);
            Assert.Equal("12,3 km", Shell.distanceCount!.Text);

            // Check: a disabled shell stops listening; enabled again it listens once.
            Shell.Enabled = false;
            MoneySystem.instance.AddMoney(10);
            Assert.Equal("1.234.567", Shell.moneyCount.Text);
            Shell.Enabled = true;
            MoneySystem.instance.SetMoney(20);
            MoneySystem.instance.AddMoney(0);
            Assert.Equal("20", Shell.moneyCount.Text);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void DraggingOrbitsWithTheMenuFadedAndTwoIdleSecondsBringItBack()
    {
        OpenMenu(Catalogue);
        Host.Seconds(0.5f);
        OrbitalCam orbit = EngineObject.FindFirstObjectByType<OrbitalCam>()!;

        // Step: drag for a few steps.
        Input.SetVirtualAxis("MouseX", 0.5f);
        Step(3);
        Assert.True(orbit.activate);
        Assert.Equal(MenuScene.HomeSlot, orbit.lastCinMachine);
        Assert.True(Shell.cinemaMachineStatus[OrbitalCam.OrbitSlot].ActiveSelf);
        Assert.False(orbit.mainMenu!.Interactable);
        Assert.Equal(-0.5f, orbit.camera!.XAxis.InputAxisValue);
        Host.Seconds(0.6f);
        Assert.Equal(0f, orbit.mainMenu.Alpha);

        // Step: let go; 1.5 s later still orbiting, after 2 s the menu and the home view return.
        Input.SetVirtualAxis("MouseX", 0f);
        Host.Seconds(1.5f);
        Assert.True(orbit.activate);
        Assert.Equal(0f, orbit.camera.XAxis.InputAxisValue);
        Host.Seconds(0.6f);
        Assert.False(orbit.activate);
        Assert.True(orbit.mainMenu.Interactable);
        Assert.True(Shell.cinemaMachineStatus[MenuScene.HomeSlot].ActiveSelf);
        Host.Seconds(0.6f);
        Assert.Equal(1f, orbit.mainMenu.Alpha);
    }

    [Fact]
    public void ARefusedPurchaseOpensTheShopAndShowsTheNotice()
    {
        OpenMenu(Catalogue);
        Host.Seconds(0.5f);
        Shell.openNotMoneyPanel();
        Host.Seconds(0.5f);

        Assert.True(Shell.panels[Shell.indexShopPanel].activePanel);
        Assert.True(Shell.cinemaMachineStatus[MenuScene.ShopSlot].ActiveSelf);
        Assert.False(Shell.panels[MenuPanels.HomePanel].toggle!.IsOn);
        Assert.True(Shell.pushPanel!.ActiveSelf);
        Assert.Equal(ScriptLocalization.noMoney, Shell.pushText!.Text);
    }

    [Fact]
    public void ANoticeClosesWithItsButtonAndASecondReplacesTheText()
    {
        OpenMenu(Catalogue);
        Shell.Push("first");
        Shell.Push("second");
        Assert.True(Shell.pushPanel!.ActiveSelf);
        Assert.Equal("second", Shell.pushText!.Text);
        Shell.pushPanel.GetComponentInChildren<Overtake.Platform.UI.Button>()!.Press();
        Assert.False(Shell.pushPanel.ActiveSelf);
    }
}
