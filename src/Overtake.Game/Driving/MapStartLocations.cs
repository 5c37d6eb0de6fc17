using Overtake.Platform.Core;

namespace Overtake.Game.Driving;

/// <summary>The map's start locations (the player's car is placed on one of them), in order.</summary>
public sealed class MapStartLocations : Behaviour
{
    public List<Transform> points = new();
}
