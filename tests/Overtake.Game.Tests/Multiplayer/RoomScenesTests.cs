/*
 * Loads the online map scenes through the game's own scene registrations, without joining a room,
 * and checks what they contain. The constructor empties the static singletons and registers the
 * scenes. Load then runs frames until a scene is ready, and the tests read the singletons that the
 * scene has set or search for its objects.
 */
using Overtake.Game.Multiplayer;
using Overtake.Game.Scenes;
using Overtake.Game.Scenes.Menu;
using Overtake.Game.Scenes.Run;
using Overtake.Game.Tests.Traffic;
using Overtake.Game.Traffic;
using Overtake.Platform.Core;
using Overtake.Platform.Net;
using Overtake.Platform.UI;

namespace Overtake.Game.Tests.Multiplayer;

public sealed class RoomScenesTests : GameTestScope
{
    public RoomScenesTests()
    {
        // Static state outlives a test object, so a manager kept from another test could be read
        // in place of the one the loaded scene creates.
        RoomStandIn.Remove();
        TrafficMP_manager.instance = null;
        TrafficSyncManager.instance = null;
        MP_RoomChat.Instance = null;
        GameScenes.RegisterAll();
    }

    private void Load(string scene)
    {
        SceneLoadOperation load = SceneLoader.LoadSceneAsync(scene);
        Assert.True(Host.Until(() => load.IsDone, 30f), scene + " loads");
        Step();
    }

    [Fact]
    public void Every_room_map_is_a_scene_of_the_build_list()
    {
        Assert.Equal(new[] { "GameOnline", "GameOnlineNight", "Autobahn", "AutobahnRoom" }, RoomScreenBuilder.LevelsName);
        // The check above fixes names and order; this one fails for a listed name that no
        // registered scene answers to.
        Assert.All(RoomScreenBuilder.LevelsName, name => Assert.NotNull(SceneLoader.Find(name)));
    }

    [Fact]
    public void The_shared_traffic_autobahn_holds_the_master_traffic_and_its_sync_and_offline_places_it_around_the_player()
    {
        Load(MapScene.AutobahnRoom);

        // Check: the road's manager keeps no pool; the master's pool of 20 and the sync share one scene view.
        Assert.Equal(0, NewTrafficManager.instance!.totalBotsCount);
        TrafficMP_manager mp = TrafficMP_manager.instance!;
        Assert.Equal(20, mp.bots.Count);
        Assert.Same(mp.GameObject, TrafficSyncManager.instance!.GameObject);
        Assert.Equal(MapScene.TrafficSyncViewId, mp.GetComponent<NetworkView>()!.ViewId);
        Assert.Same(mp, TrafficSyncManager.instance.trafficManager);

        // Step: offline, the first pass lands. Check: cars drive around the player.
        Assert.True(Host.Until(() => mp.Passes > 0, 10f));
        // One active car is enough, because the number a pass places depends on a draw.
        Assert.Contains(mp.bots, b => b.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("GameOnline")]
    [InlineData("AutobahnRoom")]
    public void Offline_a_map_hides_its_chat_and_player_list(string scene)
    {
        Load(scene);

        // Passing true includes inactive objects. The chat is expected to be switched off, so a
        // search of active objects would miss it.
        MP_RoomChat chat = EngineObject.FindObjectsByType<MP_RoomChat>(true).Single();
        Assert.False(chat.GameObject.ActiveSelf);
        Assert.Equal(RoomChatBuilder.ChatViewId, chat.GetComponent<NetworkView>()!.ViewId);
        Assert.False(EngineObject.FindObjectsByType<PlayerListDisplay>(true).Single().playersListGO!.ActiveSelf);
    }
}
