using System.Collections;
using Overtake.Game.Foundation;
using Overtake.Game.Services;
using Overtake.Platform.Core;
using Overtake.Platform.Persistence;
using Overtake.Platform.Rendering;
using Overtake.Platform.UI;
using Overtake.Platform.Vehicles;

namespace Overtake.Game.Garage;

/// <summary>
/// The garage of the menu scene: the selected car on show, the cars list with its filters, previews, buying
/// with money, selecting, and the start of a single-player run. At most two car models exist at once: the
/// active car and, while the player looks at another car, the preview.
/// </summary>
public sealed class GarageSystem : Behaviour
{
    public const string SelectedCarsKey = "selectedCars";
    public const string DensityKey = Traffic.TrafficKeys.Density;
    public const int DefaultDensity = 1;

    /// <summary>Ads watched, at the least, before an ads car shows as unlocked.</summary>
    public const int AdsUnlockMinimum = 7;

    public static GarageSystem? instance;

    /// <summary>Where every car model is placed.</summary>
    public GameObject? spawnPoint;

    /// <summary>Catalogue index of the car restored at start.</summary>
    public int selectedCarsIndex;

    /// <summary>Catalogue index of the car last picked in the cars list: the car the shop panel describes.</summary>
    public int activeCarIndex;

    /// <summary>The model of the selected car, which the player owns; the tuning menu acts on it.</summary>
    public CarAndTuningInfo? activeCar;

    /// <summary>The model on show: the active car unless the player previews another car.</summary>
    public CarAndTuningInfo? selectedCar;

    /// <summary>One per catalogue car, in catalogue order.</summary>
    public List<UI_carShopButton> buttons = new();

    /// <summary>The traffic density choices; a toggle's position is the value stored under "carD".</summary>
    public List<Toggle> carDensity = new();

    private static ShopCarsUI Shop => UI_GarageSystem.instance?.carShopUI ?? throw new InvalidOperationException("the menu shell has no car shop controls");

    private static List<iCarInfo> Cars => CarsManager.instance!.cars;

    protected override void Awake()
    {
        if (!Alive(CarsManager.instance))
        {
            SceneLoader.LoadScene(0);
        }

        instance = this;
    }

    protected override void Start()
    {
        // The boot scene is on its way (see Awake); there is no catalogue to show.
        if (!Alive(CarsManager.instance))
        {
            return;
        }

        int density = Storage.GetInt(DensityKey, DefaultDensity);
        for (int i = 0; i < carDensity.Count; i++)
        {
            carDensity[i].IsOn = i == density;
        }

        selectedCarsIndex = 0;
        if (Cars.Count == 0)
        {
            Log.Error("the car catalogue is empty; the garage has no car to show");
            return;
        }

        if (Storage.HasKey(SelectedCarsKey))
        {
            selectedCarsIndex = Storage.GetInt(SelectedCarsKey, 0);
            if (selectedCarsIndex < 0 || selectedCarsIndex >= Cars.Count)
            {
                Log.Warning($"stored selected car {selectedCarsIndex} is not in the catalogue; showing car 0");
                selectedCarsIndex = 0;
            }
            else if (!carBuyedInfo(selectedCarsIndex))
            {
                selectedCarsIndex = 0;
            }
        }

        string res = Cars[selectedCarsIndex].resInName;
        Log.Info("spwanCars/" + res + "/" + res);
        activeCar = selectedCar = CreateModel(res);

        instantiateCarsListUI();

        ShopCarsUI shop = Shop;
        shop.selectCar?.GameObject.SetActive(false);
        shop.buyCar?.OnClick.AddListener(buyCarClick);
        shop.selectCar?.OnClick.AddListener(selectCarClick);

        if (activeCar != null)
        {
            // Read right after the model was made, before its own start raises the torque.
            SetText(shop.carName, activeCar.brand + " " + activeCar.model);
            VehicleController? vehicle = ControllerOf(activeCar);
            if (vehicle != null)
            {
                SetText(shop.maxSpeed, vehicle.TopSpeed + " km/h");
                SetText(shop.power, vehicle.MaxEngineTorque + " hp");
            }
        }
    }

    /// <summary>True when the catalogue car carries the ownership mark.</summary>
    public bool carBuyedInfo(int index) => CarIdentity.IsOwned(Cars[index].resInName);

    /// <summary>Builds the cars list under the shop's content and binds the filters.</summary>
    public void instantiateCarsListUI()
    {
        ShopCarsUI shop = Shop;
        if (shop.carInfoButton == null)
        {
            Log.Error("the car shop has no list button template");
            return;
        }

        for (int i = 0; i < Cars.Count; i++)
        {
            iCarInfo car = Cars[i];
            GameObject made = Instantiate(shop.carInfoButton, shop.contentListCar);
            made.Transform.LocalScale = System.Numerics.Vector3.One;
            made.SetActive(true);
            UI_carShopButton button = made.GetComponent<UI_carShopButton>()
                ?? throw new InvalidOperationException("the list button template has no UI_carShopButton");
            Image? background = made.GetComponent<Image>();

            button.nameCar = car.carName;
            SetText(button.carName, car.specificationsCar.carBrand + " " + car.specificationsCar.carModel);
            if (car.adsCar)
            {
                SetText(button.price, "ADS");
                button.adsCars = true;
                if (background != null)
                {
                    background.Color = shop.adsCarsColor;
                }
            }
            else
            {
                SetText(button.price, car.carPrice.ToString());
            }

            if (button.carImage != null)
            {
                Texture2D? icon = Resources.Load<Texture2D>(CarIdentity.IconPath(car.resInName));
                if (icon != null)
                {
                    button.carImage.Sprite = new Sprite(icon, "icon_" + car.resInName);
                }
                else
                {
                    Log.Warning("no icon for car " + car.resInName);
                }
            }

            button.carIndex = i;
            if (carBuyedInfo(i))
            {
                button.carPrice?.SetActive(false);
            }

            made.GetComponent<Button>()?.OnClick.AddListener(button.SelectedCar);
            if (car.newCar)
            {
                button.newCars = true;
                if (background != null)
                {
                    background.Color = shop.newCarsColor;
                }
            }

            buttons.Add(button);
        }

        foreach (Toggle filter in shop.filter)
        {
            filter.OnValueChanged.AddListener(OnToggleChangedFillter);
        }

        UpdateInfoBuysPanel();
    }

    /// <summary>Shows the buttons whose kind has its filter on; <paramref name="flag"/> is not used.</summary>
    public void OnToggleChangedFillter(bool flag)
    {
        Toggle[] filter = Shop.filter;
        bool all = On(filter, 0);
        bool news = On(filter, 1);
        bool ads = On(filter, 2);
        bool vip = On(filter, 3);
        foreach (UI_carShopButton button in buttons)
        {
            button.GameObject.SetActive(false);
            if (all || (news && button.newCars) || (ads && button.adsCars) || (vip && button.vipCars))
            {
                button.GameObject.SetActive(true);
            }
        }
    }

    /// <summary>Puts catalogue car <paramref name="indexCar"/> on show and sets up the shop panel for it.</summary>
    public void SpawnCar(int indexCar)
    {
        iCarInfo car = Cars[indexCar];
        activeCarIndex = indexCar;
        ShopCarsUI shop = Shop;
        bool isActive = activeCar != null && car.resInName == activeCar.carResPatch;

        // The store cars' offers show only on request (a scene control), never beside a car the garage shows.
        InAppCarsButtons.instance?.ButtonsParent?.SetActive(false);
        if (carBuyedInfo(indexCar))
        {
            SetText(shop.carSelectedPrice, ScriptLocalization.buyed);
            Show(shop.buyCar, false);
            Show(shop.adsOnly, false);
            if (isActive)
            {
                Show(shop.selectCar, false);
                Show(shop.adsOnly, false);
            }
            else
            {
                Show(shop.selectCar, true);
            }
        }
        else if (car.adsCar)
        {
            shop.SetAdsWatched(AdsUnlockCount(car) + "/" + car.adsNeed);
            SetText(shop.carSelectedPrice, string.Empty);
            Show(shop.adsOnly, true);
            Show(shop.buyCar, false);
            Show(shop.selectCar, false);
        }
        else
        {
            SetText(shop.carSelectedPrice, car.carPrice.ToString());
            Show(shop.buyCar, true);
            Show(shop.selectCar, false);
            Show(shop.adsOnly, false);
        }

        SwapModels(car, isActive);
        if (selectedCar != null)
        {
            SetText(shop.carName, selectedCar.brand + " " + selectedCar.model);
        }

        StartCoroutine(WaitForStat());
    }

    /// <summary>Refreshes the shop's price label for the active car.</summary>
    public void UpdateInfoBuysPanel()
    {
        Log.Info("info updates");
        if (activeCar == null)
        {
            return;
        }

        int index = IndexOf(activeCar.carResPatch);
        if (index < 0)
        {
            return;
        }

        iCarInfo car = Cars[index];
        Log.Info(car.carPrice.ToString());
        SetText(Shop.carSelectedPrice, carBuyedInfo(index) ? ScriptLocalization.buyed : car.carPrice.ToString());
    }

    /// <summary>Buys the car on show for money; the buy button shows only for a money car not owned.</summary>
    public void buyCarClick()
    {
        if (selectedCar == null)
        {
            return;
        }

        int i = IndexOf(selectedCar.carResPatch);
        if (i < 0)
        {
            return;
        }

        iCarInfo car = Cars[i];

        // The lower balance and the ownership mark reach the file in one save.
        using (Storage.Batch())
        {
            if (!MoneySystem.instance!.SubstractMoney(car.carPrice))
            {
                UI_GarageSystem.instance?.openNotMoneyPanel();
                Log.Info("NotMoney");
                return;
            }

            Log.Info("Buyed " + car.carName);
            Storage.SetString(car.resInName, CarIdentity.Purchased);
            Storage.Save();
        }

        ShopCarsUI shop = Shop;
        Show(shop.adsOnly, false);
        Show(shop.buyCar, false);
        Show(shop.selectCar, true);
        UpdateInfoBuysPanel();
        if (i < buttons.Count)
        {
            buttons[i].carPrice?.SetActive(false);
        }
    }

    /// <summary>Makes the car on show, when owned, the selected car and returns to panel 0.</summary>
    public void selectCarClick()
    {
        Log.Info("selectedcar");
        if (selectedCar == null)
        {
            return;
        }

        int i = IndexOf(selectedCar.carResPatch);
        if (i < 0 || !carBuyedInfo(i))
        {
            return;
        }

        if (selectedCar != activeCar && activeCar != null)
        {
            Destroy(activeCar.GameObject);
        }

        activeCar = selectedCar;
        Storage.SetInt(SelectedCarsKey, i);
        Storage.Save();
        UI_GarageSystem? shell = UI_GarageSystem.instance;
        if (shell != null && shell.panels.Count > 0 && shell.panels[0].toggle is { } home)
        {
            home.IsOn = true;
        }
    }

    /// <summary>
    /// Shows an unlocked ads car as owned in the shop panel. The ads manager has raised the count and written
    /// the ownership mark already.
    /// </summary>
    public void buyCarAds(int adsCarIndex)
    {
        iCarInfo car = Cars[adsCarIndex];
        if (!car.adsCar || AdsUnlockCount(Cars[activeCarIndex]) < AdsUnlockMinimum)
        {
            return;
        }

        Log.Info("Buyed " + car.carName);
        ShopCarsUI shop = Shop;
        Show(shop.adsOnly, false);
        Show(shop.buyCar, false);
        Show(shop.selectCar, true);
        UpdateInfoBuysPanel();
        if (adsCarIndex < buttons.Count)
        {
            buttons[adsCarIndex].carPrice?.SetActive(false);
        }
    }

    /// <summary>Stores the density and starts a run on map <paramref name="typeMap"/> (build index map + 2).</summary>
    public void playTest(int typeMap)
    {
        for (int i = 0; i < carDensity.Count; i++)
        {
            if (carDensity[i].IsOn)
            {
                Log.Info("Selected - " + i);
                Storage.SetInt(DensityKey, i);
                Storage.Save();
            }
        }

        EmmisionMapOffON.instance?.SetEmission(typeMap != 0);
        Resources.UnloadUnusedAssets();
        int buildIndex = typeMap + 2;
        if (SceneLoader.Find(buildIndex) == null)
        {
            Log.Error($"map {typeMap} is not in this build (no scene with build index {buildIndex})");
            return;
        }

        SceneLoader.LoadScene(buildIndex);
    }

    /// <summary>Puts the active car back on show, dropping a preview.</summary>
    public void OnActiveCar()
    {
        if (!Alive(activeCar))
        {
            return;
        }

        if (selectedCar != activeCar && Alive(selectedCar))
        {
            Destroy(selectedCar!.GameObject);
        }

        activeCar!.GameObject.SetActive(true);
        selectedCar = activeCar;
        Show(UI_GarageSystem.instance?.carShopUI?.adsOnly, false);
    }

    /// <summary>Refreshes the speed and power labels once the frame is drawn, when the model on show has started.</summary>
    public IEnumerator WaitForStat()
    {
        yield return new WaitForEndOfFrame();
        ShopCarsUI? shop = UI_GarageSystem.instance?.carShopUI;
        VehicleController? vehicle = Alive(selectedCar) ? ControllerOf(selectedCar!) : null;
        if (shop == null || vehicle == null)
        {
            yield break;
        }

        // The customisation component raised the torque by 1.5 when the model started.
        SetText(shop.maxSpeed, vehicle.TopSpeed + " km/h");
        SetText(shop.power, (vehicle.MaxEngineTorque / 1.5f) + " hp");
    }

    /// <summary>The ads watched for a car ("carAds_" + its resource name), 0 when none.</summary>
    public static int AdsUnlockCount(iCarInfo car) => Storage.GetInt(CarIdentity.AdsCounterKey(car.resInName), 0);

    private void SwapModels(iCarInfo car, bool isActive)
    {
        if (Alive(activeCar))
        {
            activeCar!.GameObject.SetActive(false);
        }

        if (Alive(selectedCar))
        {
            selectedCar!.GameObject.SetActive(false);
        }

        if (isActive)
        {
            activeCar!.GameObject.SetActive(true);
            if (selectedCar != activeCar && Alive(selectedCar))
            {
                Destroy(selectedCar!.GameObject);
            }

            selectedCar = activeCar;
            return;
        }

        bool previewIsThisCar = Alive(selectedCar) && selectedCar != activeCar && selectedCar!.carResPatch == car.resInName;
        if (previewIsThisCar)
        {
            selectedCar!.GameObject.SetActive(true);
            return;
        }

        if (Alive(selectedCar) && selectedCar != activeCar)
        {
            Destroy(selectedCar!.GameObject);
        }

        selectedCar = CreateModel(car.resInName);
    }

    private CarAndTuningInfo? CreateModel(string res)
    {
        GameObject? template = Resources.Load(CarIdentity.TemplatePath(res));
        if (template == null)
        {
            Log.Error("no car template " + CarIdentity.TemplatePath(res));
            return null;
        }

        Transform? at = spawnPoint?.Transform;
        GameObject model = at != null ? Instantiate(template, at.Position, at.Rotation) : Instantiate(template);
        CarAndTuningInfo? info = model.GetComponent<CarAndTuningInfo>();
        if (info == null)
        {
            Log.Error("car template " + res + " has no CarAndTuningInfo");
            Destroy(model);
        }

        return info;
    }

    private static int IndexOf(string resInName) => Cars.FindIndex(c => c.resInName == resInName);

    private static VehicleController? ControllerOf(CarAndTuningInfo car) => car.GetComponent<VehicleController>();

    private static bool On(Toggle[] toggles, int index) => index < toggles.Length && toggles[index].IsOn;

    private static void Show(Selectable? control, bool visible) => control?.GameObject.SetActive(visible);

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    protected override void OnDestroy() => ForgetInstance(ref instance);
}
