using Overtake.Game.Foundation;
using Overtake.Platform.Core;
using Overtake.Platform.UI;

namespace Overtake.Game.Garage;

/// <summary>The menu's UI hub: panels, camera slots, balance, notices and the shop's and tuning menu's controls.</summary>
public sealed class UI_GarageSystem : Behaviour
{
    public static UI_GarageSystem? instance;

    /// <summary>The menu panels; panel 0 is the one the garage returns to after a car is selected.</summary>
    public List<UI_menu_component> panels = new();

    /// <summary>The camera slots; slot 1 is the tuning view, slot 7 the orbit view.</summary>
    public GameObject[] cinemaMachineStatus = Array.Empty<GameObject>();

    public ShopCarsUI? carShopUI = new();

    public TuningUI tuningUI = new();

    /// <summary>Position in <see cref="panels"/> of the shop panel.</summary>
    public int indexShopPanel;

    public GameObject? pushPanel;
    public Label? pushText;

    protected override void Awake() => instance = this;

    /// <summary>Makes exactly one camera slot active.</summary>
    public void SelectCinemaMachine(int indexMachine)
    {
        foreach (GameObject slot in cinemaMachineStatus)
        {
            slot.SetActive(false);
        }

        if (indexMachine >= 0 && indexMachine < cinemaMachineStatus.Length)
        {
            cinemaMachineStatus[indexMachine].SetActive(true);
        }
    }

    /// <summary>Shows a notice; a second one replaces the text of a notice still on show.</summary>
    public void Push(string setTextPush)
    {
        if (pushText != null)
        {
            pushText.Text = setTextPush;
        }

        pushPanel?.SetActive(true);
    }

    /// <summary>A refused purchase: the shop panel and the "noMoney" notice.</summary>
    public void openNotMoneyPanel()
    {
        if (indexShopPanel >= 0 && indexShopPanel < panels.Count && panels[indexShopPanel].toggle is { } shop)
        {
            shop.IsOn = true;
        }

        Push(ScriptLocalization.noMoney);
    }
}
