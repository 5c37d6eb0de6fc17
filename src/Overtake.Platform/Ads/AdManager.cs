using Overtake.Platform.Config;
using Overtake.Platform.Core;

namespace Overtake.Platform.Ads;

/// <summary>
/// Local stand-in of the ads mediation service. No ad network is contacted: ads "load" after a short delay
/// (a setting), can be made to fail by settings, and show as a full-screen house advertisement that the
/// game's overlay draws from <see cref="Current"/>. Time runs unscaled, so a paused game still counts down.
/// </summary>
public sealed class AdManager : IEngineService, IAfterUpdateHook
{
    public const float InterstitialSeconds = 5f;
    public const float RewardedSeconds = 15f;

    private readonly HashSet<AdType> disabled = new();
    private float interstitialReadyAt = float.PositiveInfinity;
    private float rewardedReadyAt = float.PositiveInfinity;
    private bool interstitialReady;
    private bool rewardedReady;
    private bool initialised;
    private BannerView? banner;

    public event Action? InterstitialAdLoaded;

    public event Action<AdError>? InterstitialAdFailedToLoad;

    public event Action? RewardedAdLoaded;

    public event Action<AdError>? RewardedAdFailedToLoad;

    /// <summary>The rewarded ad ran to its end.</summary>
    public event Action? RewardedAdCompleted;

    public event Action? RewardedAdClosed;

    public event Action? InterstitialAdClosed;

    /// <summary>The ad on show, or null.</summary>
    public AdShow? Current { get; private set; }

    public BannerView? Banner => banner;

    public bool AppReturnAdsEnabled { get; private set; }

    /// <summary>The engine's ad manager, initialised once; the listener hears when it is ready.</summary>
    public static AdManager Build(Action? onInitialised = null)
    {
        AdManager m = Engine.Service<AdManager>();
        if (!m.initialised)
        {
            m.initialised = true;
            m.QueueLoad(AdType.Interstitial);
            m.QueueLoad(AdType.Rewarded);
        }

        onInitialised?.Invoke();
        return m;
    }

    public BannerView GetBannerView(BannerSize size)
    {
        banner = new BannerView(size)
        {
            Loaded = !disabled.Contains(AdType.Banner) && !AppConfig.GetBool(ConfigKeys.AdsFailBanner),
        };
        return banner;
    }

    /// <summary>Switches an ad type off for the rest of the launch.</summary>
    public void DisableAdType(AdType type)
    {
        disabled.Add(type);
        switch (type)
        {
            case AdType.Banner:
                banner?.Hide();
                if (banner != null)
                {
                    banner.Loaded = false;
                }

                break;
            case AdType.Interstitial:
                interstitialReady = false;
                interstitialReadyAt = float.PositiveInfinity;
                break;
            case AdType.Rewarded:
                rewardedReady = false;
                rewardedReadyAt = float.PositiveInfinity;
                break;
        }
    }

    public bool IsDisabled(AdType type) => disabled.Contains(type);

    public bool IsReady(AdType type) => type switch
    {
        AdType.Interstitial => interstitialReady,
        AdType.Rewarded => rewardedReady,
        _ => banner?.Loaded ?? false,
    };

    /// <summary>Shows an ad; an ad that is not ready (or switched off) is not shown.</summary>
    public void Show(AdType type)
    {
        if (Current != null || type == AdType.Banner || !IsReady(type))
        {
            return;
        }

        if (type == AdType.Interstitial)
        {
            interstitialReady = false;
            Current = new AdShow(type, InterstitialSeconds);
        }
        else
        {
            rewardedReady = false;
            Current = new AdShow(type, RewardedSeconds);
        }
    }

    /// <summary>The player closes the ad on show (the overlay's close button).</summary>
    public void CloseCurrent()
    {
        AdShow? show = Current;
        if (show == null || !show.CanClose)
        {
            return;
        }

        Current = null;
        if (show.Type == AdType.Rewarded)
        {
            RewardedAdClosed?.Invoke();
        }
        else
        {
            InterstitialAdClosed?.Invoke();
        }

        QueueLoad(show.Type);
    }

    public void SetAppReturnAdsEnabled(bool enabled) => AppReturnAdsEnabled = enabled;

    public void OnAfterUpdate()
    {
        float now = Time.UnscaledTime;
        if (Current != null)
        {
            bool wasFinished = Current.Finished;
            Current.Elapsed += Time.UnscaledDeltaTime;
            if (Current.Type == AdType.Rewarded && !wasFinished && Current.Finished)
            {
                RewardedAdCompleted?.Invoke();
            }
        }

        if (now >= interstitialReadyAt)
        {
            interstitialReadyAt = float.PositiveInfinity;
            Loaded(AdType.Interstitial);
        }

        if (now >= rewardedReadyAt)
        {
            rewardedReadyAt = float.PositiveInfinity;
            Loaded(AdType.Rewarded);
        }
    }

    private void QueueLoad(AdType type)
    {
        if (disabled.Contains(type))
        {
            return;
        }

        float at = Time.UnscaledTime + (float)AppConfig.GetNumber(ConfigKeys.AdsLoadSeconds);
        if (type == AdType.Interstitial)
        {
            interstitialReadyAt = at;
        }
        else if (type == AdType.Rewarded)
        {
            rewardedReadyAt = at;
        }
    }

    private void Loaded(AdType type)
    {
        if (type == AdType.Interstitial)
        {
            if (AppConfig.GetBool(ConfigKeys.AdsFailInterstitial))
            {
                InterstitialAdFailedToLoad?.Invoke(new AdError("No fill: interstitial ads are set to fail"));
                return;
            }

            interstitialReady = true;
            InterstitialAdLoaded?.Invoke();
        }
        else
        {
            if (AppConfig.GetBool(ConfigKeys.AdsFailRewarded))
            {
                RewardedAdFailedToLoad?.Invoke(new AdError("No fill: rewarded ads are set to fail"));
                return;
            }

            rewardedReady = true;
            RewardedAdLoaded?.Invoke();
        }
    }
}
