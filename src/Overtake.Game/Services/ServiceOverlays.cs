using Overtake.Platform.Ads;
using Overtake.Platform.Core;
using Overtake.Platform.Store;

namespace Overtake.Game.Services;

/// <summary>
/// The persistent root of the service overlays (ads on top of the game, the store's purchase dialog on top
/// of the ads). Built once by the boot scene; it outlives every scene change.
/// </summary>
public sealed class ServiceOverlays : Behaviour
{
    public static ServiceOverlays? instance;

    /// <summary>The game's own house advertisement, which the local ads service shows.</summary>
    public static readonly HouseAd HouseAdvert = new(
        "Overtake — new cars in the garage!",
        "OVERTAKE",
        "New cars in the garage — race the highway traffic!");

    public AdsOverlay Ads { get; private set; } = null!;

    public StoreOverlay Store { get; private set; } = null!;

    public NoticeOverlay Notice { get; private set; } = null!;

    /// <summary>Builds the overlays, or returns the ones already built in this run.</summary>
    public static ServiceOverlays Create()
    {
        if (instance != null && Alive(instance))
        {
            return instance;
        }

        var root = new GameObject("ServiceOverlays");
        ServiceOverlays overlays = root.AddComponent<ServiceOverlays>();
        overlays.Ads = AdsOverlay.Create(root.Transform, HouseAdvert);
        overlays.Store = StoreOverlay.Create(root.Transform, () => PurchaseManagerIAP.storeController);
        overlays.Notice = NoticeOverlay.Create(root.Transform);
        DontDestroyOnLoad(root);
        instance = overlays;
        return overlays;
    }

    protected override void OnDestroy() => ForgetInstance(ref instance);
}
