using Overtake.Platform.Core;

namespace Overtake.Game.Services;

/// <summary>
/// The persistent root of the service overlays (ads on top of the game, the store's purchase dialog on top
/// of the ads). Built once by the boot scene; it outlives every scene change.
/// </summary>
public sealed class ServiceOverlays : Behaviour
{
    public static ServiceOverlays? instance;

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
        overlays.Ads = AdsOverlay.Create(root.Transform);
        overlays.Store = StoreOverlay.Create(root.Transform);
        overlays.Notice = NoticeOverlay.Create(root.Transform);
        DontDestroyOnLoad(root);
        instance = overlays;
        return overlays;
    }
}
