using Overtake.Platform.Core;

namespace Overtake.Game.Garage;

/// <summary>The menu's UI hub: panels, balance, notices and the shop's controls.</summary>
public sealed class UI_GarageSystem : Behaviour
{
    public static UI_GarageSystem? instance;

    public ShopCarsUI? carShopUI = new();

    protected override void Awake() => instance = this;
}
