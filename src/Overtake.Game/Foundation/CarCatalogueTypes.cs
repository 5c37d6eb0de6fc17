namespace Overtake.Game.Foundation;

/// <summary>A car's brand and model texts (power and top speed are carried for display).</summary>
[Serializable]
public sealed class technicalDetails
{
    public string carBrand = string.Empty;
    public string carModel = string.Empty;
    public int hp;
    public int maxSpeed;
}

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

/// <summary>One wheel model; its position in the catalogue is the stored wheel index.</summary>
[Serializable]
public sealed class wheelsTune
{
    public string wheelName = string.Empty;
    public string resInName = string.Empty;
    public int carPrice;
    public bool onlyRM;
    public bool onlyGM;

    public void SetPrice(int price) => carPrice = price;

    public int getPrice() => carPrice;
}
