using Overtake.Platform.Core;

namespace Overtake.Game.Garage;

/// <summary>The garage singleton: the car on show, the cars list, buying and selecting.</summary>
public sealed class GarageSystem : Behaviour
{
    public static GarageSystem? instance;

    /// <summary>Catalogue index of the car last picked in the cars list.</summary>
    public int activeCarIndex;

    /// <summary>The model of the selected car, which the player owns; the tuning menu acts on it.</summary>
    public CarAndTuningInfo? activeCar;

    /// <summary>The model on show: the active car unless the player previews another car.</summary>
    public CarAndTuningInfo? selectedCar;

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
