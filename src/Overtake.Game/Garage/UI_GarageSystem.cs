using Overtake.Game.Foundation;
using Overtake.Platform.Core;
using Overtake.Platform.UI;

namespace Overtake.Game.Garage;

/// <summary>
/// The frame of the menu scene: faded panels, each with its camera slot; the balance and distance labels;
/// notices; and the records of controls the garage and the tuning menu work with. It must wake after the
/// garage, because its wake opens panel 0 through <see cref="GarageSystem.instance"/>.
/// </summary>
public sealed class UI_GarageSystem : Behaviour
{
    public const float PanelFadeSeconds = 0.4f;

    public static UI_GarageSystem? instance;

    /// <summary>The menu panels; panel 0 is the one the garage returns to after a car is selected.</summary>
    public List<UI_menu_component> panels = new();

    /// <summary>True while a panel fades in; panel changes are refused meanwhile.</summary>
    public bool animationPanelActive;

    /// <summary>The camera slots; slot 1 is the tuning view, slot 7 the orbit view.</summary>
    public GameObject[] cinemaMachineStatus = Array.Empty<GameObject>();

    public Label? moneyCount;
    public Label? distanceCount;

    public ShopCarsUI? carShopUI = new();

    public TuningUI tuningUI = new();

    /// <summary>Position in <see cref="panels"/> of the shop panel.</summary>
    public int indexShopPanel;

    public GameObject? pushPanel;
    public Label? pushText;

    protected override void Awake()
    {
        instance = this;
        SelectPanel(0);
    }

    protected override void OnEnable()
    {
        if (MoneySystem.instance != null)
        {
            MoneySystem.instance.e_ChangeAmountEvent += ChangeMoney;
        }
    }

    protected override void Start()
    {
        ChangeMoney();
        if (distanceCount != null && GameStats.instance != null)
        {
            distanceCount.Text = GameStats.instance.GetStats(StatsCategory.distance).ToString("F1") + " km";
        }
    }

    protected override void OnDisable()
    {
        if (MoneySystem.instance != null)
        {
            MoneySystem.instance.e_ChangeAmountEvent -= ChangeMoney;
        }
    }

    public void SelectPanel(int indexPanel) => Open(panels[indexPanel]);

    public void SelectPanel(UI_menu_component indexPanel) => Open(indexPanel);

    /// <summary>Makes exactly one camera slot active; the camera brain blends to it.</summary>
    public void SelectCinemaMachine(int indexMachine)
    {
        foreach (GameObject slot in cinemaMachineStatus)
        {
            slot.SetActive(false);
        }

        cinemaMachineStatus[indexMachine].SetActive(true);
    }

    public void ChangeMoney()
    {
        if (moneyCount != null && MoneySystem.instance != null)
        {
            moneyCount.Text = MoneySystem.instance.GetBalance().ToString("N0");
        }
    }

    /// <summary>Shows a notice; a second one replaces the text of a notice still on show. The scene closes it.</summary>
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

    private void Open(UI_menu_component panel)
    {
        // The car on show goes back to the active car on every request, also on a refused one.
        GarageSystem? garage = GarageSystem.instance;
        if (Alive(garage))
        {
            garage!.OnActiveCar();
        }

        if (animationPanelActive)
        {
            // A refused tab must not stay marked over a panel that did not open: the tab of the panel on
            // show is marked again.
            UI_menu_component? shown = panels.Find(p => p.activePanel);
            if (shown != null && shown != panel && shown.toggle is { IsOn: false } tab)
            {
                tab.SetIsOnWithoutNotify(true);
            }

            return;
        }

        foreach (UI_menu_component p in panels)
        {
            if (p.activePanel)
            {
                p.diactivatePanel.Invoke();
            }

            if (p.group != null)
            {
                p.group.Alpha = 0f;
                p.group.Interactable = false;
                p.group.BlocksRaycasts = false;
            }

            p.activePanel = false;
        }

        animationPanelActive = true;
        panel.ActivatePanel();
        SelectCinemaMachine(panel.cinemaMachineIndex);
    }

    protected override void OnDestroy() => ForgetInstance(ref instance);
}
