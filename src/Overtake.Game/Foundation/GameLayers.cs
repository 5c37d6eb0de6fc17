/*
 * Fixes the layer numbers as constants and registers each under its own identifier through nameof,
 * so renaming a constant renames its layer too; GameData.Register runs this at start.
 */
using Overtake.Platform.Physics;

namespace Overtake.Game.Foundation;

/// <summary>The game's physics layers, named with the platform at start.</summary>
public static class GameLayers
{
    public const int Road = 8;
    public const int PlayerCar = 9;
    public const int TrafficCar = 10;
    public const int RemoteCar = 11;

    public static void Register()
    {
        LayerMask.Register(Road, nameof(Road));
        LayerMask.Register(PlayerCar, nameof(PlayerCar));
        LayerMask.Register(TrafficCar, nameof(TrafficCar));
        LayerMask.Register(RemoteCar, nameof(RemoteCar));
    }
}
