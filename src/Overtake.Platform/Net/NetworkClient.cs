using System.Numerics;
using Overtake.Platform.Core;

namespace Overtake.Platform.Net;

/// <summary>Who receives a remote call.</summary>
public enum RpcTarget
{
    All,
    Others,
}

/// <summary>Why the client lost its connection.</summary>
public enum DisconnectCause
{
    None,
    ClientRequest,
    Timeout,
    ServerClosed,
    Exception,
}

/// <summary>A player of the current room.</summary>
public sealed record NetworkPlayer(int ActorNumber, string NickName, bool IsLocal = false);

/// <summary>The room the client is in, with the properties its creator set.</summary>
public sealed class NetworkRoom
{
    public NetworkRoom(string name) => Name = name;

    public string Name { get; }

    public Dictionary<string, object> CustomProperties { get; } = new();

    /// <summary>An int property, or the fallback when it is missing or not a number.</summary>
    public int GetInt(string key, int fallback = 0) =>
        CustomProperties.TryGetValue(key, out object? value) && value is IConvertible c ? Convert.ToInt32(c) : fallback;
}

/// <summary>What a networking service does for the game; the facade answers "not connected" without one.</summary>
public interface INetworkBackend
{
    bool IsConnected { get; }

    bool IsConnectedAndReady { get; }

    bool InRoom { get; }

    NetworkRoom? CurrentRoom { get; }

    NetworkPlayer? LocalPlayer { get; }

    /// <summary>Creates a networked copy of the template at a resource path, owned by this device.</summary>
    GameObject Instantiate(string path, Vector3 position, Quaternion rotation, byte group, object[]? data);

    void Rpc(NetworkView view, string method, RpcTarget target, object?[] args);

    void Disconnect();
}

/// <summary>
/// The game's view of the networking service: connection state, the room and its properties, the local
/// player, networked objects, remote calls and the room callbacks. Until a service is plugged in as
/// <see cref="Backend"/> it is not connected, so every run is offline.
/// </summary>
public static class NetworkClient
{
    public static INetworkBackend? Backend
    {
        get => State.Backend;
        set => State.Backend = value;
    }

    public static bool IsConnected => Backend?.IsConnected ?? false;

    public static bool IsConnectedAndReady => Backend?.IsConnectedAndReady ?? false;

    public static bool InRoom => Backend?.InRoom ?? false;

    public static NetworkRoom? CurrentRoom => Backend?.CurrentRoom;

    public static NetworkPlayer? LocalPlayer => Backend?.LocalPlayer;

    /// <summary>The local player's number in the room (1 for the first player), 0 outside a room.</summary>
    public static int LocalActorNumber => LocalPlayer?.ActorNumber ?? 0;

    public static string NickName => LocalPlayer?.NickName ?? string.Empty;

    public static GameObject Instantiate(string path, Vector3 position, Quaternion rotation, byte group = 0, object[]? data = null)
    {
        INetworkBackend backend = Backend is { IsConnected: true } b
            ? b
            : throw new InvalidOperationException($"cannot create the networked object '{path}': not connected");
        return backend.Instantiate(path, position, rotation, group, data);
    }

    public static void Disconnect() => Backend?.Disconnect();

    /// <summary>For services: reports the end of the connection to every listening component.</summary>
    public static void RaiseDisconnected(DisconnectCause cause) => Each(c => c.OnDisconnected(cause));

    public static void RaisePlayerEnteredRoom(NetworkPlayer player) => Each(c => c.OnPlayerEnteredRoom(player));

    public static void RaisePlayerLeftRoom(NetworkPlayer player) => Each(c => c.OnPlayerLeftRoom(player));

    internal static NetworkState State => Engine.Service<NetworkState>();

    private static void Each(Action<NetworkCallbacks> call)
    {
        // A callback may load a scene or disable listeners; go over a copy.
        foreach (NetworkCallbacks c in State.Listeners.ToArray())
        {
            call(c);
        }
    }
}

/// <summary>The per-run network state: the plugged-in service and the components listening to it.</summary>
internal sealed class NetworkState : IEngineService
{
    public INetworkBackend? Backend { get; set; }

    public List<NetworkCallbacks> Listeners { get; } = new();
}
