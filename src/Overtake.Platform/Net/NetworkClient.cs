using System.Numerics;
using Overtake.Platform.Config;
using Overtake.Platform.Core;

namespace Overtake.Platform.Net;

/// <summary>
/// The game's entry to the networking service: one <see cref="RoomClient"/> per engine run, polled once a
/// frame, with its callbacks delivered to enabled <see cref="NetworkCallbacks"/> components. Offline (never
/// connected) it answers "not connected" everywhere, so every run is offline.
/// </summary>
public static class NetworkClient
{
    /// <summary>The client of this engine run, made on first use from the settings.</summary>
    public static RoomClient Client => State.Client;

    public static RoomClient? ExistingClient => Engine.ExistingService<NetworkState>()?.Client;

    /// <summary>Given to every new client as <see cref="RoomClient.BeforeConnect"/> (the executable hosts a local server through it).</summary>
    public static Action<IReadOnlyList<RegionAddress>>? DefaultBeforeConnect { get; set; }

    /// <summary>What answers the game's questions: the client, or a test's stand-in.</summary>
    public static INetworkBackend Backend
    {
        get => State.StandIn ?? State.Client;
        set => State.StandIn = value == State.Client ? null : value;
    }

    public static bool IsConnected => Backend.IsConnected;

    public static bool IsConnectedAndReady => Backend.IsConnectedAndReady;

    public static bool InRoom => Backend.InRoom;

    public static bool InLobby => Client.InLobby;

    public static NetworkRoom? CurrentRoom => Backend.CurrentRoom;

    public static NetworkPlayer? LocalPlayer => Backend.LocalPlayer;

    public static bool IsMasterClient => Backend.IsMasterClient;

    /// <summary>The shared network clock in seconds.</summary>
    public static double Time => Backend.Time;

    /// <summary>The local player's number in the room (1 for the first player), 0 outside a room.</summary>
    public static int LocalActorNumber => LocalPlayer?.ActorNumber ?? 0;

    public static string NickName
    {
        get => LocalPlayer?.NickName ?? string.Empty;
        set => Client.NickName = value;
    }

    public static NetworkPlayer[] PlayerList => Client.PlayerList;

    public static int Ping => Client.Ping;

    public static string CurrentRegion => Client.CurrentRegion;

    public static int CountOfPlayers => Client.CountOfPlayers;

    public static bool AutomaticallySyncScene
    {
        get => Client.AutomaticallySyncScene;
        set => Client.AutomaticallySyncScene = value;
    }

    public static bool IsMessageQueueRunning
    {
        get => Client.IsMessageQueueRunning;
        set => Client.IsMessageQueueRunning = value;
    }

    public static bool Connect() => Client.Connect();

    public static bool JoinLobby() => Client.JoinLobby();

    public static bool CreateRoom(string name, RoomOptions options) => Client.CreateRoom(name, options);

    public static bool JoinRoom(string name, string password = "") => Client.JoinRoom(name, password);

    public static bool JoinRandomRoom() => Client.JoinRandomRoom();

    public static bool LeaveRoom() => Client.LeaveRoom();

    public static void SetPlayerProperties(Dictionary<string, object?> changes) => Client.SetPlayerProperties(changes);

    public static void LoadLevel(string scene) => Client.LoadLevel(scene);

    public static GameObject Instantiate(string path, Vector3 position, Quaternion rotation, byte group = 0, object[]? data = null)
    {
        INetworkBackend backend = Backend.IsConnected
            ? Backend
            : throw new InvalidOperationException($"cannot create the networked object '{path}': not connected");
        return backend.Instantiate(path, position, rotation, group, data);
    }

    public static void Destroy(GameObject go) => Client.Destroy(go);

    public static void Disconnect() => Backend.Disconnect();

    public static void AddCallbackTarget(INetworkListener l) => Client.AddListener(l);

    public static void RemoveCallbackTarget(INetworkListener l) => ExistingClient?.RemoveListener(l);

    /// <summary>For stand-ins: reports the end of the connection to every listening component.</summary>
    public static void RaiseDisconnected(DisconnectCause cause) => Client.RaiseForStandIn(l => l.OnDisconnected(cause));

    public static void RaisePlayerEnteredRoom(NetworkPlayer player) => Client.RaiseForStandIn(l => l.OnPlayerEnteredRoom(player));

    public static void RaisePlayerLeftRoom(NetworkPlayer player) => Client.RaiseForStandIn(l => l.OnPlayerLeftRoom(player));

    internal static NetworkState State => Engine.Service<NetworkState>();
}

/// <summary>The per-run network state: the client, polled at the start of each frame, and a test's stand-in.</summary>
internal sealed class NetworkState : IEngineService, IFrameStartHook, IAfterUpdateHook, IDisposable
{
    public NetworkState()
    {
        Client = new RoomClient();
        Client.Regions.Clear();
        Client.Regions.AddRange(RoomServerSetting.Regions());
        Client.BeforeConnect = NetworkClient.DefaultBeforeConnect;
        Client.UserIdSource = () => Device.DeviceInfo.UniqueIdentifier;
    }

    public RoomClient Client { get; }

    public INetworkBackend? StandIn { get; set; }

    public void OnFrameStart() => Client.Service();

    public void OnAfterUpdate() => Client.ApplyRemotePoses();

    public void Dispose() => Client.Dispose();
}
