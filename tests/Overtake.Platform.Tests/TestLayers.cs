using Overtake.Platform.Physics;

namespace Overtake.Platform.Tests;

/// <summary>Layers the platform tests name for themselves, as a game names its own at start.</summary>
internal static class TestLayers
{
    public static readonly int Road = Named(8, "Road");

    public static readonly int Traffic = Named(10, "TrafficCar");

    private static int Named(int layer, string name)
    {
        LayerMask.Register(layer, name);
        return layer;
    }
}
