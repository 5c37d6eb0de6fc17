using Overtake.Game.Services;
using Overtake.Platform.UI;

namespace Overtake.Game.Scenes.Menu;

/// <summary>What the menu's ads, daily reward and store parts are, for the scene builder and for tests.</summary>
public sealed record MenuMonetisationParts(
    ADS_menu Ads,
    Services.Game Game,
    DailyRewardComponent DailyReward,
    InAppCarsButtons CarsButtons,
    ShopItem2D[] StoreItems,
    Button ChannelButton,
    Button CloseReward,
    Button CloseUpdate);
