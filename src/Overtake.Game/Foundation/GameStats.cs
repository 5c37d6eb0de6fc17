using Overtake.Platform.Core;
using Overtake.Platform.Persistence;

namespace Overtake.Game.Foundation;

/// <summary>Lifetime statistics kept as floats in the key-value store; the component holds no state.</summary>
public sealed class GameStats : Behaviour
{
    public static GameStats? instance;

    protected override void Awake() => instance = this;

    public void SetStats(StatsCategory category, float value, bool sum) => Write(category.ToString(), value, sum);

    public void SetStatsForCar(StatsCategory category, string carName, float value, bool sum) =>
        Write(category + "_" + carName, value, sum);

    public float GetStats(StatsCategory category) => Storage.GetFloat(category.ToString(), 0f);

    public float GetStatsForCar(StatsCategory category, string carName) => Storage.GetFloat(category + "_" + carName, 0f);

    private static void Write(string key, float value, bool sum)
    {
        float stored = Storage.GetFloat(key, 0f);
        if (sum)
        {
            Storage.SetFloat(key, stored + value);
        }
        else if (value > stored)
        {
            // Strictly greater: an equal value or a NaN stored value is left alone.
            Storage.SetFloat(key, value);
        }

        Storage.Save();
    }

    protected override void OnDestroy() => ForgetInstance(ref instance);
}
