using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Net;
using Overtake.Rooms.Protocol;

namespace Overtake.Game.Multiplayer;

/// <summary>
/// A self-contained quick connect: connects when it starts, joins the lobby, then the room "Room1" (made for
/// four when it does not exist); the room's master creates one networked object at the spawn point.
/// </summary>
public sealed class NetworkManager : NetworkCallbacks, INetworkListener
{
    public const string RoomName = "Room1";

    public GameObject? playerTemplate;
    public Transform? spawnPoint;

    /// <summary>The resource path the template is registered under (its object name when not set).</summary>
    public string templatePath = string.Empty;

    protected override void Start() => ConnectToServer();

    public void ConnectToServer() => NetworkClient.Connect();

    public override void OnConnectedToMaster() => NetworkClient.JoinLobby();

    public override void OnJoinedRoom()
    {
        if (NetworkClient.IsMasterClient)
        {
            string path = templatePath.Length > 0 ? templatePath : playerTemplate?.Name ?? string.Empty;
            NetworkClient.Instantiate(path, spawnPoint?.Position ?? Vector3.Zero, Quaternion.Identity, 0, null);
        }
        else
        {
            Log.Info("Player joined the room");
        }
    }

    public override void OnPlayerEnteredRoom(NetworkPlayer player) => Log.Info("A new player has joined the room: " + player.NickName);

    // Join "Room1", or make it when there is none; two devices arriving together: the later one joins.
    public override void OnJoinedLobby() => NetworkClient.JoinRoom(RoomName);

    void INetworkListener.OnJoinRoomFailed(RoomError error, string message)
    {
        if (error == RoomError.RoomNotFound)
        {
            NetworkClient.CreateRoom(RoomName, new RoomOptions { MaxPlayers = 4 });
        }
    }

    void INetworkListener.OnCreateRoomFailed(RoomError error, string message)
    {
        if (error == RoomError.NameInUse)
        {
            NetworkClient.JoinRoom(RoomName);
        }
    }
}
