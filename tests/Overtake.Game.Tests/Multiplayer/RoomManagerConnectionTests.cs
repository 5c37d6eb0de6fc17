/*
 * Tests the room screen's connection and the state around it: the player name and its storage, the
 * distance locks, the ping line, the region choice and leaving. StartServer begins a connection
 * that completes later, so tests wait with Until for the lobby, a disconnect or a log line before
 * they check. Counts of log lines and button listeners show that a step ran once and not twice.
 */
using System.Text.RegularExpressions;
using Overtake.Game.Multiplayer;
using Overtake.Platform.Net;
using Overtake.Platform.Persistence;

namespace Overtake.Game.Tests.Multiplayer;

public sealed class RoomManagerConnectionTests : RoomScreenScope
{
    [Fact]
    public void Without_a_stored_name_each_opening_makes_a_new_unstored_player_number()
    {
        BuildScreen();

        // Step: open the screen twice.
        Rm.StartServer();
        string first = Rm.playerName!.Text;
        Until(() => NetworkClient.InLobby, "lobby");
        Rm.ExitServer();
        // The second opening has to start from a closed connection, so the disconnect is awaited
        // first.
        Until(() => !NetworkClient.IsConnected, "left");
        Rm.StartServer();
        string second = Rm.playerName.Text;

        // Check: "Player_" and 6 or 7 digits, a new one each time, never stored; the service has it too.
        Assert.Matches(new Regex("^Player_[0-9]{6,7}$"), first);
        Assert.Matches(new Regex("^Player_[0-9]{6,7}$"), second);
        Assert.NotEqual(first, second);
        // The made-up name reaches the label and the client but not storage, which is why the next
        // opening makes another.
        Assert.False(Storage.HasKey(RoomManager.NameKey));
        Assert.Equal(second, NetworkClient.Client.NickName);
        Assert.Matches(new Regex("^Room_[0-9]{6}$"), Rm.roomNameInput!.Text);
    }

    /// <summary>
    /// Having the key decides, not the text under it: an empty stored name is used as it is and no
    /// Player_ number is made. The fallback "x" would show up if the key were missing.
    /// </summary>
    [Fact]
    public void An_empty_name_is_stored_and_used_at_the_next_opening()
    {
        BuildScreen();
        Rm.ChangeName(string.Empty);
        Rm.StartServer();

        Assert.True(Storage.HasKey(RoomManager.NameKey));
        Assert.Equal(string.Empty, Storage.GetString(RoomManager.NameKey, "x"));
        Assert.Equal(string.Empty, Rm.playerName!.Text);
        Assert.Equal(string.Empty, NetworkClient.Client.NickName);
    }

    /// <summary>
    /// A lock still holds at its exact limit and opens above it: 200 km keeps the name locked and
    /// 200.01 km frees it. The first and third option locks behave the same way at 500 and 2500 km.
    /// </summary>
    [Theory]
    [InlineData(0f, true, true, true, true)]
    [InlineData(200f, true, true, true, true)]
    [InlineData(200.01f, false, true, true, true)]
    [InlineData(500f, false, true, true, true)]
    [InlineData(500.5f, false, false, true, true)]
    [InlineData(1000.5f, false, false, false, true)]
    [InlineData(2500f, false, false, false, true)]
    [InlineData(2500.5f, false, false, false, false)]
    public void Driven_distance_opens_the_name_and_option_locks(float km, bool nameLocked, bool lock1, bool lock2, bool lock3)
    {
        BuildScreen(km);
        Rm.StartServer();

        Assert.Equal(nameLocked, Rm.buttonNoDistance!.ActiveSelf);
        // Element 0 is left out of the comparison, so the three flags line up with elements 1 to
        // 3.
        Assert.Equal(new[] { lock1, lock2, lock3 }, Rm.needForCreeateRoom.Skip(1).Select(g => g!.ActiveSelf).ToArray());
    }

    [Fact]
    public void A_lock_once_opened_is_not_shown_again_by_a_later_opening()
    {
        BuildScreen(600f);
        Rm.StartServer();
        Rm.ExitServer();
        Until(() => !NetworkClient.IsConnected, "left");
        // With 600 km the first option lock was opened. Applying 10 km afterwards brings back the
        // name lock but not that one, so option locks are taken away and not put back.
        Rm.ApplyDistanceLocks(10f);

        Assert.False(Rm.needForCreeateRoom[1]!.ActiveSelf);
        Assert.True(Rm.buttonNoDistance!.ActiveSelf);
    }

    /// <summary>
    /// The colour changes at 80 and at 150, and each limit belongs to the slower band: 79 has the
    /// first colour, 80 the second, 150 the third.
    /// </summary>
    [Theory]
    [InlineData(0, "<color=#84FF00>")]
    [InlineData(79, "<color=#84FF00>")]
    [InlineData(80, "<color=#FFE600>")]
    [InlineData(149, "<color=#FFE600>")]
    [InlineData(150, "<color=#FF0027>")]
    public void Ping_colours_by_milliseconds(int ms, string colour) =>
        Assert.Equal("Ping: " + colour + ms + "</color>", RoomManager.PingLine(ms));

    [Fact]
    public void The_ping_line_and_region_refresh_once_a_second_while_connected()
    {
        OpenInLobby();
        Rm.pingText!.Text = "old";
        // Starts the interval from zero, so a count of 45 falls short of the second and 10 more
        // pass it.
        Rm.timerPing = 0f;

        Settle(45);
        Assert.Equal("old", Rm.pingText.Text);
        Settle(10);

        Assert.StartsWith("Ping: <color=#84FF00>", Rm.pingText.Text);
        Assert.Equal("eu", Rm.selectedRegion!.Text);
    }

    [Fact]
    public void A_region_change_reconnects_once_to_that_region_republishes_and_keeps_one_binding_per_button()
    {
        OpenInLobby();
        // The first lobby join is already in the log, so the reconnect is measured from this
        // count.
        int lobbies = LogCount("Joined lobby");

        // Step: choose "us" while in the lobby.
        Rm.SelectRegion("us");
        // InLobby alone could still be true from the old connection; the extra log line proves
        // that a new join took place.
        Until(() => NetworkClient.InLobby && LogCount("Joined lobby") == lobbies + 1, "back in the lobby");
        // Gives an unwanted second reconnect time to show before the joins are counted.
        Settle();

        // Check: stored, logged, reconnected to the fixed region, lobby joined once more.
        Assert.Equal("us", Storage.GetString(RoomManager.RegionKey));
        Assert.True(Logs.Contains("Selected region: us"));
        Assert.True(Logs.Contains("Disconnected ClientRequest"));
        Assert.True(Logs.Contains("Connecting to saved region: us"));
        Assert.Equal("us", NetworkClient.CurrentRegion);
        Assert.Equal(lobbies + 1, LogCount("Joined lobby"));
        Assert.False(Rm.changeRegion);

        // Check: every button still carries one binding; next moves one page.
        Assert.All(new[] { Rm.createRoomButton!, Rm.joinRandomRoomButton!, Rm.nextPageButton!, Rm.previousPageButton! }, b => Assert.Equal(1, b.OnClick.ListenerCount));
        // With 25 rooms on 3 pages, one click leads from page 1 to 2; a doubled binding would lead
        // to 3.
        Rm.MergeRoomList(Enumerable.Range(0, 25).Select(i => Listing("R" + i)).ToList());
        Rm.nextPageButton!.OnClick.Invoke();
        Assert.Equal(2, Rm.currentPage);
    }

    [Fact]
    public void Without_a_stored_region_the_best_region_is_used()
    {
        OpenInLobby();
        Assert.True(Logs.Contains("No region saved. Connecting to best region."));
        Assert.Equal("eu", NetworkClient.CurrentRegion);
    }

    [Fact]
    public void A_connection_completed_after_the_screen_was_hidden_is_dropped_at_once()
    {
        BuildScreen();
        Rm.StartServer();
        Assert.True(Rm.waitPanel!.ActiveSelf);
        Rm.GameObject.SetActive(false);

        // Waits for the log line because IsConnected is also false before the connection
        // completes, and would end the wait too early.
        Until(() => Logs.Contains("Disconnected ClientRequest"), "dropped");

        Assert.False(NetworkClient.IsConnected);
        Assert.False(Rm.waitPanel.ActiveSelf);
    }

    [Fact]
    public void Leaving_the_screen_unbinds_the_buttons_and_disconnects()
    {
        OpenInLobby();
        Rm.ExitServer();
        Until(() => !NetworkClient.IsConnected, "left");

        // Opening the screen binds the buttons, so a listener left behind would be doubled at the
        // next opening.
        Assert.All(new[] { Rm.createRoomButton!, Rm.joinRandomRoomButton!, Rm.nextPageButton!, Rm.previousPageButton! }, b => Assert.Equal(0, b.OnClick.ListenerCount));
    }

    [Fact]
    public void The_locked_name_notice_names_its_distance()
    {
        BuildScreen();
        Rm.noDistanceChangeName();
        Assert.True(NoticePanel.ActiveSelf);
        Assert.Contains("200km", Notice.Text);
        // The distance in the notice comes from the argument; the locked-name handler uses the
        // same notice with 200km.
        Rm.pushNoDistance("2500km");
        Assert.Contains("2500km", Notice.Text);
    }
}
