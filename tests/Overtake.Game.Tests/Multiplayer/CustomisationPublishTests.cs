using Overtake.Game.Garage;
using Overtake.Game.Tests.Garage;
using Overtake.Platform.Core;
using Overtake.Platform.Net;
using Overtake.Platform.Persistence;

namespace Overtake.Game.Tests.Multiplayer;

public sealed class CustomisationPublishTests : RoomScreenScope
{
    public CustomisationPublishTests() => TuningFixture.Register();

    [Fact]
    public void The_stored_look_published_in_the_lobby_reaches_the_other_players_of_a_room_unchanged()
    {
        // Step: a car painted on a decimal-comma device, then the screen reaches the lobby and publishes it.
        Storage.SetString(TuningFixture.Key("_fb_color"), "0,25|0,5|1|0|1");
        Storage.SetInt(TuningFixture.Key("_wheel_index"), 2);
        OpenInLobby();
        CarAndTuningInfo? car = null;
        Build(_ =>
        {
            TuningFixture.Catalogue();
            car = TuningFixture.SpawnCar();
        });
        car!.SaveCustomProperties();

        // Step: B and this device meet in a room.
        RoomClient b = Other("B");
        b.CreateRoom("Meet", new RoomOptions());
        Until(() => b.InRoom, "B has the room");
        NetworkClient.JoinRoom("Meet");
        Until(() => b.PlayerList.Length == 2 && b.PlayerList.Any(p => p.CustomProperties.ContainsKey("wheel_index")), "B sees this player's look");

        // Check: B reads the texts as this device stored them and the wheel as an int; nothing else was sent.
        NetworkPlayer me = b.PlayerList.Single(p => p.NickName == NetworkClient.Client.NickName);
        Assert.Equal("0,25|0,5|1|0|1", me.CustomProperties["fb_color"]);
        Assert.Equal(2, me.CustomProperties["wheel_index"]);
        Assert.False(me.CustomProperties.ContainsKey("susp"));
    }
}
