using Overtake.Platform.Core;

namespace Overtake.Game.Driving;

/// <summary>A marker the maps carry with one spawn transform; nothing reads it.</summary>
public sealed class GameSceneManager : Behaviour
{
    public Transform? spawnPoint;
}
