using System.Globalization;
using Overtake.Platform.Core;
using Overtake.Platform.UI;

namespace Overtake.Game.Services.Donate;

/// <summary>One row of the donate window: the item's name and price and its buy button.</summary>
public sealed class item_donate_UI : Behaviour
{
    public Label? nameDonate;
    public Label? priceDonate;
    public Button? button_purchase;

    /// <summary>On a row placed in the scene only the id is set; the backend's record replaces it once the list is read.</summary>
    public Donate_items item = new();

    /// <summary>The buy action of a row placed in the scene: asks for the e-mail address first.</summary>
    public void Purchase()
    {
        if (PurchaseManager.instance != null && Alive(PurchaseManager.instance))
        {
            PurchaseManager.instance.PurchaseItemButtonClick(item.id.ToString(CultureInfo.InvariantCulture));
        }
    }
}
