/*
 * Plays the network service for tests that need networked objects without a server. Installing it
 * makes it the backend of the static network client; a test then joins a room and reads back what
 * was created and how often a disconnect was asked for. Remote calls are dropped.
 */
using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Net;

namespace Overtake.Game.Tests.Driving;

/// <summary>An in-memory networking service: connection and room set by the test, objects made locally.</summary>
internal sealed class FakeNetwork : INetworkBackend
{
    public bool IsConnected { get; set; } = true;

    public bool IsConnectedAndReady { get; set; } = true;

    public bool InRoom { get; set; }

    public NetworkRoom? CurrentRoom { get; set; }

    public NetworkPlayer? LocalPlayer { get; set; }

    public List<(string Path, Vector3 Position, Quaternion Rotation, byte Group)> Created { get; } = new();

    public int Disconnects { get; private set; }

    public static FakeNetwork Install(int actorNumber = 1, string nickName = "Me")
    {
        var fake = new FakeNetwork { LocalPlayer = new NetworkPlayer(actorNumber, nickName, true) };
        NetworkClient.Backend = fake;
        return fake;
    }

    public void JoinRoom(int startLocation)
    {
        // The start location travels as a room property, and the room is filled in before the flag
        // says the player is inside.
        CurrentRoom = new NetworkRoom("Room");
        CurrentRoom.CustomProperties["startLocation"] = startLocation;
        InRoom = true;
    }

    public GameObject Instantiate(string path, Vector3 position, Quaternion rotation, byte group, object[]? data)
    {
        // Logged before the template lookup, so a request for a missing path is still on record
        // when the exception is thrown.
        Created.Add((path, position, rotation, group));
        GameObject template = Resources.Load(path) ?? throw new InvalidOperationException($"no template at {path}");
        GameObject made = EngineObject.Instantiate(template, position, rotation);
        // A template that already carries a view keeps it; a second one is not added.
        NetworkView view = made.GetComponent<NetworkView>() ?? made.AddComponent<NetworkView>();
        view.IsMine = true;
        view.OwnerActorNumber = LocalPlayer?.ActorNumber ?? 0;
        return made;
    }

    public void Rpc(NetworkView view, string method, RpcTarget target, object?[] args)
    {
    }

    // The service reports the disconnection a moment later, as a real one does.
    public void Disconnect()
    {
        Disconnects++;
        IsConnected = IsConnectedAndReady = InRoom = false;
    }
}
