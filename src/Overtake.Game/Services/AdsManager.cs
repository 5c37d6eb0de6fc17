/*
 * Lets scenes show banner, interstitial and rewarded ads through an AdManager built in Start, and
 * turns finished rewarded ads into prizes. A prize takes three steps: ShowReward stores its type
 * in rew, OnRewardedAdCompleted raises videoFinished, and the next FixedUpdate pays and clears
 * both. The double payout and the ads car also need readyDoubleMoney or carAdsIndex, which callers
 * set beforehand. CheckAds refreshes off_ads, which ShowBanner and ShowInterstitional obey;
 * rewarded ads do not look at it. The object outlives its scene, so these fields carry over from
 * one scene to the next.
 */
using Overtake.Game.Foundation;
using Overtake.Game.Garage;
using Overtake.Platform.Ads;
using Overtake.Platform.Core;
using Overtake.Platform.Persistence;

namespace Overtake.Game.Services;

/// <summary>The game's gateway to the ads service: banner, interstitial and rewarded ads, and their prizes.</summary>
public sealed class AdsManager : Behaviour
{
    public static AdsManager? instance;

    public AdManager? manager;
    public BannerView? bannerView;
    public bool off_ads;
    /// <summary>
    /// False until the first menu visit, when ADS_menu sets it; later visits find it true and show
    /// an interstitial.
    /// </summary>
    public bool menuAds;
    /// <summary>
    /// The pending RewardedPrizeType as a number. There is one slot, so a new ShowReward replaces a
    /// prize that is not yet paid.
    /// </summary>
    public int rew;
    public bool userRewardEarned;
    public bool videoFinished;
    /// <summary>
    /// The amount the double prize is worked out from: 1500 here pays 3000. ADS_game_manager zeroes
    /// it when a map scene starts, so an earlier run's amount cannot be doubled.
    /// </summary>
    public int readyDoubleMoney;
    /// <summary>
    /// Position in CarsManager's cars of the car the ad is for. It is read when the prize is paid,
    /// not when the ad opens, so it must hold until then.
    /// </summary>
    public int carAdsIndex;
    public bool isAppReturnEnable;

    public static AdManager GetAdManager() => AdManager.Build(() => { });

    protected override void Awake()
    {
        menuAds = false;
        // The first living manager takes the static and survives scene loads; a later copy changes
        // neither. The Alive test lets a new one take over from a destroyed object.
        if (instance == null || !Alive(instance))
        {
            instance = this;
            DontDestroyOnLoad(GameObject);
        }
    }

    protected override void Start()
    {
        manager = GetAdManager();
        CreateBanner(BannerSize.Standard);
        manager.InterstitialAdLoaded += OnInterstitialAdLoaded;
        manager.InterstitialAdFailedToLoad += OnInterstitialAdFailedToLoad;
        manager.RewardedAdLoaded += OnRewardedAdLoaded;
        manager.RewardedAdFailedToLoad += OnRewardedAdFailedToLoad;
        manager.RewardedAdCompleted += OnRewardedAdCompleted;
        manager.RewardedAdClosed += OnRewardedAdClosed;
    }

    protected override void OnDestroy()
    {
        ForgetInstance(ref instance);
        // The manager is still null when the object is destroyed before its Start ran, and then
        // there is nothing to unsubscribe.
        if (manager == null)
        {
            return;
        }

        manager.InterstitialAdLoaded -= OnInterstitialAdLoaded;
        manager.InterstitialAdFailedToLoad -= OnInterstitialAdFailedToLoad;
        manager.RewardedAdLoaded -= OnRewardedAdLoaded;
        manager.RewardedAdFailedToLoad -= OnRewardedAdFailedToLoad;
        manager.RewardedAdCompleted -= OnRewardedAdCompleted;
        manager.RewardedAdClosed -= OnRewardedAdClosed;
    }

    public void CreateBanner(BannerSize size)
    {
        // The old banner is hidden before the field is overwritten, as StopBanner reaches only the
        // view held there.
        StopBanner();
        bannerView = manager!.GetBannerView(size);
        bannerView.SetPosition(BannerPosition.TopCenter);
    }

    public void SetBannerSize(int sizeID) =>
        CreateBanner(Enum.IsDefined(typeof(BannerSize), sizeID) ? (BannerSize)sizeID : BannerSize.Standard);

    public void SetBannerPosition(BannerPosition position) => bannerView?.SetPosition(position);

    public void SetBannerPosition(int position) => bannerView?.SetPosition(position);

    public void StopBanner() => bannerView?.Hide();

    public void ShowBanner()
    {
        if (off_ads)
        {
            StopBanner();
            Log.Info("Hide banner");
            return;
        }

        bannerView?.Show();
        Log.Info("show banner");
    }

    public void CheckAds()
    {
        // Either source is enough: the stored flag is read only when the purchase manager is
        // missing or reports no purchase.
        off_ads = PurchaseManagerIAP.instance != null && PurchaseManagerIAP.instance.CheckAds();
        if (!off_ads)
        {
            off_ads = Storage.GetBool(ServiceKeys.RuAdsOff, false);
        }

        Log.Info("ads off-" + (off_ads ? "True" : "False"));
        if (off_ads)
        {
            Log.Info("Ads are off: interstitial and banner ads switched off");
            // Rewarded ads stay enabled, so players without other ads can still earn prizes.
            manager?.DisableAdType(AdType.Interstitial);
            manager?.DisableAdType(AdType.Banner);
        }
    }

    public bool CanShowInterstitional() => manager?.IsReady(AdType.Interstitial) ?? false;

    public bool CanShowRewarded() => manager?.IsReady(AdType.Rewarded) ?? false;

    public void ShowInterstitional()
    {
        if (off_ads)
        {
            Log.Info("Reklama off");
            return;
        }

        Log.Info("Reklama inst");
        ShowInter();
    }

    /// <summary>
    /// Shows without testing off_ads; ShowInterstitional is the entry that tests it first.
    /// </summary>
    public void ShowInter() => manager?.Show(AdType.Interstitial);

    public void ShowReward(RewardedPrizeType rew_type)
    {
        // Cleared for each ad, so that OnRewardedAdClosed judges this ad and not an earlier one.
        userRewardEarned = false;
        rew = (int)rew_type;
        manager?.Show(AdType.Rewarded);
    }

    public void ChangeAppReturnState()
    {
        isAppReturnEnable = !isAppReturnEnable;
        manager?.SetAppReturnAdsEnabled(isAppReturnEnable);
    }

    public void SetDouble(int money) => readyDoubleMoney = money;

    public void OnInterstitialAdLoaded() => Log.Info("Ready");

    public void OnInterstitialAdFailedToLoad(AdError error) => Log.Info(error.Message);

    public void OnRewardedAdLoaded() => Log.Info("Ready");

    public void OnRewardedAdFailedToLoad(AdError error) => Log.Info(error.Message);

    public void OnRewardedAdCompleted()
    {
        // The event only leaves marks; FixedUpdate does the paying.
        userRewardEarned = true;
        videoFinished = true;
        Log.Info("User reward earned");
    }

    public void OnRewardedAdClosed()
    {
        if (!userRewardEarned)
        {
            Log.Info("User are not rewarded");
        }
    }

    /// <summary>Pays the pending prize, once, in the physics step.</summary>
    protected override void FixedUpdate()
    {
        if (!videoFinished)
        {
            return;
        }

        // The prize is taken off before it is paid: a payment that throws must not pay again next step.
        var prize = (RewardedPrizeType)rew;
        // Worked out before the switch, because the double case zeroes readyDoubleMoney ahead of
        // the payment.
        int doubled = readyDoubleMoney * 2;
        rew = (int)RewardedPrizeType.none;
        videoFinished = false;
        switch (prize)
        {
            case RewardedPrizeType.money2000:
                MoneySystem.instance!.AddMoney(2000);
                AnalyticsManager.instance?.ReportEvent("Ads add 2000!");
                break;
            case RewardedPrizeType.dobuelReward:
                readyDoubleMoney = 0;
                MoneySystem.instance!.AddMoney(doubled);
                AnalyticsManager.instance?.ReportEvent("Ads X2!");
                break;
            case RewardedPrizeType.adsCar:
                PayAdsCar();
                break;
        }
    }

    /// <summary>
    /// Counts one finished ad for the car and unlocks it when both limits are met. With adsNeed 10
    /// the label reads 7/10 after the seventh ad and the car unlocks at the tenth; with adsNeed 3
    /// it unlocks at the seventh.
    /// </summary>
    private void PayAdsCar()
    {
        iCarInfo car = CarsManager.instance!.cars[carAdsIndex];
        string key = CarIdentity.AdsCounterKey(car.resInName);
        int count = Storage.GetInt(key, 0) + 1;

        // The count that unlocks the car and the ownership mark reach the file in one save.
        using IDisposable batch = Storage.Batch();
        Storage.SetInt(key, count);
        Storage.Save();
        UI_GarageSystem? ui = UI_GarageSystem.instance;
        // The label is updated only while the garage UI is alive; the count is stored either way.
        if (ui != null && Alive(ui) && ui.carShopUI != null)
        {
            ui.carShopUI.SetAdsWatched(count + "/" + car.adsNeed);
        }

        // Never before the seventh finished ad, whatever the car's own count.
        if (count >= 7 && count >= car.adsNeed)
        {
            Storage.SetString(car.resInName, CarIdentity.Purchased);
            Storage.Save();
            GarageSystem.instance?.buyCarAds(carAdsIndex);
            AnalyticsManager.instance?.ReportEvent(car.resInName + " - ads car buyed!");
        }
    }
}
