using Overtake.Game.Services;
using Overtake.Platform.Core;
using Overtake.Platform.Net;
using Overtake.Platform.Vehicles;

namespace Overtake.Game.Driving;

/// <summary>The player's car in a run: the restart that puts it back at its start location.</summary>
public partial class KP_PlayerHandler : Behaviour
{
    /// <summary>Puts the car back at a spawn point of the current (or the given) start location and gives control back.</summary>
    public void RestartGame(bool ads, int spawnPointIndex)
    {
        MultiplayerGameManager manager = MultiplayerGameManager.instance!;
        if (spawnPointIndex != -1)
        {
            manager.spawnPoint = spawnPointIndex;
        }

        Transform[] points = manager.spawns[manager.spawnPoint].spawnPoints;
        int index = NetworkClient.IsConnected ? MultiplayerGameManager.SpawnIndex(NetworkClient.LocalActorNumber, points.Length) : 0;
        Transform point = points[index];
        if (GetComponent<Overtake.Platform.Physics.Rigidbody>() is { } body)
        {
            body.Position = point.Position;
            body.Rotation = point.Rotation;
            body.Velocity = System.Numerics.Vector3.Zero;
            body.AngularVelocity = System.Numerics.Vector3.Zero;
        }
        else
        {
            Transform.SetPositionAndRotation(point.Position, point.Rotation);
        }

        if (GetComponent<VehicleController>() is { } car)
        {
            car.canControl = true;
            car.SetEngineRunning(true);
        }

        if (ads)
        {
            AdsManager.instance?.ShowInterstitional();
        }
    }
}
