/*
 * Runs clients against an in-process room server and checks what the lobby lists, which joins and
 * creations are refused, and in what order callbacks arrive. A test drives its clients through the
 * harness, whose Until pumps frames until a condition holds, and then reads the Recorder paired
 * with a client: Rooms is the merged list, Updates the raw reports, LastFailure the latest
 * refusal. xUnit builds a new instance for each test, so each has its own harness and server.
 */
using Overtake.Platform.Net;
using Overtake.Rooms.Protocol;

namespace Overtake.Server.Tests.Rooms;

[Collection(EngineCollection.Name)]
public sealed class LobbyTests : IDisposable
{
    private readonly RoomsHarness h = new();

    public void Dispose() => h.Dispose();

    [Fact]
    public void LobbySeesCreateChangeHideAndRemoveAndLateJoinerGetsTheWholeList()
    {
        var (watcher, seen) = h.Connect("Watcher");
        var (ann, _) = h.Connect("Ann");
        var (bob, _) = h.Connect("Bob");

        // Only the keys named after the dictionary are offered to the lobby; "secret" is set but
        // not named, so the listing must lack it.
        h.Create(ann, "A", 4, new() { ["mapIndex"] = 1, ["carDensity"] = 2, ["secret"] = 5 }, "mapIndex", "carDensity");
        h.Create(bob, "B", 2);
        h.Until(() => seen.Rooms.Count == 2, "watcher lists A and B");
        RoomListing a = seen.Rooms.Single(r => r.Name == "A");
        Assert.Equal((1, 4, 1, 2), (a.PlayerCount, a.MaxPlayers, (int)a.CustomProperties["mapIndex"], (int)a.CustomProperties["carDensity"]));
        Assert.False(a.CustomProperties.ContainsKey("secret"));

        // Only the changed room is reported: a join changes A's count.
        int before = seen.Updates.Count;
        // Cat stays out of the lobby and joins by name straight from the ready state.
        var (cat, _) = h.Connect("Cat", lobby: false);
        cat.JoinRoom("A");
        h.Until(() => seen.Rooms.Single(r => r.Name == "A").PlayerCount == 2, "A shows two players");
        // Assert.All also passes on an empty sequence, but the wait above has already proved that
        // at least one update arrived after the count was taken.
        Assert.All(seen.Updates.Skip(before), u => Assert.Equal(new[] { "A" }, u.Select(r => r.Name)));

        // Hidden: reported as not visible, then gone from the list.
        bob.SetRoomFlags(isOpen: true, isVisible: false);
        h.Until(() => seen.Rooms.All(r => r.Name != "B"), "B is hidden");

        // Removed: the last player leaves A twice over.
        ann.LeaveRoom();
        // A holds Ann and Cat, so it is empty only after both have left. B is already off the
        // watcher's list, which is why the wait below can look for zero rooms.
        cat.LeaveRoom();
        h.Until(() => seen.Rooms.Count == 0, "A is removed");
        // The merged list drops hidden and removed rooms alike, so the raw updates are searched
        // for the removal flag itself.
        Assert.Contains(seen.Updates.SelectMany(u => u), r => r.Name == "A" && r.RemovedFromList);

        // A late joiner gets the rooms there are, and not the hidden one.
        var (dan, _) = h.Connect("Dan", lobby: false);
        h.Create(dan, "D");
        var (late, lateSeen) = h.Connect("Late");
        h.Until(() => lateSeen.Updates.Count > 0, "late joiner gets a list");
        // Bob has not left B, so that room still exists. Its absence from the very first update
        // shows that hidden rooms are left out of the opening list, not merely dropped by a later
        // one.
        Assert.Equal(new[] { "D" }, lateSeen.Updates[0].Select(r => r.Name));
    }

    [Fact]
    public void JoinRandomSkipsPasswordRoomsAndFailsWhenOnlyTheyAreOpen()
    {
        var (ann, _) = h.Connect("Ann");
        h.Create(ann, "Locked", 8, new() { ["password"] = "pw" }, "password");
        var (bob, bobSeen) = h.Connect("Bob");
        bob.JoinRandomRoom();
        h.Until(() => bobSeen.LastFailure != null, "random join fails");
        Assert.Equal(RoomError.NoMatch, bobSeen.LastFailure!.Value.Error);
        // A failed random join must leave the client in the lobby, since Bob tries again from
        // there.
        Assert.Equal(ClientState.InLobby, bob.State);

        var (cat, _) = h.Connect("Cat");
        h.Create(cat, "Open", 8);
        bob.JoinRandomRoom();
        // LastFailure still holds the first refusal, so only InRoom can tell that the second
        // attempt worked.
        h.Until(() => bob.InRoom, "random join finds the open room");
        Assert.Equal("Open", bob.CurrentRoom!.Name);
    }

    /// <summary>
    /// What is typed, and whether it opens a room whose password is "Secret1". The change of case
    /// and the trailing space must both fail, which rules out a comparison that folds case or
    /// trims.
    /// </summary>
    public static TheoryData<string, bool> Passwords => new()
    {
        { "Secret1", true },
        { "secret1", false },
        { "Secret1 ", false },
        { string.Empty, false },
    };

    [Theory]
    [MemberData(nameof(Passwords))]
    public void PasswordIsComparedExactlyOnTheServerAndNeverListed(string typed, bool joins)
    {
        var (ann, _) = h.Connect("Ann");
        // "password" is named as a lobby key here, so the key itself reaches the listing and its
        // value there can be checked.
        h.Create(ann, "P", 4, new() { ["password"] = "Secret1", ["mapIndex"] = 0 }, "mapIndex", "password");
        var (bob, bobSeen) = h.Connect("Bob");
        h.Until(() => bobSeen.Rooms.Count == 1, "Bob lists P");

        // The listing shows the lock, not the password; inside the room it is not readable either.
        Assert.Equal(string.Empty, bobSeen.Rooms[0].CustomProperties["password"]);
        Assert.Equal(string.Empty, ann.CurrentRoom!.CustomProperties["password"]);

        bob.JoinRoom("P", typed);
        // Waits for either answer, so that a wrong outcome fails at the assertion below and not as
        // a step that never happened.
        h.Until(() => bob.InRoom || bobSeen.LastFailure != null, "join answered");
        Assert.Equal(joins, bob.InRoom);
        if (!joins)
        {
            Assert.Equal(RoomError.WrongPassword, bobSeen.LastFailure!.Value.Error);
        }
    }

    /// <summary>
    /// The text is both the name of the room to join and a word the refusal message must contain.
    /// No room called "unknown" is created.
    /// </summary>
    public static TheoryData<string, RoomError> JoinRefusals => new()
    {
        { "full", RoomError.RoomFull },
        { "closed", RoomError.RoomClosed },
        { "unknown", RoomError.RoomNotFound },
    };

    [Theory]
    [MemberData(nameof(JoinRefusals))]
    public void FullClosedAndUnknownRoomsRefuseWithACause(string room, RoomError expected)
    {
        var (ann, _) = h.Connect("Ann");
        // With a capacity of 2, Ann and Bob fill the room and Dan would be the third.
        h.Create(ann, "full", 2);
        var (bob, _) = h.Connect("Bob");
        bob.JoinRoom("full");
        h.Until(() => bob.InRoom, "Bob fills the room");
        var (cat, _) = h.Connect("Cat");
        h.Create(cat, "closed", 8);
        cat.SetRoomFlags(isOpen: false, isVisible: true);
        // Gives the closing flag time to reach the server before Dan asks; otherwise his join
        // could find the room still open.
        h.Pump();

        var (dan, danSeen) = h.Connect("Dan");
        dan.JoinRoom(room);
        h.Until(() => danSeen.LastFailure != null, "join refused");
        Assert.Equal(expected, danSeen.LastFailure!.Value.Error);
        Assert.Contains(room, danSeen.LastFailure.Value.Message);
        Assert.Equal(ClientState.InLobby, dan.State);
    }

    [Fact]
    public void ANameInUseIsRefusedAndTheCreatorCanTryAgain()
    {
        var (ann, _) = h.Connect("Ann");
        h.Create(ann, "Same");
        var (bob, bobSeen) = h.Connect("Bob");
        // Calls the client directly because the harness's Create waits to be in the room, and
        // would fail on the refusal expected here.
        bob.CreateRoom("Same", new RoomOptions());
        h.Until(() => bobSeen.LastFailure != null, "creation refused");
        Assert.Equal(RoomError.NameInUse, bobSeen.LastFailure!.Value.Error);
        h.Create(bob, "Other");
        Assert.Equal("Other", bob.CurrentRoom!.Name);
    }

    [Fact]
    public void AClientOfAnotherVersionIsRefusedWithAClearCause()
    {
        // Connect also stops waiting when the client is disconnected, and then skips the lobby, so
        // a refused client is returned like any other.
        var (old, seen) = h.Connect("Old", version: "0.9");
        Assert.Equal(DisconnectCause.VersionMismatch, seen.Disconnected);
        Assert.Contains("0.9", old.DisconnectMessage);
        Assert.Contains("version 1", old.DisconnectMessage);
        Assert.False(old.IsConnected);
        // "ready" is missing: the link came up, but the server turned the client away before it
        // could go further.
        Assert.Equal(new[] { "connected", "disconnected VersionMismatch" }, seen.Events);
    }

    [Fact]
    public void AnUnknownFixedRegionFailsTheConnection()
    {
        // The region must be set before connecting, so the client is made without the harness's
        // Connect, which would connect it at once.
        var (c, seen) = h.NewClient("Ann");
        c.FixedRegion = "mars";
        c.Connect();
        h.Until(() => seen.Disconnected != null, "connection fails");
        Assert.Equal(DisconnectCause.InvalidRegion, seen.Disconnected);
    }

    [Fact]
    public void CallbacksComeInTheOrderAConnectionGoes()
    {
        var (ann, seen) = h.Connect("Ann");
        h.Create(ann, "R");
        ann.Disconnect();
        h.Until(() => seen.Disconnected != null, "disconnect reported");
        Assert.Equal(new[] { "connected", "ready", "lobby", "joined R", "disconnected ClientRequest" }, seen.Events);
        // Ann was the only player, so her disconnect must also take the room off the server.
        Assert.Equal(0, h.Server.RoomCount);
    }
}
