using Overtake.Platform.Core;
using Overtake.Platform.UI;

namespace Overtake.Game.Garage;

/// <summary>One button of the garage's cars list; the garage fills it from the catalogue entry at the same index.</summary>
public sealed class UI_carShopButton : Behaviour
{
    public string nameCar = string.Empty;
    public int carIndex;
    public Image? carImage;

    /// <summary>The price badge, hidden once the car is owned.</summary>
    public GameObject? carPrice;
    public Label? price;
    public Label? carName;
    public bool newCars;

    /// <summary>Stays false: the catalogue turns every real-money car into an ads car when it wakes.</summary>
    public bool vipCars;
    public bool adsCars;

    public void SelectedCar() => GarageSystem.instance?.SpawnCar(carIndex);
}
