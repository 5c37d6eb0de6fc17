namespace Overtake.Game.Foundation;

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
