using Overtake.Platform.Core;

namespace Overtake.Game.Driving;

/// <summary>One start location of a map: its spawn points, each a position and a rotation.</summary>
[Serializable]
public sealed class LoactionsSapwns
{
    /// <summary>A label for the map's authors; the game does not read it.</summary>
    public string nameLocation = string.Empty;

    public Transform[] spawnPoints = Array.Empty<Transform>();
}
