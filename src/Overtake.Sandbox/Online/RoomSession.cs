using Overtake.Platform.Core;
using Overtake.Platform.Net;
using Overtake.Rooms.Protocol;

namespace Overtake.Sandbox.Online;

/// <summary>
/// For scripted sessions (<c>--room NAME</c>): connects at start-up, joins the room NAME (creating it when it does not exist) and
/// opens the map through the room, so two windows meet in one run without the room screen.
/// </summary>
public sealed class RoomSession : INetworkListener
{
    private readonly string room;
    private readonly string scene;
    private readonly RoomClient client;

    private RoomSession(string room, string scene, RoomClient client)
    {
        this.room = room;
        this.scene = scene;
        this.client = client;
    }

    public static void Start(string room, string scene, string appVersion)
    {
        RoomClient client = NetworkClient.Client;
        var session = new RoomSession(room, scene, client);
        client.AddListener(session);
        client.AppVersion = appVersion;
        client.AutomaticallySyncScene = true;
        client.NickName = "Player_" + Environment.ProcessId;
        Log.Info($"joining room '{room}' for the scene {scene}");
        client.Connect();
    }

    public void OnConnectedToMaster() => client.JoinRoom(room);

    public void OnJoinRoomFailed(RoomError error, string message)
    {
        if (error == RoomError.RoomNotFound)
        {
            client.CreateRoom(room, new RoomOptions
            {
                MaxPlayers = 8,
                CustomRoomProperties = new() { ["carDensity"] = 1, ["randomSeed"] = 1234, ["startLocation"] = 0, ["mapIndex"] = 0 },
                CustomRoomPropertiesForLobby = new[] { "carDensity", "randomSeed", "startLocation", "mapIndex" },
            });
        }
    }

    // Two windows started together may both try to create it: the later one joins instead.
    public void OnCreateRoomFailed(RoomError error, string message)
    {
        if (error == RoomError.NameInUse)
        {
            client.JoinRoom(room);
        }
    }

    public void OnJoinedRoom()
    {
        Log.Info($"in room '{room}' as player {client.LocalPlayer.ActorNumber} of {client.PlayerList.Length}");
        client.LoadLevel(scene);
    }

    public void OnPlayerEnteredRoom(NetworkPlayer player) => Log.Info($"player {player.ActorNumber} ({player.NickName}) entered the room");

    public void OnDisconnected(DisconnectCause cause) => Log.Warning($"room session ended: {cause} {client.DisconnectMessage}");
}
