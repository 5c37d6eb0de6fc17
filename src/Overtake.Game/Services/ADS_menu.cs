using Overtake.Game.Foundation;
using Overtake.Game.Garage;
using Overtake.Platform.Config;
using Overtake.Platform.Core;
using Overtake.Platform.Device;
using Overtake.Platform.Persistence;
using Overtake.Platform.UI;

namespace Overtake.Game.Services;

/// <summary>
/// The menu's link to the ads manager: keeps the banner hidden, shows an interstitial on every return to the
/// menu after the first, binds the watch-an-ad buttons and pays the daily reward once per visit.
/// </summary>
public sealed class ADS_menu : Behaviour
{
    /// <summary>Seconds between two banner hides.</summary>
    public const float BannerHideSeconds = 0.5f;

    public const string DayCarResName = "gtr";

    public static ADS_menu? instance;

    /// <summary>The menu's watch-an-ad-for-money button.</summary>
    public Button? freeMoneyButton;

    public float adsTimer;

    /// <summary>1 once the daily reward was paid in this menu visit.</summary>
    public int rew;

    /// <summary>Money of days 1 to 6, and of day 7 once the day-7 car is owned.</summary>
    public static int DayPrize(int day) => day switch
    {
        1 => 2000,
        2 => 5000,
        3 => 7000,
        4 => 10000,
        5 => 13000,
        6 => 15000,
        7 => 20000,
        _ => 0,
    };

    protected override void Start()
    {
        freeMoneyButton?.OnClick.AddListener(WatchAdsAddMoney);
        AdsManager? ads = AdsManager.instance;
        ads?.StopBanner();
        ads?.CheckAds();

        ShopCarsUI? shop = UI_GarageSystem.instance?.carShopUI;
        shop?.adsOnly?.OnClick.AddListener(WatchAdsForCar);
        shop?.SetAdsWatched(ShownCarProgress());

        // The latch lives in the ads manager, which outlives the menu: the first visit of a launch shows none.
        if (ads != null)
        {
            if (ads.menuAds)
            {
                ads.ShowInterstitional();
            }
            else
            {
                ads.menuAds = true;
            }
        }

        instance = this;
    }

    protected override void FixedUpdate()
    {
        adsTimer -= Time.FixedDeltaTime;
        if (adsTimer < 0f)
        {
            adsTimer = BannerHideSeconds;
            AdsManager.instance?.StopBanner();
        }
    }

    public void WatchAdsAddMoney() => AdsManager.instance?.ShowReward(RewardedPrizeType.money2000);

    public void WatchAdsForCar()
    {
        Log.Info("ads");
        AdsManager? ads = AdsManager.instance;
        if (ads == null)
        {
            return;
        }

        ads.carAdsIndex = GarageSystem.instance?.activeCarIndex ?? 0;
        ads.ShowReward(RewardedPrizeType.adsCar);
    }

    /// <summary>Pays the prize of a streak day once per menu visit; any call, also for a day outside 1..7, uses the visit up.</summary>
    public void ClampReward(int day)
    {
        if (rew != 0)
        {
            return;
        }

        rew = 1;

        // The claimed day and its prize reach the file in one save.
        using IDisposable batch = Storage.Batch();
        if (day == 7 && !Storage.HasKey(DayCarResName))
        {
            Storage.SetString(DayCarResName, CarIdentity.Purchased);
            Storage.Save();
            return;
        }

        int prize = DayPrize(day);
        if (prize > 0)
        {
            MoneySystem.instance?.AddMoney(prize);
        }
    }

    /// <summary>Opens the game's social channel in the browser; the link is the socialChannelUrl setting.</summary>
    public void OpenTelegram()
    {
        string link = AppConfig.GetString(ConfigKeys.SocialChannelUrl);
        if (link.Length == 0)
        {
            Log.Warning("No social channel link is set (socialChannelUrl in settings.json).");
            return;
        }

        SystemBrowser.Open(link);
    }

    /// <summary>The ads progress of the car on show, until the garage writes the label itself; empty for a car not sold for ads.</summary>
    private static string ShownCarProgress()
    {
        GarageSystem? garage = GarageSystem.instance;
        List<iCarInfo>? cars = CarsManager.instance?.cars;
        if (garage == null || cars == null || cars.Count == 0)
        {
            return string.Empty;
        }

        string? shown = garage.selectedCar != null && Alive(garage.selectedCar) ? garage.selectedCar.carResPatch : null;
        iCarInfo? car = shown != null ? cars.Find(c => c.resInName == shown) : null;
        car ??= cars[Math.Clamp(garage.selectedCarsIndex, 0, cars.Count - 1)];
        return car.adsCar ? GarageSystem.AdsUnlockCount(car) + "/" + car.adsNeed : string.Empty;
    }

    protected override void OnDestroy() => ForgetInstance(ref instance);
}
