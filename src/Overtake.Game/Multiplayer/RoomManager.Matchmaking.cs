/*
 * Takes the player from the room form, the random button or a listed row to a loaded map. Creating
 * reads the toggles and text inputs into RoomOptions; the service's answer arrives later through
 * the callbacks, which load the scene or push a notice. OnCreateRoomButtonClicked shares
 * isTryingToCreateRoom with OnJoinedLobby, which resumes creation once the lobby is joined. For a
 * password room, OpenRoomWithPassword must store the listing before AttemptJoinWithPassword runs,
 * and awaitingPasswordJoin tells the callbacks that the pending join came from the prompt.
 */
using Overtake.Game.Garage;
using Overtake.Platform.Core;
using Overtake.Platform.Net;
using Overtake.Platform.UI;
using Overtake.Rooms.Protocol;
using Random = Overtake.Platform.Randomness.Random;

namespace Overtake.Game.Multiplayer;

/// <summary>Room creation from the form, random and listed joins, the password prompt and loading the room's map.</summary>
public sealed partial class RoomManager
{
    public const string IncorrectPassword = "Incorrect password!";

    /// <summary>
    /// RoomListItem reads the map, density and password keys from a listing, so renaming one here
    /// needs the same change there and in BuildRoomOptions.
    /// </summary>
    public static readonly string[] LobbyKeys = { "carDensity", "randomSeed", "startLocation", "mapIndex" };
    public static readonly string[] LobbyKeysWithPassword = { "carDensity", "randomSeed", "startLocation", "password", "mapIndex" };

    /// <summary>The index of the last toggle that is on, 0 when none is.</summary>
    public static int LastOn(List<Toggle> toggles)
    {
        // Starting at 0 makes no selection the same as the first toggle, which suits an option
        // index; Capacity starts at -1 to tell the two apart.
        int index = 0;
        for (int i = 0; i < toggles.Count; i++)
        {
            if (toggles[i].IsOn)
            {
                index = i;
            }
        }

        return index;
    }

    /// <summary>2 players per step of the max-player toggles (2, 4, 6...), 0 when none is on; held in 8 bits.</summary>
    public static byte Capacity(List<Toggle> toggles)
    {
        int last = -1;
        for (int i = 0; i < toggles.Count; i++)
        {
            if (toggles[i].IsOn)
            {
                last = i;
            }
        }

        // With the third toggle on, last is 2 and the result is 2 * 3 = 6; with none on, -1 gives
        // 0.
        return unchecked((byte)(2 * (last + 1)));
    }

    /// <summary>The options of a new room: its properties (all listed in the lobby) and capacity.</summary>
    public static RoomOptions BuildRoomOptions(byte capacity, int density, int seed, int startLocation, int mapIndex, string password, out int location)
    {
        // Maps from index 2 up get start location 0: map 2 with start 3 stores 0, while map 1
        // keeps 3. The out value lets the caller log what was stored.
        location = mapIndex >= 2 ? 0 : startLocation;
        var props = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["carDensity"] = density,
            ["randomSeed"] = seed,
            ["startLocation"] = location,
            ["mapIndex"] = mapIndex,
        };
        string[] keys = LobbyKeys;
        if (!string.IsNullOrEmpty(password))
        {
            props["password"] = password;
            // The key list changes together with the property, so a room without a password does
            // not list the key that RoomListItem tests for.
            keys = LobbyKeysWithPassword;
        }

        return new RoomOptions { MaxPlayers = capacity, CustomRoomProperties = props, CustomRoomPropertiesForLobby = keys };
    }

    public void OnCreateRoomButtonClicked()
    {
        if (NetworkClient.IsConnected && NetworkClient.InLobby)
        {
            CreateRoom();
            return;
        }

        // Set before connecting, so that OnJoinedLobby finds it and creates the room; when
        // connected but not yet in the lobby, setting it is enough.
        isTryingToCreateRoom = true;
        if (!NetworkClient.IsConnected)
        {
            NetworkClient.Connect();
        }
    }

    public void CreateRoom()
    {
        Log.Info("Creating room...");
        string name = roomNameInput?.Text ?? string.Empty;
        byte capacity = Capacity(maxPlayers);
        string password = passwordRoomInput?.Text ?? string.Empty;
        int seed = Random.Range(0, 2137483647);
        int density = LastOn(carDensity);
        int start = LastOn(startLocationToogle);
        int map = LastOn(selectedMap);
        RoomOptions options = BuildRoomOptions(capacity, density, seed, start, map, password, out int location);
        Log.Info("Location " + location);
        NetworkClient.CreateRoom(name, options);
    }

    public void OnJoinRandomRoomButtonClicked()
    {
        if (NetworkClient.IsConnected && NetworkClient.InLobby)
        {
            JoinRandomRoom();
        }
        else if (NetworkClient.IsConnected)
        {
            Log.Warning("Not ready to join random room. Waiting for connection.");
        }
        else
        {
            // Only connects: the random join is not remembered, so the player has to press again
            // once in the lobby.
            NetworkClient.Connect();
        }
    }

    public void JoinRandomRoom()
    {
        Log.Info("Joining random room...");
        NetworkClient.JoinRandomRoom();
    }

    public void OpenRoomWithPassword(RoomListing info)
    {
        currentRoomInfo = info;
        passwordPanel?.SetActive(true);
        if (roomNameWithPassword != null)
        {
            roomNameWithPassword.Text = info.Name;
        }

        passwordRoomEnter?.SetTextWithoutNotify(string.Empty);
    }

    /// <summary>
    /// Sends the typed password with the join; the room server holds the password and compares it exactly, so
    /// a wrong one comes back as a refused join (the prompt stays open for another try).
    /// </summary>
    public void AttemptJoinWithPassword()
    {
        if (currentRoomInfo == null)
        {
            return;
        }

        awaitingPasswordJoin = true;
        NetworkClient.JoinRoom(currentRoomInfo.Name, passwordRoomEnter?.Text ?? string.Empty);
    }

    public override void OnJoinedRoom()
    {
        Log.Info("Room joined successfully.");
        if (awaitingPasswordJoin)
        {
            awaitingPasswordJoin = false;
            passwordPanel?.SetActive(false);
        }

        NetworkRoom? room = NetworkClient.CurrentRoom;
        // No room or no mapIndex property counts as map 0. The value comes from the room, so the
        // range check below keeps an index outside levelsName from throwing.
        int map = room != null && room.CustomProperties.ContainsKey("mapIndex") ? room.GetInt("mapIndex") : 0;
        if (map < 0 || map >= levelsName.Length)
        {
            Log.Error($"Room map {map} is not one of this game's maps: no scene loaded.");
            Notice(RoomNotices.UnknownMap(map));
            return;
        }

        string scene = levelsName[map];
        Log.Info("Loading map: " + scene);
        NetworkClient.LoadLevel(scene);
    }

    void INetworkListener.OnCreateRoomFailed(RoomError error, string message)
    {
        Log.Warning($"Room creation refused: {error} {message}");
        Notice(RoomNotices.Refused(RoomNotices.CreateFailed, error, message));
    }

    void INetworkListener.OnJoinRoomFailed(RoomError error, string message)
    {
        // The panel and currentRoomInfo stay as they are, so another attempt retries the same room
        // and sets the flag again.
        if (awaitingPasswordJoin && error == RoomError.WrongPassword)
        {
            awaitingPasswordJoin = false;
            Log.Info(IncorrectPassword);
            passwordRoomEnter?.SetTextWithoutNotify(string.Empty);
            Notice(IncorrectPassword);
            return;
        }

        awaitingPasswordJoin = false;
        Log.Warning($"Room join refused: {error} {message}");
        Notice(RoomNotices.Refused(RoomNotices.JoinFailed, error, message));
    }

    void INetworkListener.OnJoinRandomFailed(RoomError error, string message)
    {
        Log.Warning($"Random join found no room: {error} {message}");
        Notice(RoomNotices.Refused(RoomNotices.RandomFailed, error, message));
    }

    private bool awaitingPasswordJoin;

    /// <summary>
    /// With no UI_GarageSystem instance the text goes nowhere, but each caller has logged the cause
    /// first.
    /// </summary>
    private static void Notice(string text) => UI_GarageSystem.instance?.Push(text);
}
