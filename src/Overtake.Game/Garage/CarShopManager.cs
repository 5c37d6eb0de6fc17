using Overtake.Platform.Core;

namespace Overtake.Game.Garage;

/// <summary>A car carousel: one car template on show at a time, stepped through a list with wrap-around.</summary>
public sealed class CarShopManager : Behaviour
{
    /// <summary>Resource names under "Cars/", in carousel order.</summary>
    public List<string> cars = new();
    public Transform? spawnCars;
    public int selectedCars;
    public GameObject? lastCar;

    /// <summary>Not used by code.</summary>
    public GameObject? lastSpawnedCar;

    protected override void Start() => lastCar = Spawn(selectedCars);

    public void NextCar(bool next)
    {
        Destroy(lastCar);
        int last = cars.Count - 1;
        int position = next
            ? (selectedCars == last ? 0 : selectedCars + 1)
            : (selectedCars == 0 ? last : selectedCars - 1);
        selectedCars = position;
        lastCar = Spawn(position);
    }

    private GameObject? Spawn(int position)
    {
        string path = "Cars/" + cars[position];
        GameObject? template = Resources.Load(path);
        if (template == null)
        {
            Log.Error("carousel: no template " + path);
            return null;
        }

        return spawnCars != null ? Instantiate(template, spawnCars.Position, spawnCars.Rotation) : Instantiate(template);
    }
}
