/*
 * Checks the state that players in a room share: properties, actor numbers, the master role,
 * networked objects and remote calls. Typically Ann creates a room, others join, and the test
 * waits through the harness until a change made on one client shows on another. The server takes
 * its time from the manual clock, so a time-out can be staged by moving it, and RawPeer sends
 * forged messages past the client's own checks.
 */
using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Net;
using Overtake.Rooms.Protocol;

namespace Overtake.Server.Tests.Rooms;

[Collection(EngineCollection.Name)]
public sealed class RoomStateTests : IDisposable
{
    private readonly ManualClock clock = new();
    private readonly RoomsHarness h;

    /// <summary>
    /// The server reads the clock through a delegate at each use, so later changes to Now take
    /// effect without rebuilding the harness.
    /// </summary>
    public RoomStateTests() => h = new RoomsHarness(clock: clock);

    public void Dispose() => h.Dispose();

    [Fact]
    public void PlayerAndRoomPropertiesOfEveryTypeReachALateJoiner()
    {
        var (ann, _) = h.Connect("Ann");

        // Set in the lobby, before any room, as the garage publishes its car.
        ann.SetPlayerProperties(new()
        {
            ["i"] = 7,
            ["l"] = 1L << 40,
            ["f"] = 0.25f,
            ["d"] = 2.5,
            ["b"] = true,
            ["s"] = "0,8|1|2",
            ["fa"] = new[] { 1f, 2f },
            ["ba"] = new[] { true, false },
        });
        h.Create(ann, "R", 8, new() { ["randomSeed"] = 42, ["startLocation"] = 1 });
        // Setting a key to null removes it: "startLocation" was 1 at creation and must be gone
        // when Bob joins, while "later" is added.
        ann.SetRoomProperties(new() { ["later"] = "yes", ["startLocation"] = null });
        h.Pump();

        var (bob, _) = h.Connect("Bob");
        bob.JoinRoom("R");
        h.Until(() => bob.InRoom, "Bob joins");
        NetworkPlayer annThere = bob.PlayerList[0];
        Dictionary<string, object> p = annThere.CustomProperties;
        // Each cast unboxes, so a value that came back as another numeric type would throw. The
        // long is 1L << 40, or 1,099,511,627,776, which does not fit in an int.
        Assert.Equal((7, 1L << 40, 0.25f, 2.5, true, "0,8|1|2"), ((int)p["i"], (long)p["l"], (float)p["f"], (double)p["d"], (bool)p["b"], (string)p["s"]));
        Assert.Equal(new[] { 1f, 2f }, (float[])p["fa"]);
        Assert.Equal(new[] { true, false }, (bool[])p["ba"]);
        Assert.Equal(42, bob.CurrentRoom!.GetInt("randomSeed"));
        Assert.Equal("yes", bob.CurrentRoom.CustomProperties["later"]);
        Assert.False(bob.CurrentRoom.CustomProperties.ContainsKey("startLocation"));

        // A change made in the room reaches those already there.
        bob.SetPlayerProperties(new() { ["wheel_index"] = 3 });
        // Players is looked up by actor number, not by position; Bob joined second, so he is 2.
        h.Until(() => ann.CurrentRoom!.Players[2].CustomProperties.ContainsKey("wheel_index"), "Ann sees Bob's change");
    }

    [Fact]
    public void ActorsCountFromOneInJoinOrderAndTheFirstIsMaster()
    {
        var (ann, _) = h.Connect("Ann");
        h.Create(ann, "R");
        var (bob, _) = h.Connect("Bob");
        bob.JoinRoom("R");
        h.Until(() => bob.InRoom, "Bob joins");
        h.Pump();
        Assert.Equal(new[] { (1, "Ann"), (2, "Bob") }, bob.PlayerList.Select(x => (x.ActorNumber, x.NickName)));
        Assert.Equal((1, 2), (ann.LocalPlayer.ActorNumber, bob.LocalPlayer.ActorNumber));
        Assert.True(ann.IsMasterClient);
        Assert.False(bob.IsMasterClient);
        // The local player and its entry in the list must be one object, so that a change to
        // either shows in both.
        Assert.Same(bob.LocalPlayer, bob.PlayerList[1]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WhenTheMasterLeavesOrGoesSilentTheLowestRemainingActorTakesOver(bool timesOut)
    {
        var (ann, _) = h.Connect("Ann");
        h.Create(ann, "R");
        var (bob, bobSeen) = h.Connect("Bob");
        var (cat, catSeen) = h.Connect("Cat");
        bob.JoinRoom("R");
        h.Until(() => bob.InRoom, "Bob joins");
        cat.JoinRoom("R");
        h.Until(() => cat.InRoom, "Cat joins");
        GameObject annCar = ann.Instantiate(RoomsHarness.TemplatePath, Vector3.Zero, Quaternion.Identity, 0, null);
        h.Until(() => cat.Views.Count == 1, "Cat has Ann's car");

        if (timesOut)
        {
            // Ann's client is no longer polled but never says goodbye, so the server can only
            // notice her silence.
            h.Frozen.Add(ann);
            // The clock goes from 100 to 106, where Bob and Cat send something, and then to 111.
            // At the tick Ann has been silent for 11 seconds and the others for 5, so a limit
            // between the two drops only her.
            clock.Now += 6;
            bob.SetPlayerProperties(new() { ["alive"] = 1 });
            cat.SetPlayerProperties(new() { ["alive"] = 1 });
            clock.Now += 5;
            h.Server.Tick();
        }
        else
        {
            ann.LeaveRoom();
        }

        h.Until(() => cat.IsMasterClient == false && bob.IsMasterClient, "Bob is master");
        // The order matters: each remaining client hears that Ann left before it hears who is the
        // new master.
        Assert.Equal(new[] { "left Ann", "master Bob" }, catSeen.Events.TakeLast(2));
        Assert.Equal(new[] { "left Ann", "master Bob" }, bobSeen.Events.TakeLast(2));
        // Ann's car goes with her, whether she left or timed out.
        Assert.Empty(cat.Views);
        // Numbers are not closed up after a departure: Bob stays 2 and Cat stays 3.
        Assert.Equal(new[] { 2, 3 }, cat.PlayerList.Select(x => x.ActorNumber));
        Assert.True(cat.CurrentRoom!.Players[2].IsMasterClient);
        _ = annCar;
    }

    [Fact]
    public void AnObjectIsOnEveryDeviceOwnedByItsMakerAndLateJoinersGetIt()
    {
        var (ann, _) = h.Connect("Ann");
        h.Create(ann, "R");
        GameObject mine = ann.Instantiate(RoomsHarness.TemplatePath, new Vector3(1, 2, 3), Quaternion.Identity, 4, new object[] { "red", 2 });
        NetworkView view = mine.GetComponent<NetworkView>()!;
        Assert.Equal((1001, true, 1), (view.ViewId, view.IsMine, view.OwnerActorNumber));

        // With no interval between sends, the move can go out in the two rounds below, before Bob
        // joins.
        ann.SendInterval = 0;
        mine.Transform.Position = new Vector3(5, 0, 0);
        h.Pump(2);
        var (bob, _) = h.Connect("Bob");
        bob.JoinRoom("R");
        h.Until(() => bob.Views.Count == 1, "Bob has Ann's object");
        NetworkView copy = bob.Views.Single();
        // The copy carries the same view id and group as Ann's object, and names actor 1 as owner,
        // but is not Bob's own.
        Assert.Equal((1001, false, 1, (byte)4), (copy.ViewId, copy.IsMine, copy.OwnerActorNumber, copy.Group));
        Assert.Equal(new object?[] { "red", 2 }, copy.InstantiationData);
        Assert.Equal("Ann", copy.Owner!.NickName);

        // The late joiner's copy starts where the owner last was, not where it was made.
        Assert.Equal(new Vector3(5, 0, 0), copy.Transform.Position);
    }

    [Fact]
    public void ACopyKnowsWhoseItIsWhenItWakes()
    {
        var (ann, _) = h.Connect("Ann");
        h.Create(ann, "R");
        var (bob, _) = h.Connect("Bob");
        bob.JoinRoom("R");
        h.Until(() => bob.InRoom, "Bob joins");
        // The shouter template is used because it carries OwnershipAtWake, which records the
        // view's answer during Awake.
        GameObject mine = ann.Instantiate(RoomsHarness.ShouterPath, Vector3.Zero, Quaternion.Identity, 0, null);
        h.Until(() => bob.Views.Count == 1, "Bob has the copy");

        // A car's handler decides in Awake whether it drives this device's car: the view must already tell.
        Assert.True(mine.GetComponent<OwnershipAtWake>()!.MineAtAwake);
        Assert.False(bob.Views.Single().GameObject.GetComponent<OwnershipAtWake>()!.MineAtAwake);
        // The shared template must still be active afterwards, or later objects made from it would
        // start out inactive.
        Assert.True(Resources.Load(RoomsHarness.ShouterPath)!.ActiveSelf);
    }

    [Fact]
    public void OnlyTheOwnerMovesOrDestroysItsObject()
    {
        var (ann, _) = h.Connect("Ann");
        h.Create(ann, "R");
        var (bob, bobSeen) = h.Connect("Bob");
        bob.JoinRoom("R");
        h.Until(() => bob.InRoom, "Bob joins");
        ann.Instantiate(RoomsHarness.TemplatePath, Vector3.Zero, Quaternion.Identity, 0, null);
        h.Until(() => bob.Views.Count == 1, "Bob has the object");

        // Bob's device forges a move and a destroy of Ann's object (view 1001) on the wire.
        var raw = new RawPeer(h.Server);
        raw.Hello("Bob2");
        // The peer has to be in the room first, so that the refusals below are about ownership and
        // not about being outside it.
        raw.Send(new PacketWriter().Start(Op.JoinRoom).Text("R").Text(string.Empty));
        raw.Send(new PacketWriter().Start(Op.State).Int(1001).Double(1).Vector(new Vector3(99, 0, 0)).Rotation(Quaternion.Identity).Vector(Vector3.Zero));
        raw.Send(new PacketWriter().Start(Op.Destroy).Int(1001));
        // The third forgery makes a new object under id 1002, next to Ann's 1001. It is refused
        // too, so an unused id is not free for just anyone to take.
        raw.Send(new PacketWriter().Start(Op.Instantiate).Int(1002).Text(RoomsHarness.TemplatePath).Byte(0)
            .Vector(Vector3.Zero).Rotation(Quaternion.Identity).Values(null));
        h.Pump(5);

        // One refusal for each forged message, and none for the hello or the join.
        Assert.Equal(new[] { RoomError.NotAllowed, RoomError.NotAllowed, RoomError.NotAllowed }, raw.Failures);
        Assert.Single(bob.Views);
        Assert.NotEqual(99, bob.Views.Single().Transform.Position.X);

        // Bob's own client cannot destroy it either.
        Assert.Throws<InvalidOperationException>(() => bob.Destroy(bob.Views.Single().GameObject));
    }

    [Fact]
    public void RemoteCallsToAllAndOthersCarryTheSender()
    {
        var (ann, _) = h.Connect("Ann");
        h.Create(ann, "R");
        var (bob, _) = h.Connect("Bob");
        bob.JoinRoom("R");
        h.Until(() => bob.InRoom, "Bob joins");
        GameObject made = ann.Instantiate(RoomsHarness.ShouterPath, Vector3.Zero, Quaternion.Identity, 0, null);
        h.Until(() => bob.Views.Count == 1, "Bob has the object");
        Shouter annSide = made.GetComponent<Shouter>()!;
        Shouter bobSide = bob.Views.Single().GameObject.GetComponent<Shouter>()!;
        // A disabled behaviour must still receive remote calls, as the expected list for Bob's
        // side shows.
        bobSide.Enabled = false;

        ann.Rpc(made.GetComponent<NetworkView>()!, "Say", RpcTarget.All, new object?[] { "to all" });
        // Others leaves out the caller: this one is heard only on Ann's side, and the "Numbers"
        // call from Ann only on Bob's.
        bob.Rpc(bob.Views.Single(), "Say", RpcTarget.Others, new object?[] { "to others" });
        ann.Rpc(made.GetComponent<NetworkView>()!, "Numbers", RpcTarget.Others, new object?[] { new[] { 1f, 2f, 3f }, new[] { true }, 0.5 });
        h.Pump(5);

        // The sender hears its own call to All through the server, like everyone else.
        Assert.Equal(new[] { ("to all", 1), ("to others", 2) }, annSide.Heard);
        // Numbers writes the array lengths and the stamp, so three floats, one flag and 0.5 give
        // "3/1/0.5". Its 0 is a constant in that method, not a sender.
        Assert.Equal(new[] { ("to all", 1), ("3/1/0.5", 0) }, bobSide.Heard);
    }

    [Fact]
    public void SceneViewsReceiveCallsByTheirFixedId()
    {
        var (ann, _) = h.Connect("Ann");
        h.Create(ann, "R");
        var scene = new GameObject("Sync");
        Shouter shouter = scene.AddComponent<Shouter>();
        NetworkView view = scene.AddComponent<NetworkView>();
        // The object is built locally and not through Instantiate, so the id set by hand is what
        // the call has to find it by.
        view.ViewId = 7;
        h.Pump();
        ann.Rpc(view, "Say", RpcTarget.All, new object?[] { "hi" });
        h.Pump(3);
        Assert.Equal(new[] { ("hi", 1) }, shouter.Heard);
    }

    [Fact]
    public void AValueOfAnotherTypeIsRefusedBeforeSending()
    {
        var (ann, _) = h.Connect("Ann");
        h.Create(ann, "R");
        // The exception comes out of the call itself, so no frames need to be pumped. A Vector3 is
        // refused as a property, and below a char is refused as a call argument.
        Assert.Throws<ArgumentException>(() => ann.SetPlayerProperties(new() { ["v"] = new Vector3(1, 2, 3) }));
        GameObject made = ann.Instantiate(RoomsHarness.ShouterPath, Vector3.Zero, Quaternion.Identity, 0, null);
        Assert.Throws<ArgumentException>(() => ann.Rpc(made.GetComponent<NetworkView>()!, "Say", RpcTarget.All, new object?[] { 'c' }));
    }
}
