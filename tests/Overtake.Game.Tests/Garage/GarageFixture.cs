using Overtake.Game.Foundation;
using Overtake.Game.Garage;
using Overtake.Game.Scenes;
using Overtake.Game.Scenes.Menu;
using Overtake.Platform.Core;
using Overtake.Platform.Physics;
using Overtake.Platform.Rendering;
using Overtake.Platform.Vehicles;

namespace Overtake.Game.Tests.Garage;

/// <summary>
/// The real menu scene over a small catalogue of fixture cars: each car template carries its identity, a
/// vehicle controller with a known top speed and torque, and an icon.
/// </summary>
public class GarageFixture : GameTestScope
{
    public GarageSystem Garage => GarageSystem.instance!;

    public UI_GarageSystem Shell => UI_GarageSystem.instance!;

    public ShopCarsUI Shop => Shell.carShopUI!;

    public static iCarInfo Car(string res, int price = 1000, bool ads = false, bool isNew = false, int adsNeed = 0) => new()
    {
        carName = "car " + res,
        resInName = res,
        carPrice = price,
        adsCar = ads,
        newCar = isNew,
        adsNeed = adsNeed,
        specificationsCar = new technicalDetails { carBrand = "Brand" + res, carModel = "Model" + res },
    };

    /// <summary>Boot managers, then the menu scene; one frame so every component has started.</summary>
    public void OpenMenu(params iCarInfo[] cars)
    {
        foreach (iCarInfo car in cars)
        {
            RegisterTemplate(car);
        }

        Build(_ =>
        {
            CarsManager manager = new GameObject("CarsManager").AddComponent<CarsManager>();
            manager.cars = cars.ToList();
            manager.firstCar = cars[0].resInName;
            new GameObject("MoneySystem").AddComponent<MoneySystem>();
            // Under the persistent root, as the boot scene has it: the menu reads the stats after the switch.
            var root = new GameObject("AllManagersDontDestroys");
            root.AddComponent<AllManagersDontDestroys>();
            new GameObject("GameStats", root.Transform).AddComponent<GameStats>();
        });
        Step();
        SceneLoader.Register(MenuScene.BuildIndex, MenuScene.Name, MenuScene.Build);
        SceneLoader.LoadSceneNow(MenuScene.BuildIndex);
        Step();
    }

    /// <summary>Car models in the scene that are still alive (the active car and a preview at most).</summary>
    public List<CarAndTuningInfo> Models() =>
        EngineObject.FindObjectsByType<CarAndTuningInfo>(true).Where(m => !m.IsDestroyed).ToList();

    private static void RegisterTemplate(iCarInfo car)
    {
        string res = car.resInName;
        Resources.RegisterTemplate(CarIdentity.TemplatePath(res), () =>
        {
            var root = new GameObject(res);
            root.AddComponent<Rigidbody>();
            VehicleController vehicle = root.AddComponent<VehicleController>();
            vehicle.TopSpeed = 200f + res.Length;
            vehicle.MaxEngineTorque = 300f;
            CarAndTuningInfo info = root.AddComponent<CarAndTuningInfo>();
            info.carResPatch = res;
            info.brand = car.specificationsCar.carBrand;
            info.model = car.specificationsCar.carModel;
            return root;
        });
        Resources.Register(CarIdentity.IconPath(res), () => new Texture2D(8, 4, "icon_" + res));
    }
}
