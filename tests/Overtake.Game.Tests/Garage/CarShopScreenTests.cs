using System.Numerics;
using Overtake.Game.Foundation;
using Overtake.Game.Garage;
using Overtake.Game.Scenes.Menu;
using Overtake.Platform.Core;
using Overtake.Platform.Persistence;
using Overtake.Platform.UI;

namespace Overtake.Game.Tests.Garage;

/// <summary>The car shop as a player sees it: the list after a filter, the Buy button against the balance, the NEW badge.</summary>
public sealed class CarShopScreenTests : GarageFixture
{
    private static readonly iCarInfo[] Catalogue =
    {
        Car("a", 0), Car("b", 1000), Car("c", 2500, isNew: true), Car("d", 0, ads: true, adsNeed: 3), Car("e", 4000, isNew: true),
    };

    [Fact]
    public void A_filter_scrolls_the_list_back_to_its_top()
    {
        OpenMenu(Catalogue);
        Shell.panels[MenuPanels.ShopPanel].toggle!.IsOn = true;
        Host.Seconds(0.5f);
        RectTransform content = Shop.contentListCar!.GameObject.GetComponent<RectTransform>()!;
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, 420f);

        Shop.filter[0].IsOn = false;
        Shop.filter[1].IsOn = true;
        Host.Frame();

        Assert.Equal(0f, content.AnchoredPosition.Y);
        Assert.Equal(new[] { "c", "e" }, Garage.buttons.Where(b => b.GameObject.ActiveSelf).Select(b => Catalogue[b.carIndex].resInName));
    }

    [Theory]
    [InlineData(999, false)]
    [InlineData(1000, true)]
    [InlineData(50000, true)]
    public void The_buy_button_is_dimmed_while_the_balance_is_short(int balance, bool looksActive)
    {
        OpenMenu(Catalogue);
        MoneySystem.instance!.SetMoney(balance);
        Host.Seconds(0.5f);
        Shell.panels[MenuPanels.ShopPanel].toggle!.IsOn = true;
        Host.Seconds(0.5f);
        Garage.buttons[1].GetComponent<Button>()!.Press();

        Button buy = Shop.buyCar!;
        Assert.True(buy.GameObject.ActiveSelf);
        Assert.Equal(looksActive ? ColorBlock.Default.Normal : GarageSystem.ShortOfMoney, buy.Colors.Normal);
    }

    [Fact]
    public void The_new_badge_clears_once_the_new_cars_were_seen_and_comes_back_for_another_new_car()
    {
        // Step: a first menu shows the badge; opening the shop clears it.
        OpenMenu(Catalogue);
        GameObject badge = Badge();
        Assert.True(badge.ActiveSelf);
        Shell.panels[MenuPanels.ShopPanel].toggle!.IsOn = true;
        Host.Frame();
        Assert.False(badge.ActiveSelf);

        // Step: the next visit to the menu keeps it off; a catalogue with one more new car shows it again.
        OpenMenu(Catalogue);
        Assert.False(Badge().ActiveSelf);
        OpenMenu(Catalogue.Select(c => c.resInName == "b" ? Car("b", 1000, isNew: true) : c).ToArray());
        Assert.True(Badge().ActiveSelf);
        Assert.Equal("c,e", Storage.GetString(MenuPanels.NewCarsSeenKey));
    }

    private static GameObject Badge() =>
        EngineObject.FindObjectsByType<RectTransform>(true).Single(r => r.GameObject.Name == "NewBadge").GameObject;
}
