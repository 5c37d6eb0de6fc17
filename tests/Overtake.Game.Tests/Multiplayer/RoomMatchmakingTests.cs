/*
 * Tests creating a room, joining one by password and joining at random, plus the map load that
 * follows. Other("B") gives a second client on the same server, which makes its room first so that
 * the screen's own client meets a taken name, a locked room or an odd map. Tests fill in the form,
 * press a button or call its handler, then wait for a room, a notice or a scene, since the service
 * answers later. Capacity and BuildRoomOptions are also tested on their own, without a connection.
 */
using Overtake.Game.Multiplayer;
using Overtake.Platform.Core;
using Overtake.Platform.Net;
using Overtake.Platform.UI;

namespace Overtake.Game.Tests.Multiplayer;

public sealed class RoomMatchmakingTests : RoomScreenScope
{
    /// <summary>
    /// Leaves at most one toggle on. A null index equals no i, so it turns the whole list off.
    /// </summary>
    private static void Choose(List<Toggle> toggles, int? index)
    {
        for (int i = 0; i < toggles.Count; i++)
        {
            // Out of its group, so none may be on.
            toggles[i].Group = null;
            toggles[i].SetIsOnWithoutNotify(i == index);
        }
    }

    /// <summary>
    /// Capacity is (index + 1) * 2, so index 2 gives 6 players, and with no toggle on it is 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 2)]
    [InlineData(2, 6)]
    [InlineData(3, 8)]
    public void Capacity_is_two_players_per_step_of_the_last_toggle_on(int? toggle, int capacity)
    {
        BuildScreen();
        Choose(Rm.maxPlayers, toggle);
        Assert.Equal(capacity, RoomManager.Capacity(Rm.maxPlayers));
    }

    /// <summary>
    /// The keys are compared in order, so password has to come just before mapIndex. Without a
    /// password the key is left out of both the lobby list and the properties.
    /// </summary>
    [Theory]
    [InlineData("", new[] { "carDensity", "randomSeed", "startLocation", "mapIndex" })]
    [InlineData("pw", new[] { "carDensity", "randomSeed", "startLocation", "password", "mapIndex" })]
    public void Room_properties_and_lobby_keys_with_and_without_a_password(string password, string[] keys)
    {
        RoomOptions o = RoomManager.BuildRoomOptions(6, 2, 1234, 1, 1, password, out int location);

        Assert.Equal(keys, o.CustomRoomPropertiesForLobby);
        Assert.Equal(password.Length > 0, o.CustomRoomProperties.ContainsKey("password"));
        Assert.Equal((2, 1234, 1, 1), ((int)o.CustomRoomProperties["carDensity"], (int)o.CustomRoomProperties["randomSeed"], (int)o.CustomRoomProperties["startLocation"], (int)o.CustomRoomProperties["mapIndex"]));
        // The out value repeats the start location stored in the room; here the chosen 1 is kept.
        Assert.Equal(1, location);
        Assert.Equal(6, o.MaxPlayers);
    }

    /// <summary>
    /// Maps 0 and 1 keep the chosen start location, while from map 2 on it is forced to 0: map 2
    /// with start 1 gives 0.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 0)]
    [InlineData(3, 1, 0)]
    [InlineData(1, 1, 1)]
    [InlineData(0, 1, 1)]
    public void The_created_room_carries_the_form_and_the_start_location_is_0_from_map_2(int map, int start, int expected)
    {
        OpenInLobby();
        Rm.roomNameInput!.Text = "Mine";
        Choose(Rm.selectedMap, map);
        Choose(Rm.startLocationToogle, start);
        Choose(Rm.carDensity, 2);
        // Toggle 1 stands for (1 + 1) * 2 = 4 players, which is checked on the room below.
        Choose(Rm.maxPlayers, 1);

        Rm.createRoomButton!.OnClick.Invoke();
        Until(() => NetworkClient.InRoom, "in the new room");

        NetworkRoom room = NetworkClient.CurrentRoom!;
        Assert.Equal("Mine", room.Name);
        Assert.Equal(4, room.MaxPlayers);
        Assert.Equal((expected, map, 2), (room.GetInt("startLocation", -1), room.GetInt("mapIndex", -1), room.GetInt("carDensity", -1)));
        // A missing seed would read as the fallback -1 and fall outside the range, so this also
        // proves that the property was set.
        Assert.InRange(room.GetInt("randomSeed", -1), 0, 2137483646);
        Assert.True(Logs.Contains("Creating room..."));
        Assert.True(Logs.Contains("Location " + expected));
        Assert.True(Logs.Contains("Room joined successfully."));
        // The client is in the room before the map has loaded, so the scene needs a wait of its
        // own.
        Until(() => SceneLoader.ActiveScene?.Name == MapScene, "the map loads");
        Assert.True(Logs.Contains("Loading map: " + MapScene));
    }

    [Fact]
    public void Create_pressed_before_the_lobby_creates_the_room_once_when_the_lobby_is_reached()
    {
        BuildScreen();
        Rm.StartServer();
        // Pressed before the lobby is reached, so the wish is kept in isTryingToCreateRoom and
        // carried out by OnJoinedLobby.
        Rm.createRoomButton!.OnClick.Invoke();
        Assert.True(Rm.isTryingToCreateRoom);

        Until(() => NetworkClient.InRoom, "in the room made when the lobby was reached");
        // Repeats the lobby callback by hand. The flag has to be down by now, or a second creation
        // would be logged.
        Rm.OnJoinedLobby();
        Settle();

        Assert.False(Rm.isTryingToCreateRoom);
        Assert.Equal(1, LogCount("Creating room..."));
        Assert.Equal(1, Server.RoomCount);
    }

    [Fact]
    public void A_refused_creation_tells_the_player_the_cause()
    {
        RoomClient other = Other("B");
        other.CreateRoom("Taken", new RoomOptions());
        // B must own the name first; otherwise the screen's own creation would succeed and no
        // notice would appear.
        Until(() => other.InRoom, "B has the room");
        OpenInLobby();
        Rm.roomNameInput!.Text = "Taken";

        Rm.CreateRoom();
        Until(() => NoticePanel.ActiveSelf, "notice");

        Assert.Equal("The room could not be created: a room of that name exists (" + LastRefusal() + ")", Notice.Text);
        Assert.False(NetworkClient.InRoom);
    }

    [Fact]
    public void A_password_room_asks_refuses_a_wrong_or_differently_cased_password_and_joins_with_the_right_one()
    {
        RoomClient other = Other("B");
        // BuildRoomOptions publishes the password key to the lobby, which is how the row can show
        // its lock before anyone joins.
        other.CreateRoom("Secret", RoomManager.BuildRoomOptions(4, 1, 5, 0, 0, "Pass", out _));
        Until(() => other.InRoom, "B has the room");
        OpenInLobby();
        // Being in the lobby does not mean that the list has arrived, and the first row is read
        // next.
        Until(() => Rm.roomsList.Count == 1, "the room is listed");

        // Step: the row shows the lock and asks for the password.
        RoomListItem row = Rm.roomListItems[0].GetComponent<RoomListItem>()!;
        Assert.StartsWith("<sprite=7> <sprite=0> Secret", row.roomNameText!.Text);
        row.joinRoomButton!.OnClick.Invoke();
        Assert.True(Rm.passwordPanel!.ActiveSelf);
        Assert.Equal("Secret", Rm.roomNameWithPassword!.Text);

        // Step: wrong case. Check: notice, field emptied, prompt still open, not in the room.
        Rm.passwordRoomEnter!.Text = "pass";
        Rm.AttemptJoinWithPassword();
        Until(() => NoticePanel.ActiveSelf, "refused");
        Assert.Equal("Incorrect password!", Notice.Text);
        Assert.True(Logs.Contains("Incorrect password!"));
        // The field is emptied but the panel stays open, so another try can follow without going
        // through the row again.
        Assert.Equal(string.Empty, Rm.passwordRoomEnter.Text);
        Assert.True(Rm.passwordPanel.ActiveSelf);
        Assert.False(NetworkClient.InRoom);

        // Step: the right one.
        Rm.passwordRoomEnter.Text = "Pass";
        Rm.AttemptJoinWithPassword();
        Until(() => NetworkClient.InRoom, "joined");
        Assert.False(Rm.passwordPanel.ActiveSelf);
        // Counts B and this client.
        Assert.Equal(2, NetworkClient.CurrentRoom!.PlayerCount);
    }

    [Fact]
    public void A_random_join_takes_no_password_room_and_says_so()
    {
        RoomClient other = Other("B");
        // This is the one room on offer, so passing over it leaves the random join with nothing to
        // take.
        other.CreateRoom("Locked", RoomManager.BuildRoomOptions(4, 1, 5, 0, 0, "x", out _));
        Until(() => other.InRoom, "B has the room");
        OpenInLobby();

        Rm.joinRandomRoomButton!.OnClick.Invoke();
        Until(() => NoticePanel.ActiveSelf, "notice");

        Assert.True(Logs.Contains("Joining random room..."));
        Assert.StartsWith("No open room to join: no open room without a password", Notice.Text);
        Assert.False(NetworkClient.InRoom);
    }

    /// <summary>
    /// Unlike creation, a random join pressed too early is not remembered. Offline, the press
    /// starts the connection; connected but outside the lobby, it logs a warning. In neither case
    /// does a join follow once the lobby is reached.
    /// </summary>
    [Fact]
    public void A_random_join_before_the_lobby_only_warns_and_one_while_offline_only_connects()
    {
        BuildScreen();
        Rm.OnJoinRandomRoomButtonClicked();
        Assert.NotEqual(ClientState.Disconnected, NetworkClient.Client.State);
        // Stops as soon as the client is connected, which catches the short stretch before the
        // lobby that the warning is for.
        Until(() => NetworkClient.IsConnected, "connected");
        Assert.False(NetworkClient.InLobby);
        Rm.OnJoinRandomRoomButtonClicked();
        Assert.Contains("Not ready to join random room. Waiting for connection.", Logs.Warnings);

        Until(() => NetworkClient.InLobby, "lobby");
        // Leaves time for a late join to show itself, so the checks below mean that none was
        // waiting.
        Settle();
        Assert.False(NetworkClient.InRoom);
        Assert.False(Logs.Contains("Joining random room..."));
    }

    /// <summary>
    /// A room without a mapIndex still loads the map scene, while index 9 has no map here and leads
    /// to a notice in place of a load.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(9, false)]
    public void The_joined_rooms_map_loads_and_one_this_game_lacks_is_reported(int? map, bool loads)
    {
        RoomClient other = Other("B");
        var props = new Dictionary<string, object>();
        if (map != null)
        {
            props["mapIndex"] = map.Value;
        }

        other.CreateRoom("Odd", new RoomOptions { CustomRoomProperties = props, CustomRoomPropertiesForLobby = props.Keys.ToArray() });
        Until(() => other.InRoom, "B has the room");
        BuildScreen(levels: new[] { MapScene });
        Rm.StartServer();
        Until(() => NetworkClient.InLobby, "lobby");

        // Joins through the client and not through a row, so what is tested is the screen's
        // reaction to having joined.
        NetworkClient.JoinRoom("Odd");
        Until(() => NetworkClient.InRoom, "joined");
        Settle();

        // Each case checks both sides: a loaded map comes without a notice, and a notice without
        // the map.
        Assert.Equal(loads, SceneLoader.ActiveScene?.Name == MapScene);
        Assert.Equal(!loads, NoticePanel.ActiveSelf);
        if (!loads)
        {
            Assert.Equal("This room's map (9) is not in this version of the game", Notice.Text);
        }
    }

    /// <summary>
    /// Returns what follows the cause in the newest refusal warning, for comparison with the
    /// notice. The cut has the length of the prefix with NameInUse, so it suits refusals for that
    /// cause; with no refusal logged, Last throws.
    /// </summary>
    private string LastRefusal() =>
        Logs.Warnings.Last(w => w.StartsWith("Room creation refused: ", StringComparison.Ordinal))["Room creation refused: NameInUse ".Length..];
}
