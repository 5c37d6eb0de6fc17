using Overtake.Platform.Core;

namespace Overtake.Game.Services;

/// <summary>The store cars' offers: hidden by default; a scene control shows the offer of one car.</summary>
public sealed class InAppCarsButtons : Behaviour
{
    public static InAppCarsButtons? instance;

    /// <summary>One offer widget per car product.</summary>
    public ShopItem2D[] carsShop = Array.Empty<ShopItem2D>();

    /// <summary>The container of <see cref="carsShop"/>.</summary>
    public GameObject? ButtonsParent;

    /// <summary>The restore button; the scene binds its click to <see cref="RestorePurchases"/>.</summary>
    public GameObject? RestorePurchasesButton;

    protected override void Start()
    {
        instance = this;
        ButtonsParent?.SetActive(false);
    }

    /// <summary>Shows only the offer whose product id is the car's resource name + "_car".</summary>
    public void OpenInAppCar(string carName)
    {
        ButtonsParent?.SetActive(false);
        foreach (ShopItem2D item in carsShop)
        {
            item.GameObject.SetActive(false);
        }

        if (carsShop.Length == 0)
        {
            return;
        }

        ButtonsParent?.SetActive(true);
        string product = ProductTable.CarProduct(carName);
        foreach (ShopItem2D item in carsShop)
        {
            if (string.Equals(item.productID, product, StringComparison.Ordinal))
            {
                item.GameObject.SetActive(true);
            }
        }
    }

    public void RestorePurchases() => PurchaseManagerIAP.instance?.RestorePurchases();

    protected override void OnDestroy() => ForgetInstance(ref instance);
}
