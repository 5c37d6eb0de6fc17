/*
 * Follows the menu's Online tab from opening to leaving, against a room server in the same
 * process. Choosing the tab shows the room screen and connects; choosing the garage tab
 * disconnects and unbinds the screen's buttons.
 */
using Overtake.Game.Multiplayer;
using Overtake.Game.Scenes.Menu;
using Overtake.Game.Tests.Services;
using Overtake.Platform.Core;
using Overtake.Platform.Net;
using Overtake.Platform.UI;
using Overtake.Rooms.Server;

namespace Overtake.Game.Tests.Multiplayer;

public sealed class OnlineTabTests : MenuFixture
{
    [Fact]
    public void The_online_tab_opens_the_room_screen_which_connects_and_another_tab_disconnects()
    {
        var server = new RoomServer("1");
        // Set before the menu opens, so that connecting uses the in-process server and not a
        // network.
        NetworkClient.Client.TransportFactory = _ => new InProcessTransport(server);
        OpenMenu(Cars);
        RoomManager rm = EngineObject.FindObjectsByType<RoomManager>(true).Single();
        Assert.Equal(RoomScreenBuilder.RowCount, rm.roomListItems.Count);
        Assert.Equal(RoomScreenBuilder.LevelsName, rm.levelsName);
        Assert.False(NetworkClient.IsConnected);

        // Step: the Online tab. Check: the wait panel shows until the lobby is reached.
        Toggle Tab(string name) => EngineObject.FindObjectsByType<Toggle>(true).Single(t => t.GameObject.Name == name);
        // Waits for the running panel animation to end before the tab is switched; the same wait
        // precedes the way back.
        Assert.True(RunUntil(() => !Overtake.Game.Garage.UI_GarageSystem.instance!.animationPanelActive));
        Tab("TabOnline").IsOn = true;
        Assert.True(rm.waitPanel!.ActiveSelf);
        Assert.True(RunUntil(() => NetworkClient.InLobby));
        Assert.False(rm.waitPanel.ActiveSelf);

        // Step: back to the garage. Check: disconnected, buttons unbound.
        Assert.True(RunUntil(() => !Overtake.Game.Garage.UI_GarageSystem.instance!.animationPanelActive));
        Tab("TabGarage").IsOn = true;
        Assert.True(RunUntil(() => !NetworkClient.IsConnected));
        // A listener left behind would make one press create a room twice after the tab is opened
        // again.
        Assert.Equal(0, rm.createRoomButton!.OnClick.ListenerCount);
    }
}
