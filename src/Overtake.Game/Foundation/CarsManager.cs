using Overtake.Platform.Core;
using Overtake.Platform.Persistence;

namespace Overtake.Game.Foundation;

/// <summary>The catalogue of cars and wheel models, in the garage's order. Lists are scene data.</summary>
public sealed class CarsManager : Behaviour
{
    public static CarsManager? instance;

    public List<iCarInfo> cars = new();
    public List<wheelsTune> wheels = new();
    public Color wheelDefaultColor = Color.White;
    public Color windowDefaultColor = new(0.1f, 0.1f, 0.12f, 0.6f);
    public string firstCar = string.Empty;

    protected override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        instance = this;

        // Real-money cars are sold for watched ads in this build.
        foreach (iCarInfo car in cars)
        {
            if (car.onlyRealMoney)
            {
                car.onlyRealMoney = false;
                car.adsCar = true;
            }
        }
    }

    protected override void Start()
    {
        if (!Storage.HasKey(firstCar))
        {
            Storage.SetString(firstCar, CarIdentity.Purchased);
            Storage.Save();
        }
    }

    protected override void OnDestroy() => ForgetInstance(ref instance);
}
