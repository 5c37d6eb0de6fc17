using Overtake.Platform.Core;

namespace Overtake.Game.Garage;

/// <summary>The garage singleton: the car on show, the cars list, buying and selecting.</summary>
public sealed class GarageSystem : Behaviour
{
    public static GarageSystem? instance;

    /// <summary>Catalogue index of the car last picked in the cars list.</summary>
    public int activeCarIndex;

    protected override void Awake() => instance = this;

    /// <summary>Refreshes the shop's price label for the active car.</summary>
    public void UpdateInfoBuysPanel()
    {
    }

    /// <summary>Shows an unlocked ads car as owned in the shop panel.</summary>
    public void buyCarAds(int adsCarIndex)
    {
    }
}
