/*
 * Tests the room chat and the player list together with the HUD line that repeats each message.
 * The constructor clears the static instances, BuildRoom optionally installs the recording
 * backend, then builds the HUD and chat and steps once, and Dispose puts the real client back.
 * Tests then call the chat directly or change the room's players, and read the labels, the history
 * and the recorded calls.
 */
using Overtake.Game.Driving;
using Overtake.Game.Foundation;
using Overtake.Game.Multiplayer;
using Overtake.Game.Scenes.Run;
using Overtake.Platform.Core;
using Overtake.Platform.Net;
using Overtake.Platform.UI;

namespace Overtake.Game.Tests.Multiplayer;

public sealed class RoomChatTests : GameTestScope
{
    /// <summary>
    /// Stays null after an offline BuildRoom, so a test that reads it must build the room online.
    /// </summary>
    private RoomBackendStandIn? net;

    public RoomChatTests()
    {
        // Static instances outlive a test. A leftover chat here would make the next one count as a
        // second chat, which removes itself.
        MP_RoomChat.Instance = null;
        UI_Game.instance = null;
        Canvas.SetScreenSize(1920, 1080);
    }

    private MP_RoomChat Chat { get; set; } = null!;

    private PlayerListDisplay List => EngineObject.FindObjectsByType<PlayerListDisplay>(true).Single();

    private Label HudLine => UI_Game.instance!.message!;

    public override void Dispose()
    {
        NetworkClient.Backend = NetworkClient.Client;
        UI_Game.instance = null;
        base.Dispose();
    }

    /// <summary>
    /// The backend goes in before the build, because the chat and the list choose between showing
    /// and hiding themselves by the connection they find.
    /// </summary>
    private void BuildRoom(bool online = true, int players = 0)
    {
        if (online)
        {
            net = RoomBackendStandIn.Install();
            for (int i = 1; i <= players; i++)
            {
                // Entry 1 is the LocalPlayer object itself and the rest are made up, so players: 3
                // gives Me, P2 and P3.
                net.CurrentRoom!.Players[i] = i == 1 ? net.LocalPlayer! : new NetworkPlayer(i, "P" + i, false, "user-" + i);
            }
        }

        Build(_ =>
        {
            RunHudBuilder.Build();
            Chat = RoomChatBuilder.Build();
        });
        Step();
    }

    /// <summary>
    /// The number is 2 and the third argument false even for the nickname "Me", so the own-line
    /// case has to be recognised by nickname or user id.
    /// </summary>
    private static NetworkPlayer Player(string nick, string userId) => new(2, nick, false, userId);

    [Fact]
    public void Offline_the_chat_and_the_player_list_hide_themselves()
    {
        BuildRoom(online: false);

        Assert.False(Chat.GameObject.ActiveSelf);
        Assert.False(List.playersListGO!.ActiveSelf);
    }

    [Fact]
    public void Online_the_chat_starts_with_the_welcome_line_outside_the_history()
    {
        BuildRoom();

        Assert.Equal("<color=red>Admin:  </color>" + ScriptLocalization.greatGames, Chat.chatText!.Text);
        Assert.Empty(Chat.messages);
    }

    /// <summary>
    /// An empty nickname falls back to the user id, giving Player_u42, while a null sender has no
    /// id to use and gives Player_anon. The own name is coloured in the history but plain on the
    /// HUD.
    /// </summary>
    public static TheoryData<string, string?, string?, string, string> Lines => new()
    {
        // label, sender nickname (null: no sender), sender user id, history line, HUD line
        { "own line", "Me", "user-me", "<color=#00ff00ff>Me</color>: hi", "\nMe: hi" },
        { "another's line", "Ann", "user-2", "<color=#1a96f6>Ann</color>: hi", "\n<color=#1a96f6>Ann</color>: hi" },
        { "no nickname", string.Empty, "u42", "<color=#1a96f6>Player_u42</color>: hi", "\n<color=#1a96f6>Player_u42</color>: hi" },
        { "no sender", null, null, "<color=#1a96f6>Player_anon</color>: hi", "\n<color=#1a96f6>Player_anon</color>: hi" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_is_coloured_by_whose_it_is_in_the_history_and_on_the_hud(string label, string? nick, string? userId, string history, string hud)
    {
        BuildRoom();
        NetworkPlayer? sender = nick == null ? null : Player(nick, userId!);

        Chat.Receive("hi", sender);

        Assert.True(history == Assert.Single(Chat.messages), label);
        // Checks the end of the text, since the welcome line still stands before the first
        // message.
        Assert.EndsWith("\n" + history, Chat.chatText!.Text);
        Assert.Equal(hud, HudLine.Text);
        Assert.True(HudLine.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The history may hold 51 lines. The 52nd makes 52 - 11 = 41, which leaves m12 to m52.
    /// </summary>
    [Fact]
    public void The_52nd_line_first_drops_the_11_oldest_and_the_welcome_line()
    {
        BuildRoom();
        for (int i = 1; i <= 51; i++)
        {
            Chat.Receive("m" + i, Player("Ann", "a"));
        }

        Assert.Equal(51, Chat.messages.Count);
        Assert.StartsWith("<color=red>Admin:", Chat.chatText!.Text);

        Chat.Receive("m52", Player("Ann", "a"));

        Assert.Equal(41, Chat.messages.Count);
        Assert.EndsWith(": m12", Chat.messages[0]);
        Assert.EndsWith(": m52", Chat.messages[^1]);
        // After the trim the text is rebuilt from the history alone. The welcome line was never in
        // it, so it is lost, and the text now begins with a line break.
        Assert.Equal(string.Concat(Chat.messages.Select(m => "\n" + m)), Chat.chatText.Text);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_new_line_marker_shows_only_while_the_panel_is_closed(bool panelOpen, bool marker)
    {
        BuildRoom();
        Chat.panel!.SetActive(panelOpen);
        // Switched off first, so that a marker seen afterwards was put up by Receive.
        Chat.pushObj!.SetActive(false);

        Chat.Receive("hi", Player("Ann", "a"));

        Assert.Equal(marker, Chat.pushObj.ActiveSelf);
    }

    [Fact]
    public void Sending_goes_to_everyone_as_typed_and_an_empty_line_is_not_sent()
    {
        BuildRoom();
        Chat.SendMessage();
        Assert.Empty(net!.Calls);

        // The outer spaces and the markup must reach the call unchanged; trimming or escaping
        // before the send would fail here.
        Chat.messageInput!.Text = "  hello <b>all</b>  ";
        Chat.SendMessage();

        (string method, RpcTarget target, object?[] args) = Assert.Single(net.Calls);
        Assert.Equal(("RPC_SendMessage", RpcTarget.All), (method, target));
        Assert.Equal(new object?[] { "  hello <b>all</b>  " }, args);
        Assert.Equal(string.Empty, Chat.messageInput.Text);
    }

    [Fact]
    public void A_second_chat_in_the_scene_removes_itself()
    {
        BuildRoom();
        MP_RoomChat first = Chat;
        var extra = new GameObject("SecondChat").AddComponent<MP_RoomChat>();
        Step();

        Assert.Same(first, MP_RoomChat.Instance);
        Assert.True(extra.IsDestroyed);
    }

    /// <summary>
    /// A line break follows each second name, so an even count ends with one and an odd count does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(1, "Me")]
    [InlineData(2, "Me<pos=50%>P2\n")]
    [InlineData(5, "Me<pos=50%>P2\nP3<pos=50%>P4\nP5")]
    public void The_player_list_puts_two_names_to_a_line(int players, string text)
    {
        BuildRoom(players: players);

        Assert.True(List.playersListGO!.ActiveSelf);
        Assert.Equal(text, List.playerListText!.Text);
    }

    [Fact]
    public void A_player_who_leaves_is_dropped_from_the_list_and_a_missing_label_is_reported()
    {
        BuildRoom(players: 3);
        // Kept before the removal because the leave event still needs the player, while the list
        // is redrawn from those left in the room.
        NetworkPlayer gone = net!.CurrentRoom!.Players[2];
        net.CurrentRoom.Players.Remove(2);
        NetworkClient.RaisePlayerLeftRoom(gone);
        Assert.Equal("Me<pos=50%>P3\n", List.playerListText!.Text);

        List.playerListText = null;
        List.DisplayPlayerList();
        Assert.Contains("Player List Text is not assigned.", Logs.Errors);
    }
}
