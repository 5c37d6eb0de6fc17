/*
 * Fakes the network backend for tests: one settable flag answers for connected, ready and in-room
 * alike, and remote calls are recorded in a list instead of being delivered. Install has to run
 * before the component under test consults NetworkClient, and because it replaces a static
 * backend, the caller has to put the real one back.
 */
using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Net;

namespace Overtake.Game.Tests.Multiplayer;

/// <summary>Stands in for the networking service where a component needs a settable master flag, clock and a log of its remote calls.</summary>
public sealed class RoomBackendStandIn : INetworkBackend
{
    public bool IsConnected { get; set; } = true;

    public bool IsConnectedAndReady => IsConnected;

    public bool InRoom => IsConnected;

    public bool IsMasterClient { get; set; }

    public double Time { get; set; }

    public NetworkRoom? CurrentRoom { get; } = new("room");

    public NetworkPlayer? LocalPlayer { get; set; } = new(1, "Me", true, "user-me");

    public List<(string Method, RpcTarget Target, object?[] Args)> Calls { get; } = new();

    public static RoomBackendStandIn Install(bool master = false)
    {
        var made = new RoomBackendStandIn { IsMasterClient = master };
        NetworkClient.Backend = made;
        return made;
    }

    public GameObject Instantiate(string path, Vector3 position, Quaternion rotation, byte group, object[]? data) =>
        throw new NotSupportedException("no networked objects in this stand-in");

    public void Rpc(NetworkView view, string method, RpcTarget target, object?[] args) => Calls.Add((method, target, args));

    /// <summary>
    /// Lowers the shared flag, so IsConnectedAndReady and InRoom turn false with it while
    /// CurrentRoom keeps its object.
    /// </summary>
    public void Disconnect() => IsConnected = false;
}
