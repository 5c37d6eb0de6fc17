using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Net;

namespace Overtake.Game.Tests.Traffic;

/// <summary>Stands in for the networking service where a test needs a room with set properties and clock.</summary>
public sealed class RoomStandIn : INetworkBackend
{
    public bool IsConnected { get; set; }

    public bool IsConnectedAndReady => IsConnected;

    public bool InRoom => IsConnected;

    public bool IsMasterClient { get; set; }

    public double Time { get; set; }

    public NetworkRoom Room { get; } = new("room");

    /// <summary>The room's properties ("carDensity", "randomSeed" as ints).</summary>
    public Dictionary<string, object> RoomProperties => Room.CustomProperties;

    public NetworkRoom? CurrentRoom => IsConnected ? Room : null;

    public NetworkPlayer? LocalPlayer { get; } = new(1, "Me", true);

    /// <summary>The installed stand-in, installed now when there is none.</summary>
    public static RoomStandIn Use()
    {
        if (NetworkClient.Backend is RoomStandIn s)
        {
            return s;
        }

        var made = new RoomStandIn();
        NetworkClient.Backend = made;
        return made;
    }

    public static void Remove() => NetworkClient.Backend = NetworkClient.Client;

    public GameObject Instantiate(string path, Vector3 position, Quaternion rotation, byte group, object[]? data) =>
        throw new NotSupportedException("no networked objects in this stand-in");

    public void Rpc(NetworkView view, string method, RpcTarget target, object?[] args)
    {
    }

    public void Disconnect() => IsConnected = false;
}
