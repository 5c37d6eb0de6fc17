/*
 * Checks that CarsManager turns real-money cars into ads cars as soon as it is spawned, and that
 * the first car becomes owned in Storage one step later.
 */
using Overtake.Game.Foundation;
using Overtake.Platform.Persistence;

namespace Overtake.Game.Tests.Foundation;

public sealed class CarsManagerTests : GameTestScope
{
    [Fact]
    public void FirstCarIsOwnedAndRealMoneyCarsBecomeAdsCars()
    {
        CarsManager cars = Spawn<CarsManager>(c =>
        {
            c.firstCar = "hatch";
            c.cars.Add(new iCarInfo { resInName = "hatch" });
            c.cars.Add(new iCarInfo { resInName = "m5f", onlyRealMoney = true });
        });
        Assert.Same(cars, CarsManager.instance);
        Assert.False(cars.cars[1].onlyRealMoney);
        Assert.True(cars.cars[1].adsCar);

        Step();
        Assert.True(CarIdentity.IsOwned("hatch"));
        // The fallback "no" comes back, so the conversion and the step stored nothing for the ads
        // car.
        Assert.Equal("no", Storage.GetString("m5f", "no"));
    }

    [Fact]
    public void AnExistingFirstCarKeyIsLeftAlone()
    {
        // Any value under the key counts, so the step must not overwrite even this one.
        Storage.SetString("hatch", "something");
        Spawn<CarsManager>(c => c.firstCar = "hatch");
        Step();
        Assert.Equal("something", Storage.GetString("hatch"));
    }
}
