/*
 * Checks that several room servers in one cluster act as a single region: rooms are listed
 * everywhere, names are unique, and joining a room on another server moves the client there. Each
 * test gets servers and clients from its own ClusterScope, which Dispose tears down. News travels
 * between servers with a delay, so a test acts on a RoomClient, waits with scope.Until for the
 * effect, and only then asserts. The Recorder beside a client keeps the events, room listings and
 * failures it was told of.
 */
using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Net;
using Overtake.Rooms.Protocol;
using Overtake.Server.Tests.Rooms;

namespace Overtake.Server.Tests.Cluster;

/// <summary>Room servers of one cluster on loopback, with real clients over UDP.</summary>
[Collection(EngineCollection.Name)]
public sealed class ClusterRoomsTests : IDisposable
{
    private readonly ClusterScope scope = new();

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// Follows one move from start to end: the listing arrives, Bob joins, his identity and
    /// properties come along, and objects and calls then work in both directions.
    /// </summary>
    [Fact]
    public void ARoomOfOneServerIsListedOnAnotherAndJoinedThereByMoving()
    {
        var one = scope.StartServer();
        var two = scope.StartServer();
        (RoomClient ann, Recorder annSeen) = scope.Client("Ann", one.Rooms!.Port);
        (RoomClient bob, Recorder bobSeen) = scope.Client("Bob", two.Rooms!.Port);
        // Set while Bob is still on his own server, so finding it in Ann's room later shows that
        // the move carried it over.
        bob.SetPlayerProperties(new() { ["fb_color"] = "1,0,0" });

        // Only the two names at the end are published to the lobby. randomSeed is left out, so it
        // must be missing from the listing and yet be readable once Bob is in the room.
        scope.Create(ann, "R", 4, new() { ["mapIndex"] = 2, ["carDensity"] = 1.5f, ["randomSeed"] = 9 }, "mapIndex", "carDensity");
        scope.Until(() => bobSeen.Rooms.Any(r => r.Name == "R"), "R shows in Bob's lobby on the other server");
        RoomListing listed = bobSeen.Rooms.Single(r => r.Name == "R");
        Assert.Equal((1, 4, 2, 1.5f), (listed.PlayerCount, listed.MaxPlayers, (int)listed.CustomProperties["mapIndex"], (float)listed.CustomProperties["carDensity"]));
        Assert.False(listed.CustomProperties.ContainsKey("randomSeed"));

        // Remembers where the event list stood, so the comparison after the join covers just the
        // move: one "joined R" and no sign of the change of server.
        int before = bobSeen.Events.Count;
        Assert.True(bob.JoinRoom("R"));
        // Waits for both sides, because Bob may be in the room before Ann has heard of it.
        scope.Until(() => bob.InRoom && annSeen.Events.Contains("entered Bob"), "Bob moves to Ann's server and joins R");
        Assert.Equal(new[] { "joined R" }, bobSeen.Events.Skip(before).ToArray());
        Assert.Equal(9, bob.CurrentRoom!.GetInt("randomSeed"));
        Assert.Equal(new[] { "Ann", "Bob" }, bob.PlayerList.Select(p => p.NickName));
        // Bob entered second and so has player number 2.
        Assert.Equal("1,0,0", ann.CurrentRoom!.Players[2].CustomProperties["fb_color"]);
        Assert.Equal("cluster-Bob", ann.CurrentRoom.Players[2].UserId);
        // Ann and Bob both count here, so Bob is connected to the room's server itself.
        Assert.Equal(2, one.Rooms.Server.PeerCount);

        // The move's connection is Bob's connection now: objects and remote calls go both ways.
        GameObject annCar = ann.Instantiate(RoomsHarness.ShouterPath, Vector3.One, Quaternion.Identity, 0, null);
        GameObject bobCar = bob.Instantiate(RoomsHarness.ShouterPath, Vector3.Zero, Quaternion.Identity, 0, null);
        scope.Until(() => ann.Views.Count == 2 && bob.Views.Count == 2, "each sees the other's object");
        // Each client holds two views, its own object and its copy of the other's; IsMine tells
        // them apart.
        NetworkView annOfBob = ann.Views.Single(v => !v.IsMine);
        NetworkView bobOfAnn = bob.Views.Single(v => !v.IsMine);
        // The call is made on the sender's own object and heard on the receiver's copy of it,
        // since Others leaves out the sender.
        ann.Rpc(annCar.GetComponent<NetworkView>()!, "Say", RpcTarget.Others, new object?[] { "from Ann" });
        bob.Rpc(bobCar.GetComponent<NetworkView>()!, "Say", RpcTarget.Others, new object?[] { "from Bob" });
        scope.Until(
            () => bobOfAnn.GameObject.GetComponent<Shouter>()!.Heard.Count == 1 && annOfBob.GameObject.GetComponent<Shouter>()!.Heard.Count == 1,
            "each hears the other's call");
        // The number beside the text matches the sender's player number, 1 for Ann and 2 for Bob.
        Assert.Equal(("from Ann", 1), bobOfAnn.GameObject.GetComponent<Shouter>()!.Heard[0]);
        Assert.Equal(("from Bob", 2), annOfBob.GameObject.GetComponent<Shouter>()!.Heard[0]);
        Assert.DoesNotContain(bobSeen.Events, e => e.StartsWith("disconnected", StringComparison.Ordinal));
    }

    /// <summary>
    /// Goes through a wrong password, an unknown name and a full room, and checks after the
    /// refusals that the client can go on from its lobby.
    /// </summary>
    [Fact]
    public void AMoveThatFailsLeavesTheClientWhereItWasWithTheCause()
    {
        var one = scope.StartServer();
        var two = scope.StartServer();
        (RoomClient ann, _) = scope.Client("Ann", one.Rooms!.Port);
        (RoomClient bob, Recorder bobSeen) = scope.Client("Bob", two.Rooms!.Port);
        scope.Create(ann, "Locked", 2, new() { ["password"] = "Secret" }, "password");
        scope.Until(() => bobSeen.Rooms.Any(r => r.Name == "Locked"), "the password room shows on the other server");

        // The password is checked where the room is; a wrong one ends the move, Bob stays in his lobby.
        Assert.True(bob.JoinRoom("Locked", "secret"));
        // JoinRoom returned true although the join fails: the result says only that the request
        // was started, and the refusal comes later. The passwords differ only in the case of one
        // letter, so the comparison must respect case.
        scope.Until(() => bobSeen.LastFailure != null, "the wrong password is refused");
        Assert.Equal(RoomError.WrongPassword, bobSeen.LastFailure!.Value.Error);
        scope.Until(() => bob.InLobby && bob.MovingTo.Length == 0, "Bob is back in his lobby");
        // Bob is the only client of this server so far, so 1 means that he is connected here and
        // counted once.
        Assert.Equal(1, two.Rooms.Server.PeerCount);

        // Nothing known by that name anywhere: as on one server.
        Assert.True(bob.JoinRoom("Nowhere"));
        // LastFailure still holds the wrong password, so waiting for it to be set would end at
        // once; the event is new.
        scope.Until(() => bobSeen.Events.Count(e => e == "join failed RoomNotFound") == 1, "an unknown room is not found");

        Assert.True(bob.JoinRoom("Locked", "Secret"));
        scope.Until(() => bob.InRoom, "the right password lets Bob in over there");
        // Ann and Bob fill the room's two places, which the next step relies on.
        Assert.Equal(2, bob.PlayerList.Length);

        // A full room is refused on this side, from its listing, without a move.
        (RoomClient cat, Recorder catSeen) = scope.Client("Cat", two.Rooms.Port);
        // The full room must be in Cat's listing first, because the refusal is decided from it.
        scope.Until(() => catSeen.Rooms.Any(r => r.Name == "Locked" && r.PlayerCount == 2), "Cat sees the room full");
        Assert.True(cat.JoinRoom("Locked", "Secret"));
        scope.Until(() => catSeen.LastFailure != null, "the full room is refused");
        Assert.Equal(RoomError.RoomFull, catSeen.LastFailure!.Value.Error);
        Assert.True(cat.InLobby);
    }

    [Fact]
    public void TwoServersCreatingOneNameAtOnceGiveItToExactlyOne()
    {
        var one = scope.StartServer();
        var two = scope.StartServer();
        (RoomClient ann, Recorder annSeen) = scope.Client("Ann", one.Rooms!.Port);
        (RoomClient bob, Recorder bobSeen) = scope.Client("Bob", two.Rooms!.Port);
        // Repeats the race with a new name each time, as a single round could pass by lucky
        // timing.
        for (int round = 0; round < 5; round++)
        {
            string name = "Same" + round;
            annSeen.Events.Clear();
            bobSeen.Events.Clear();
            Assert.True(ann.CreateRoom(name));
            Assert.True(bob.CreateRoom(name));
            // The loop doesn't reset LastFailure, so one from an earlier round could satisfy the
            // first half; requiring that neither client is still Joining makes the wait cover this
            // round.
            scope.Until(() => (ann.InRoom || annSeen.LastFailure != null) && (bob.InRoom || bobSeen.LastFailure != null) && ann.State != ClientState.Joining && bob.State != ClientState.Joining, $"round {round} ends");
            // Exclusive or fails in both bad cases: two winners would mean a room split over two
            // servers, none a name lost to both.
            Assert.True(ann.InRoom ^ bob.InRoom, $"round {round}: Ann {ann.State}, Bob {bob.State}");
            Recorder loser = ann.InRoom ? bobSeen : annSeen;
            Assert.Contains("create failed NameInUse", loser.Events);
            (ann.InRoom ? ann : bob).LeaveRoom();
            // Both clients must be out of the room and back in the lobby before the next round can
            // start evenly.
            scope.Until(() => !ann.InRoom && !bob.InRoom, $"round {round}: the winner leaves");
            ann.JoinLobby();
            bob.JoinLobby();
            scope.Until(() => ann.InLobby && bob.InLobby, $"round {round}: both back in the lobby");
            annSeen.Events.Clear();
        }
    }

    [Fact]
    public void AnEmptiedRoomLeavesEveryLobbyAndItsNameServesAnotherServer()
    {
        var one = scope.StartServer();
        var two = scope.StartServer();
        (RoomClient ann, _) = scope.Client("Ann", one.Rooms!.Port);
        (RoomClient bob, Recorder bobSeen) = scope.Client("Bob", two.Rooms!.Port);
        scope.Create(ann, "R");
        scope.Until(() => bobSeen.Rooms.Any(r => r.Name == "R"), "R shows on the other server");
        ann.LeaveRoom();
        scope.Until(() => bobSeen.Rooms.All(r => r.Name != "R"), "R leaves the other lobby");
        // RoomCount covers a server's own rooms and RemoteRoomCount those it knows from others.
        // Both must reach 0 before Bob reuses the name, or his create could meet the old entry.
        scope.Until(() => one.Rooms.Server.RoomCount == 0 && two.Rooms.Server.RemoteRoomCount == 0, "both servers forget R");

        // The name is free again, and a random join from the first server finds the room on the second.
        scope.Create(bob, "R");
        ann.JoinLobby();
        scope.Until(() => ann.InLobby, "Ann is back in the lobby");
        // The random join is asked of the first server, which can only choose a room it has
        // already heard of.
        scope.Until(() => one.Rooms.Server.RemoteRoomCount == 1, "the first server hears of Bob's R");
        Assert.True(ann.JoinRandomRoom());
        scope.Until(() => ann.InRoom, "a random join moves Ann to Bob's server");
        Assert.Equal("R", ann.CurrentRoom!.Name);
        Assert.Equal(2, ann.PlayerList.Length);
    }

    [Fact]
    public void AServerThatStopsTellsItsPlayersAndTakesItsRoomsOutOfTheRegion()
    {
        var one = scope.StartServer();
        var two = scope.StartServer();
        (RoomClient ann, Recorder annSeen) = scope.Client("Ann", two.Rooms!.Port);
        (_, Recorder bobSeen) = scope.Client("Bob", one.Rooms!.Port);
        scope.Create(ann, "R");
        scope.Until(() => bobSeen.Rooms.Any(r => r.Name == "R"), "R shows on the first server");

        // Stops the server in an orderly way while Ann is in its room, so she should get a cause
        // and not merely lose contact.
        two.Dispose();
        // Already disposed, so it is taken off the scope's list of running servers.
        scope.Servers.Remove(two);
        scope.Until(() => annSeen.Disconnected != null, "Ann is told her server stopped");
        Assert.Equal(DisconnectCause.ServerClosed, annSeen.Disconnected);
        // The room must go from the other server's listing as well, or its players would be
        // offered a room that no longer exists.
        scope.Until(() => bobSeen.Rooms.All(r => r.Name != "R"), "R leaves the first server's lobby");
    }

    [Fact]
    public void AServerThatJoinsLateSeesEveryRoomAndTheRegionsPlayers()
    {
        var one = scope.StartServer();
        var two = scope.StartServer();
        (RoomClient ann, _) = scope.Client("Ann", one.Rooms!.Port);
        (RoomClient bob, _) = scope.Client("Bob", two.Rooms!.Port);
        scope.Create(ann, "First", 0, new() { ["mapIndex"] = 1 }, "mapIndex");
        scope.Create(bob, "Second");
        var hidden = new RoomOptions { IsVisible = false };
        (RoomClient cat, _) = scope.Client("Cat", two.Rooms.Port);
        // Cat's room exists before the third server starts, so the late server has to learn of it
        // without listing it.
        Assert.True(cat.CreateRoom("Hidden", hidden));
        scope.Until(() => cat.InRoom, "Cat makes a hidden room");

        // Starts after all three rooms were made, so it can't have heard them being announced and
        // must fetch what already exists.
        var three = scope.StartServer();
        (RoomClient dan, Recorder danSeen) = scope.Client("Dan", three.Rooms!.Port);
        scope.Until(() => danSeen.Rooms.Count == 2, "the late server lists every visible room");
        // Sorted before comparing, since the order of the listing is not what is tested.
        Assert.Equal(new[] { "First", "Second" }, danSeen.Rooms.Select(r => r.Name).Order());
        Assert.Equal(1, (int)danSeen.Rooms.Single(r => r.Name == "First").CustomProperties["mapIndex"]);
        // Ann, Bob, Cat and Dan make four, spread over three servers.
        scope.Until(() => dan.CountOfPlayers == 4, "the late server counts every player of the region");

        // A hidden room is not listed but is joined by name.
        Assert.True(dan.JoinRoom("Hidden"));
        scope.Until(() => dan.InRoom, "Dan joins the hidden room by name");
    }
}
