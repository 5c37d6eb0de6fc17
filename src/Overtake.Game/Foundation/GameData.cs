using Overtake.Game.Services;

namespace Overtake.Game.Foundation;

/// <summary>
/// What the game tells the platform before anything else runs: its layer names and its settings (the store
/// products' prices). The executable, the tests and the benchmarks call it first; calling it again is harmless.
/// </summary>
public static class GameData
{
    public static void Register()
    {
        GameLayers.Register();
        ProductTable.Register();
    }
}
