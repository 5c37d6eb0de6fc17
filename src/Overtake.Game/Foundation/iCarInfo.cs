/*
 * Plain serialisable data for a car's names, price, sale flags and nested specification texts;
 * getPrice returns carPrice as it stands, whatever the flags say.
 */
namespace Overtake.Game.Foundation;

/// <summary>One car of the catalogue.</summary>
[Serializable]
public sealed class iCarInfo
{
    public string carName = string.Empty;
    public string resInName = string.Empty;
    public technicalDetails specificationsCar = new();
    public int carPrice;
    public bool adsCar;
    public bool purchased;
    public bool newCar;
    public bool onlyRealMoney;
    public string purchaseName = string.Empty;
    public int adsNeed;

    public int getPrice() => carPrice;
}
