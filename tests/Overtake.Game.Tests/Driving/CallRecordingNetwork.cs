/*
 * Stands in for the network service in tests that check which remote calls the game sends. Room
 * membership and readiness both follow the one connection flag, so disconnecting ends all three
 * together, while the room object itself stays readable.
 */
using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Net;

namespace Overtake.Game.Tests.Driving;

/// <summary>An in-memory networking service: connected, in a room, with the local player and a log of remote calls.</summary>
public sealed class CallRecordingNetwork : INetworkBackend
{
    public CallRecordingNetwork(int actorNumber, string nickName)
    {
        LocalPlayer = new NetworkPlayer(actorNumber, nickName, true);
    }

    public bool IsConnected { get; set; } = true;

    public bool IsConnectedAndReady => IsConnected;

    public bool InRoom => IsConnected;

    public NetworkRoom? CurrentRoom { get; } = new("room");

    public NetworkPlayer? LocalPlayer { get; }

    public List<(string Method, RpcTarget Target, object?[] Args)> Calls { get; } = new();

    /// <summary>
    /// Throws instead of returning a dummy, so a test that spawns a networked object by mistake
    /// stops right there.
    /// </summary>
    public GameObject Instantiate(string path, Vector3 position, Quaternion rotation, byte group, object[]? data) =>
        throw new NotSupportedException("no networked objects in this fake");

    public void Rpc(NetworkView view, string method, RpcTarget target, object?[] args) => Calls.Add((method, target, args));

    public void Disconnect() => IsConnected = false;
}
